/*
 * Checks the card in its two roles: in the deck, where pressing it starts placing a construction,
 * and as an offer or view, with its texts, picture and animations. Deck tests go through Level,
 * which loads a saved deck, then press, move and release the pointer. A press pauses the game and
 * makes the placement busy; a release resumes time, but the verdict on a held card comes some
 * frames later, so those tests step until the placement is free. The offer and effect tests load
 * no level and make the rig's runtime current themselves.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Cards;

public sealed class CardElementTests
{
    private readonly CardsRig _rig = new();
    /// <summary>
    /// Gets true when a card's placement begins and false when it ends, so one whole press leaves
    /// exactly true, false.
    /// </summary>
    private readonly List<bool> _activations = new();

    /// <summary>The level with the given deck, the first choice called off, and the activation events journaled.</summary>
    private CardsRig Level(string deck)
    {
        _rig.Saved(deck).Load();
        // Without this the first choice would open after two seconds and pause the game in the
        // middle of a test.
        _rig.Deck.StopShowChooseCardsDialog();
        Context.Instance!.WorldService!.OnActivateConstructionState += _activations.Add;
        _rig.Game.Step();
        return _rig;
    }

    /// <summary>A free floor spot beside the route, where a trap may stand.</summary>
    private static Vector2 FreeSpot()
    {
        // Projects a point on the floor to the screen and drops the depth, since the pointer needs
        // only X and Y.
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(2f, 0f, 2f));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_release_within_the_quick_window_discards_the_ghost_and_keeps_the_card()
    {
        Level("{\"cardTypes\":[1]}");
        var card = _rig.Deck.CardElements[0];

        _rig.PressOn(card);
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
        Assert.True(_rig.Placement.IsBusy);
        // Five frames keep the hold inside the quick window, so the release cancels and does not
        // try to place.
        _rig.Game.Step(5);
        _rig.Release();
        _rig.Host.StepSeconds(0.3f);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_rig.Placement.IsBusy);
        Assert.Empty(_rig.Map.Constructions);
        Assert.Equal(new[] { card }, _rig.Deck.CardElements);
        Assert.Equal(new[] { true, false }, _activations);
        // The deck's scrolling is off while a card is held and must come back after the release.
        Assert.True(_rig.Deck.ScrollRect!.Enabled);
    }

    [Fact]
    public void A_card_held_and_moved_keeps_its_hold_and_its_release_places_the_construction_and_uses_the_card()
    {
        Level("{\"cardTypes\":[1,3]}");
        var card = _rig.Deck.CardElements[0];
        var start = CardsRig.ScreenPoint(card);

        _rig.PressOn(card);
        Assert.False(_rig.Deck.ScrollRect!.Enabled);
        // Moves 300 pixels up in ten steps. The movement must not be taken for a scroll that ends
        // the hold.
        for (int i = 1; i <= 10; i++)
        {
            _rig.Pointer.MoveMouse(start + new Vector2(0f, 30f * i));
            _rig.Game.Step();
        }
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
        Assert.True(_rig.Placement.IsBusy);
        _rig.Pointer.MoveMouse(FreeSpot());
        // The hold outlasts the quick window although the game is paused.
        _rig.Host.StepSeconds(1f);
        _rig.Release();

        Assert.Equal(1f, Time.TimeScale);
        // Time already runs again at this point, but the construction stands only once the
        // placement has given its verdict.
        Assert.True(_rig.Host.StepUntil(() => !_rig.Placement.IsBusy, 60));
        Assert.Single(_rig.Map.Constructions);
        // The deck began as [1,3]. The first card is spent and the crossbow remains.
        Assert.Equal(new[] { CardType.Card_C03_Crossbow }, _rig.DeckTypes);
        Assert.True(card.IsUsed);
        Assert.Equal(new[] { true, false }, _activations);
        Assert.Equal(1, _rig.Hud.Sounds.Count(SoundType.cardSetOnPlace));
    }

    [Fact]
    public void A_card_held_a_second_in_place_has_its_placement_tried_on_release()
    {
        Level("{\"cardTypes\":[2]}");
        var card = _rig.Deck.CardElements[0];

        _rig.PressOn(card);
        _rig.Host.StepSeconds(1f);
        _rig.Release();

        Assert.True(_rig.Placement.IsBusy);
        Assert.True(_rig.Host.StepUntil(() => !_rig.Placement.IsBusy, 60));
        // The spot under the card may or may not accept a construction, and the test takes either
        // outcome. What must agree is the rest: a placed construction uses the card and plays the
        // placing sound, a refused one keeps the card and plays the dismissal.
        bool placed = _rig.Map.Constructions.Count == 1;
        Assert.Equal(placed, card.IsUsed);
        Assert.Equal(1, _rig.Hud.Sounds.Count(placed ? SoundType.cardSetOnPlace : SoundType.cardDismiss));
    }

    [Fact]
    public void A_press_while_the_last_release_waits_for_its_verdict_is_ignored()
    {
        Level("{\"cardTypes\":[1,1]}");
        var first = _rig.Deck.CardElements[0];
        var second = _rig.Deck.CardElements[1];
        _rig.PressOn(first);
        _rig.Pointer.MoveMouse(FreeSpot());
        _rig.Host.StepSeconds(0.5f);
        _rig.Release();
        // The release has been handled but the verdict is still open, which is the gap the second
        // press has to fall into.
        Assert.True(_rig.Placement.IsBusy);

        _rig.PressOn(second);

        Assert.Equal(1f, Time.TimeScale);
        // Only the first card's pair. A second true would mean that the ignored press had started
        // a placement.
        Assert.Equal(new[] { true, false }, _activations);
        _rig.Release();
        Assert.True(_rig.Host.StepUntil(() => !_rig.Placement.IsBusy, 60));
        Assert.Single(_rig.Map.Constructions);
        Assert.Equal(new[] { second }, _rig.Deck.CardElements);
    }

    [Fact]
    public void A_used_card_takes_no_press_while_it_shrinks()
    {
        Level("{\"cardTypes\":[1]}");
        var card = _rig.Deck.CardElements[0];
        // The card counts as used from here on, though it is still on screen while it shrinks.
        _rig.Deck.DeleteCard(card);

        _rig.PressOn(card);
        _rig.Release();

        Assert.Empty(_activations);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_rig.Placement.IsBusy);
    }

    /// <summary>
    /// The bonus is a fraction shown as a percentage, with decimals only where needed: 0.1 reads
    /// 10%, 0.125 reads 12.5%.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "Sharp: +25%")]
    [InlineData(0.15f, "Sharp: +15%")]
    [InlineData(0.1f, "Sharp: +10%")]
    [InlineData(0.125f, "Sharp: +12.5%")]
    public void A_perk_offer_reads_effect_its_name_and_its_bonus_in_percent(float bonus, string line)
    {
        var card = Offer(new CardSetup { isPerk = true, nameCard = "Trap Power", descriptionCard = "Sharp", valueBonus = bonus, cardType = CardType.Card_Effect_C01_dmg });

        Assert.Equal(("Effect", "Trap Power", line), (card.TxtCardType!.TextValue, card.TxtString1!.TextValue, card.TxtString2!.TextValue));
        Assert.Same(card.EffectBG, card.MainBG!.Sprite);
    }

    [Fact]
    public void A_construction_offer_reads_trap_add_trap_and_its_name_and_shows_its_picture()
    {
        var picture = SpriteLibrary.Get(SpriteLibrary.Star);
        var card = Offer(new CardSetup { nameCard = "Crossbow", sprite = picture, cardType = CardType.Card_C03_Crossbow });

        Assert.Equal(("Trap", "Add trap", "Crossbow"), (card.TxtCardType!.TextValue, card.TxtString1!.TextValue, card.TxtString2!.TextValue));
        // The picture comes straight from the setup, whereas a perk is told apart by its
        // background.
        Assert.Same(picture, card.IconSprite);
        Assert.Equal(CardType.Card_C03_Crossbow, card.GetCardType());
    }

    [Fact]
    public void The_view_pops_in_in_half_a_second_shrinks_in_a_third_fades_in_about_a_quarter_and_bobs_ten_each_way()
    {
        _rig.Load();
        _rig.Deck.StopShowChooseCardsDialog();
        var view = Resources.Load<Template>(CardsContent.OfferCardPath)!.Instantiate(_rig.Deck.CardsPosition).GetComponent<CardElementView>()!;
        // With time stopped, only tweens that run in unscaled time can move the view.
        Time.TimeScale = 0f;

        // A negative duration selects the view's own default: 0.5 s here, 1/3 s for the shrink and
        // 0.4 / 1.5, about 0.27 s, for the fade.
        var appear = view.Appear(-1f);
        Assert.Equal((0.5f, Ease.OutBack, true), (appear.Duration, appear.Ease, appear.IsUnscaled));
        // The view is already at zero before the tween is played, so it does not flash at full
        // size.
        Assert.Equal(0f, CardsRig.Scale(view));
        appear.Play();
        _rig.Host.StepSeconds(0.55f);
        Assert.Equal(1f, CardsRig.Scale(view), 3);

        var shrink = view.Disappear(-1f);
        var fade = view.Fade(-1f);
        Assert.Equal(1f / 3f, shrink.Duration, 3);
        Assert.Equal(0.4f / 1.5f, fade.Duration, 3);
        // 0.35 s covers both the shrink and the fade.
        _rig.Host.StepSeconds(0.35f);
        Assert.Equal((0f, 0f), (CardsRig.Scale(view), view.Interactable!.Alpha));

        view.SetLocalSwimOffset();
        view.SwimY(1f, -1f);
        // The lowest and highest positions over 60 frames give the swing of the bob, whatever its
        // phase at the start.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            _rig.Game.Step();
            low = MathF.Min(low, view.AnimatedSwim!.LocalPosition.Y);
            high = MathF.Max(high, view.AnimatedSwim.LocalPosition.Y);
        }
        // Compared as whole numbers, because a frame seldom falls exactly on the turning point.
        Assert.Equal(-10f, low, 0);
        Assert.Equal(10f, high, 0);
        view.StopTween();
    }

    [Fact]
    public void The_effect_picture_hides_without_a_sprite_and_shows_the_one_given_in_its_first_frame()
    {
        _rig.Game.Runtime.MakeCurrent();
        var without = EffectPicture();
        var with = EffectPicture();
        with.SetSprite(SpriteLibrary.Get(SpriteLibrary.Heart));
        // The sprite is given before the first step, so the picture's first frame has to keep it
        // and not hide the image.
        _rig.Game.Step();

        Assert.False(without.Image!.Enabled);
        Assert.True(with.Image!.Enabled);
        Assert.Same(SpriteLibrary.Get(SpriteLibrary.Heart), with.Image.Sprite);
    }

    [Fact]
    public void Stopping_a_view_that_never_animated_does_nothing()
    {
        _rig.Game.Runtime.MakeCurrent();
        var view = new GameObject("View").AddComponent<CardChoosingView>();
        // There is no tween to stop yet, so the call must neither throw nor switch the input off.
        view.StopTween();
        Assert.True(view.IsInteractive);
    }

    private CardElement Offer(CardSetup setup)
    {
        // Makes an offer card from its template without a level or a popup, which leaves the texts
        // and pictures to SetupData alone.
        _rig.Game.Runtime.MakeCurrent();
        var card = Resources.Load<Template>(CardsContent.OfferCardPath)!.Instantiate().GetComponent<CardElement>()!;
        card.SetupData(setup, true);
        return card;
    }

    private static CardEffectImageProvider EffectPicture()
    {
        var go = new GameObject("SelectedCardEffect");
        var provider = go.AddComponent<CardEffectImageProvider>();
        // The image starts without a sprite, which is the case that has to end up hidden.
        provider.Image = UiFactory.CreateImage(go.Transform, "Picture", Color.White);
        return provider;
    }
}
