/*
 * Exercises the cards a player holds during a level: restoring and saving them as JSON under
 * CardsDeck.DBKey, adding, deleting, hiding and dealing them. Tests drive a loaded level through
 * CardsRig; saved text must be planted before Load, and the deck can be reached only after it,
 * since it is looked up through Context.Instance. Animations are checked by stepping the headless
 * host a set time and reading scale or height part-way and at the end. Saves are compared as raw
 * text from the preferences.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Cards;

public sealed class CardsDeckTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so CardsAdded starts from zero every time.
    /// </summary>
    private readonly CardsRig _rig = new();

    private string Stored => _rig.Game.Preferences.GetString(CardsDeck.DBKey, "<missing>");

    /// <summary>
    /// Null means the key is never written, unlike the empty string. In the last row 0, 7 and 999
    /// are dropped with a warning, and 3 and 1 keep their order.
    /// </summary>
    [Theory]
    [InlineData("{\"cardTypes\":[3,1,1]}", new[] { 3, 1, 1 }, false)]
    [InlineData(null, new int[0], false)]
    [InlineData("", new int[0], false)]
    [InlineData("{\"cardTypes\":null}", new int[0], false)]
    [InlineData("{\"cardTypes\":[]}", new int[0], false)]
    [InlineData("{\"cardTypes\":[3,0,7,999,1]}", new[] { 3, 1 }, true)]
    public void The_saved_deck_comes_back_in_order_without_pop_in_and_unknown_types_are_skipped(string? saved, int[] restored, bool warned)
    {
        // This has to precede Load, because the deck is restored while the level starts.
        if (saved != null) _rig.Saved(saved);
        _rig.Load();

        Assert.Equal(restored.Select(t => (CardType)t), _rig.DeckTypes);
        Assert.Equal(restored.Length, _rig.Deck.AddedCardCount);
        Assert.Equal(restored.Length, _rig.CardsAdded);
        // A pop-in starts at scale 0, so full scale straight after the load shows that restored
        // cards skip it.
        Assert.All(_rig.Deck.CardElements, c => Assert.Equal(1f, CardsRig.Scale(c)));
        Assert.Equal(warned, _rig.Game.Lines(LogLevel.Warning).Any(l => l.StartsWith(LogLines.UnknownCardSkipped, StringComparison.Ordinal)));
        Assert.Empty(_rig.Game.Errors);
        // The rest of the level's start went on: the settings button works.
        _rig.Hud.Find<KitchenSiege.Game.Hud.Settings>("SettingsButton").OpenSettingPopUp();
        Assert.NotNull(_rig.Hud.Popups.GetActivePopup<KitchenSiege.Game.Hud.SettingsPopUp>(KitchenSiege.Game.Hud.SettingsPopUp.PopupIdentity));
    }

    [Fact]
    public void Every_save_all_stores_the_deck_and_winning_the_level_clears_it()
    {
        _rig.Load();
        _rig.Deck.AddCard(CardType.Card_C03_Crossbow, true);
        _rig.Deck.AddCard(CardType.Card_C01_Trap, false);

        Context.Instance!.WorldService!.SaveProgress();
        // The list holds card type numbers in order of addition: Crossbow is 3, Trap is 1.
        Assert.Equal("{\"cardTypes\":[3,1]}", Stored);

        // Winning leaves the key in place with a null list, a form the restore test above reads as
        // an empty deck.
        Context.Instance.WorldService.OnCompleteLevel();
        Assert.Equal("{\"cardTypes\":null}", Stored);
    }

    [Fact]
    public void An_added_card_pops_in_over_half_a_second_of_game_time()
    {
        _rig.Load();
        var card = _rig.Deck.AddCard(CardType.Card_C02_Blades, true)!;
        Assert.Equal(0f, CardsRig.Scale(card));

        _rig.Host.StepSeconds(0.25f);
        // The upper bound lies above 1 to admit an easing that overshoots. The next step brings
        // the total to 0.55 s, just past the half second.
        Assert.InRange(CardsRig.Scale(card), 0.3f, 1.2f);
        _rig.Host.StepSeconds(0.3f);
        Assert.Equal(1f, CardsRig.Scale(card), 3);
    }

    [Fact]
    public void Deleting_a_deck_card_drops_it_from_the_save_at_once_blocks_it_and_destroys_it_later()
    {
        _rig.Load();
        _rig.Deck.StopShowChooseCardsDialog();
        var kept = _rig.Deck.AddCard(CardType.Card_C01_Trap, false)!;
        var used = _rig.Deck.AddCard(CardType.Card_C03_Crossbow, false)!;

        _rig.Deck.DeleteCard(used);
        // No frame runs between the delete and this save, so the card has to leave the list at
        // once even though its object lives on while it shrinks.
        Context.Instance!.WorldService!.SaveProgress();

        Assert.Equal("{\"cardTypes\":[1]}", Stored);
        Assert.True(used.IsUsed);
        _rig.Host.StepSeconds(0.2f);
        Assert.True(used.Exists());
        // The lower bound is below zero to admit an easing that dips under it. The card still
        // exists at 0.2 s and is gone by 0.45 s.
        Assert.InRange(CardsRig.Scale(used), -0.2f, 0.99f);
        _rig.Host.StepSeconds(0.25f);
        Assert.False(used.Exists());
        Assert.True(kept.Exists());
    }

    [Fact]
    public void While_the_game_is_paused_the_pop_in_the_shrink_and_the_slide_all_but_stand_still()
    {
        _rig.Load();
        _rig.Deck.StopShowChooseCardsDialog();
        var used = _rig.Deck.AddCard(CardType.Card_C01_Trap, false)!;
        var content = _rig.Deck.CardsPosition!;
        float rest = content.LocalPosition.Y;
        _rig.Hud.Pause.SetPause(0f);

        // Pop-in, shrink and slide are all started after the pause, so none has a head start from
        // running time.
        var added = _rig.Deck.AddCard(CardType.Card_C02_Blades, true)!;
        _rig.Deck.DeleteCard(used);
        _rig.Deck.HideCards();
        _rig.Host.StepSeconds(1f);

        // Paused motion is allowed to creep, not required to be exactly zero: up to 0.05 of scale
        // here and 25 units of height below.
        Assert.InRange(CardsRig.Scale(added), 0f, 0.05f);
        Assert.True(used.Exists());
        Assert.InRange(CardsRig.Scale(used), 0.9f, 1.1f);
        Assert.InRange(content.LocalPosition.Y, rest - 25f, rest + 1e-3f);

        _rig.Hud.Pause.SetPlay();
        _rig.Host.StepSeconds(0.55f);
        Assert.Equal(1f, CardsRig.Scale(added), 3);
        Assert.False(used.Exists());
        Assert.Equal(CardsDeck.HiddenY, content.LocalPosition.Y, 2);
    }

    [Fact]
    public void Deleting_a_card_that_is_not_in_the_deck_does_nothing()
    {
        _rig.Load();
        var card = _rig.Deck.AddCard(CardType.Card_C01_Trap, false)!;
        // An offer in the open choice is a live card element that is not among the deck's
        // CardElements.
        var offer = _rig.OpenChoice().Cards[0];

        _rig.Deck.DeleteCard(offer);
        _rig.Deck.DeleteCard(null);
        // Half a second outlasts the 0.45 s after which a deleted deck card is gone, so a wrongly
        // started removal would show.
        _rig.Host.StepSeconds(0.5f);

        Assert.True(offer.Exists());
        Assert.False(offer.IsUsed);
        Assert.Equal(new[] { card }, _rig.Deck.CardElements);
    }

    [Fact]
    public void The_deck_hides_below_the_screen_and_slides_back_to_its_resting_height()
    {
        _rig.Load();
        var content = _rig.Deck.CardsPosition!;
        float rest = content.LocalPosition.Y;

        _rig.Deck.HideCards();
        _rig.Host.StepSeconds(0.35f);
        Assert.Equal(CardsDeck.HiddenY, content.LocalPosition.Y, 2);
        _rig.Deck.ShowCards();
        _rig.Host.StepSeconds(0.35f);
        Assert.Equal(rest, content.LocalPosition.Y, 2);

        // This moves the deck's own Transform, while HideCards moves CardsPosition. Both heights
        // are read without a step, so the change is immediate.
        _rig.Hud.UI.HideUIBottom();
        Assert.Equal(-13000f, _rig.Deck.Transform.LocalPosition.Y, 2);
        _rig.Hud.UI.ReturnDebugBackMenu();
        Assert.Equal(150f, _rig.Deck.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_prepared_list_is_dealt_in_order_and_starts_again_after_its_last_entry()
    {
        _rig.Load();
        var prepared = _rig.Deck.PreparedDeckSetup!;
        // GetMaxCount gives the last index, so one is added to get the length. With six entries,
        // eight cards are dealt and the last two repeat entries 0 and 1.
        int count = prepared.GetMaxCount() + 1;

        for (int i = 0; i < count + 2; i++) _rig.Deck.AddNexCard();

        var expected = Enumerable.Range(0, count).Select(prepared.GetCard).Concat(new[] { prepared.GetCard(0), prepared.GetCard(1) });
        Assert.Equal(expected, _rig.DeckTypes);
    }
}
