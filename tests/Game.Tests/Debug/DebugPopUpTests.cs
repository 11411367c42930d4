/*
 * Opens the debug popup in a real level scene, presses its buttons, and checks the effect on the
 * pause, the other popups, the deck, the perk store and the saved records. The open popup holds
 * time at zero, so tests that wait for the card row to move close it first, while the win delay is
 * checked with the popup still open. Saved records are read back with a fallback that differs from
 * the expected value, so a record that was never written cannot pass for a stored one. The
 * expected cards come from the same catalogue that the running scene uses.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Debug;
using KitchenSiege.Game.Hud;

namespace KitchenSiege.Game.Tests.Debug;

/// <summary>The debug popup: its pause and who keeps one after it closes, the card drop-down, the deck and perk buttons, completion, tiling.</summary>
public sealed class DebugPopUpTests
{
    /// <summary>
    /// Reads from the current runtime, so a rig has to be built before this is used.
    /// </summary>
    private static DeckSetup Catalogue => EngineRuntime.Current.Resources.Load<DeckSetup>(DeckSetup.ResourcePath)!;

    [Fact]
    public void Opening_stops_the_game_and_the_close_button_starts_it_again_once()
    {
        var rig = new DebugRig();
        var popup = rig.OpenPopup();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Context.PauseService!.IsHeldBy(popup));

        popup.BtnClose!.Press();
        rig.Game.Step();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(rig.Popup);
        Assert.False(popup.Exists());
        // Checks the hold as well as the time scale: a hold left behind by the closed popup would
        // show here.
        Assert.False(rig.Context.PauseService.IsHeld);
    }

    [Fact]
    public void Closing_over_the_card_choice_it_opened_keeps_the_choice_pause()
    {
        var rig = new DebugRig();
        var popup = rig.OpenPopup();
        popup.BtnPopUpCardChoosing!.Press();
        rig.Game.Step();
        Assert.NotNull(rig.Choice);

        popup.BtnClose!.Press();
        rig.Game.Step();

        Assert.NotNull(rig.Choice);
        // The choice took its own hold after the popup did, so releasing the popup's hold must not
        // restart the game.
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
    }

    [Fact]
    public void A_card_choice_open_before_it_gets_its_pause_back_and_one_closing_under_it_leaves_the_game_stopped()
    {
        var rig = new DebugRig();
        rig.Press(Key.Alpha1);
        rig.Game.Step();
        var popup = rig.OpenPopup();
        // The popup's hold is the later one, so its full stop is in force over the choice's pause.
        Assert.Equal(0f, Time.TimeScale);

        popup.BtnClose!.Press();
        rig.Game.Step();
        Assert.NotNull(rig.Choice);
        // With the later hold gone, the earlier one applies again.
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);

        popup = rig.OpenPopup();
        rig.Popups.ClosePopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);
        rig.Game.Step(2);
        Assert.Null(rig.Choice);
        // The choice gives up a hold that is not the one in force, so the time scale must not
        // change. Only closing the popup below brings it back to 1.
        Assert.Equal(0f, Time.TimeScale);

        popup.BtnClose!.Press();
        rig.Game.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Closing_over_the_lose_menu_it_opened_leaves_the_game_stopped()
    {
        var rig = new DebugRig();
        var popup = rig.OpenPopup();
        popup.BtnPopUpLose!.Press();
        rig.Game.Step();
        Assert.NotNull(rig.LoseMenu);
        Assert.False(rig.LoseMenu!.IsReviveOffered);

        popup.BtnClose!.Press();
        // Three frames, so a restart that came a little after the close would be caught too.
        rig.Game.Step(3);

        Assert.NotNull(rig.LoseMenu);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_lose_button_leaves_an_open_lose_menu_its_revive_offer()
    {
        var rig = new DebugRig();
        // As the lose flow opens it when the chef falls.
        rig.Popups.OpenPopup<LooseMenuPopUp>(LooseControlSystem.PopupIdentity)!.Initialize(true);
        rig.Game.Step();
        var popup = rig.OpenPopup();

        // On its own this button opens a lose menu without a revive offer, as the test above
        // shows. Here the menu is already open with one, and the press must not set it up anew.
        popup.BtnPopUpLose!.Press();
        rig.Game.Step();

        Assert.True(rig.LoseMenu!.IsReviveOffered);
        Assert.True(rig.LoseMenu.ReviveButton!.Interactable);
    }

    [Fact]
    public void The_win_button_opens_the_win_menu()
    {
        var rig = new DebugRig();
        rig.OpenPopup().BtnPopUpWin!.Press();
        rig.Game.Step();
        Assert.NotNull(rig.WinMenu);
    }

    [Fact]
    public void The_drop_down_lists_every_catalogue_card_by_its_own_name_and_picture_in_order()
    {
        var rig = new DebugRig();
        var options = rig.OpenPopup().TmpDropdown!.Options;
        var cards = Catalogue.GetAllCards();

        // Compares whole sequences, so an option's index equals its card's catalogue index. Other
        // tests rely on this when they set Value from a catalogue position.
        Assert.Equal(cards.Select(c => c.cardType.ToString()), options.Select(o => o.Text));
        Assert.Equal(cards.Select(c => c.sprite), options.Select(o => o.Image));
        // The options show the card type's name; the card's nameCard must not appear among them.
        Assert.DoesNotContain(options, o => cards.Any(c => c.nameCard == o.Text));
    }

    [Fact]
    public void Add_without_touching_the_drop_down_adds_the_first_card_and_shows_the_deck()
    {
        var rig = new DebugRig();
        // The row's resting height, noted before the deck button lowers it. Adding a card must
        // bring the row back here.
        var rest = rig.Deck.CardsPosition!.LocalPosition.Y;
        var popup = rig.OpenPopup();
        popup.BtnHideDeck!.Press();
        popup.BtnAddCards!.Press();
        // Closing lets game time run again, so the row can finish its move in the half second that
        // follows.
        popup.BtnClose!.Press();
        rig.Game.Host.StepSeconds(0.5f);

        Assert.Equal(new[] { Catalogue.GetCardByNumber(0).cardType }, rig.DeckTypes);
        Assert.Equal(rest, rig.Deck.CardsPosition.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_perk_goes_to_the_perk_store_and_a_construction_card_to_the_end_of_the_deck()
    {
        var rig = new DebugRig();
        var popup = rig.OpenPopup();
        int perk = Catalogue.GetAllCards().FindIndex(c => c.isPerk);
        // The search starts behind the perk, so the card found is never the first one, which is
        // added below and must stay in front.
        int construction = Catalogue.GetAllCards().FindIndex(perk + 1, c => !c.isPerk);
        var perkCard = Catalogue.GetCardByNumber(perk);
        popup.BtnAddCards!.Press();

        popup.TmpDropdown!.Value = perk;
        popup.BtnAddCards.Press();
        Assert.Single(rig.DeckTypes);
        // The store held nothing for this perk before, so its power equals the card's own bonus.
        Assert.Equal(perkCard.valueBonus, rig.World.RoundEffects.GetPerkPower(perkCard.constructionType, perkCard.perkType));

        popup.TmpDropdown.Value = construction;
        popup.BtnAddCards.Press();
        Assert.Equal(Catalogue.GetCardByNumber(construction).cardType, rig.DeckTypes[^1]);
        Assert.Equal(2, rig.DeckTypes.Count);
    }

    [Fact]
    public void A_random_draw_from_the_third_wave_on_sends_perks_to_the_perk_store_never_to_the_deck()
    {
        // Starts at the first wave whose draws may hold perks, with four waves so that the saved
        // wave exists.
        var rig = new DebugRig(waves: 4, savedWave: DeckSetup.FirstPerkWave);
        int perks = 0;
        rig.World.RoundEffects.OnConstructionEffectChange += (_, _) => perks++;
        var popup = rig.OpenPopup();
        for (int i = 0; i < 30; i++) popup.BtnRandomDeck!.Press();

        Assert.True(perks > 0);
        // Each press must lead to exactly one place: if 10 of the 30 draws are perks, the deck
        // holds 20 cards.
        Assert.Equal(30, perks + rig.DeckTypes.Count);
        Assert.All(rig.DeckTypes, t => Assert.False(Catalogue.GetCard(t)!.isPerk));
    }

    [Fact]
    public void Empty_deck_removes_every_card_and_lowers_the_row()
    {
        var rig = new DebugRig();
        var popup = rig.OpenPopup();
        popup.BtnRandomDeck!.Press();
        popup.BtnRandomDeck.Press();
        Assert.Equal(2, rig.DeckTypes.Count);

        // This button empties the deck as well as lowering its row.
        popup.BtnHideDeck!.Press();
        popup.BtnClose!.Press();
        rig.Game.Host.StepSeconds(0.5f);

        Assert.Empty(rig.DeckTypes);
        Assert.Equal(CardsDeck.HiddenY, rig.Deck.CardsPosition!.LocalPosition.Y, 3);
    }

    [Fact]
    public void Complete_level_forgets_the_saved_deck_and_opens_the_win_menu_after_its_delay_while_time_stands_still()
    {
        var rig = new DebugRig();
        var popup = rig.OpenPopup();
        popup.BtnRandomDeck!.Press();
        popup.BtnSaveDeck!.Press();
        // The fallback's list is null, so a single card here proves that the press wrote a record.
        Assert.Single(rig.Load(CardsDeck.DBKey, new CardsList(null)).cardTypes!);

        // This press clears the saved deck at once and also starts the wait for the win menu.
        popup.BtnClearDeck!.Press();
        Assert.Null(rig.Load(CardsDeck.DBKey, new CardsList(null)).cardTypes);
        rig.Game.Host.StepSeconds(OutcomeTemplates.WinDelayToOpenMenu * 0.5f);
        Assert.Null(rig.WinMenu);
        // The two halves add up to the whole delay plus 0.1 s of slack. Time stands still
        // throughout, so the wait cannot be counting scaled game time.
        rig.Game.Host.StepSeconds(OutcomeTemplates.WinDelayToOpenMenu * 0.5f + 0.1f);

        Assert.NotNull(rig.WinMenu);
        Assert.NotNull(rig.Popup);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_tiling_buttons_set_the_kitchen_floor_material()
    {
        var rig = new DebugRig();
        var popup = rig.OpenPopup();
        var floor = rig.World.mapController.Environment!.GetComponent<KitchenEnvironment>()!.Floor!
            .GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The popup must edit the very material the floor uses; a copy would leave the values read
        // below unchanged.
        Assert.Same(floor, popup.Material);

        popup.BtnX2Tiles!.Press();
        // Six repeats over the floor instead of twelve make each tile twice as large.
        Assert.Equal((new Vector2(6f, 6f), new Vector2(0.17f, 0.17f)), (floor.TextureScale, floor.TextureOffset));
        popup.BtnX1Tiles!.Press();
        Assert.Equal((new Vector2(12f, 12f), Vector2.Zero), (floor.TextureScale, floor.TextureOffset));
    }

    [Fact]
    public void Load_deck_takes_no_press_and_changes_nothing()
    {
        var rig = new DebugRig();
        var popup = rig.OpenPopup();
        popup.BtnRandomDeck!.Press();
        popup.BtnSaveDeck!.Press();
        // Empties the deck after saving, so the record and the deck differ and a load that did
        // anything would show.
        popup.BtnHideDeck!.Press();
        string saved = rig.Game.Preferences.GetString(CardsDeck.DBKey);

        Assert.False(popup.BtnLoadDeck!.Interactable);
        // Called directly, because the button takes no press.
        popup.LoadDeck();

        Assert.Empty(rig.DeckTypes);
        Assert.Equal(saved, rig.Game.Preferences.GetString(CardsDeck.DBKey));
    }

    [Fact]
    public void The_map_buttons_save_and_clear_the_constructions_record()
    {
        // Written before the scene loads, so the level starts with one construction standing.
        var rig = new DebugRig(before: game => game.SavedText(DBKeyNames.MapData, "{\"constructionData\":[{\"constructionType\":1,\"level\":1,\"xPos\":0.5,\"yPos\":0,\"zPos\":0.5}]}"));
        var popup = rig.OpenPopup();
        int standing = rig.World.mapController.Constructions.Count;
        Assert.Equal(1, standing);

        popup.BtnClearEnvironmentProgress!.Press();
        // The fallback's list is null, so clearing must have stored a record with an empty list.
        Assert.Empty(rig.Load(DBKeyNames.MapData, new MapData(null)).constructionData!);
        popup.BtnSaveEnvironmentProgress!.Press();
        // Clearing touched the record alone. The construction still stands, so saving writes it
        // again.
        Assert.Equal(standing, rig.Load(DBKeyNames.MapData, new MapData(null)).constructionData!.Count);
    }

    [Fact]
    public void The_panel_and_experience_buttons_move_the_bars_and_set_the_target()
    {
        var rig = new DebugRig();
        var popup = rig.OpenPopup();
        var ui = (UIController)rig.Context.UIService!;

        popup.BtnHide!.Press();
        popup.BtnHideUIBottom!.Press();
        // No frame is run after the presses, so both bars must be in place at once, even with time
        // stopped.
        Assert.Equal(UIController.HiddenTopBarY, ui.TopBar!.LocalPosition.Y, 1);
        Assert.Equal(UIController.HiddenDeckY, rig.Deck.Transform.LocalPosition.Y, 1);

        popup.BtnPlayerSetMaxExp!.Press();
        var level = rig.Context.PlayerService!.PlayerLocalLevel!;
        Assert.Equal((DebugPopUp.ExperienceTarget, 1f), (level.TargetExp, level.CurrentExp));
    }
}
