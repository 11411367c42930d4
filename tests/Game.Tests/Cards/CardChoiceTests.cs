/*
 * Plays the card choice popup from its opening through rerolls and picks to its closing, and
 * checks what it does to time, input, the deck and the perks. The tests drive a CardsRig: they
 * load the level, wait for the popup or open it directly, then step frames and compare scales,
 * sounds and the time scale at set moments. Two clocks matter: the first choice waits in game
 * time, which nearly stops while the popup is open, while the popup's own animation runs in
 * unscaled time. A saved deck, a custom catalogue or an extra service has to be in place before
 * the level is loaded.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Hud;

namespace KitchenSiege.Game.Tests.Cards;

/// <summary>The card choice's timelines, played in unscaled time while the game runs at 0.001.</summary>
public sealed class CardChoiceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no level, deck or popup
    /// carries over between them.
    /// </summary>
    private readonly CardsRig _rig = new();

    /// <summary>Step to <paramref name="seconds"/> of real time after <paramref name="from"/>.</summary>
    private void StepTo(double from, float seconds)
    {
        while (Time.UnscaledTime - from < seconds - 1e-4) _rig.Game.Step();
    }

    /// <summary>
    /// Needs at least three offers. A shorter deal would throw here.
    /// </summary>
    private static (float a, float b, float c) OfferScales(PopUpCardChoosing choice)
        => (CardsRig.Scale(choice.Cards[0]), CardsRig.Scale(choice.Cards[1]), CardsRig.Scale(choice.Cards[2]));

    // At each time after the opening: which offers have started to grow, whether the reroll button has, the input.
    private static readonly (float At, bool First, bool Second, bool Third, bool Reroll, bool Input)[] Opening =
    {
        (0.3f, false, false, false, false, false),
        (0.75f, true, false, false, false, false),
        (0.9f, true, true, false, false, false),
        (1.2f, true, true, true, false, false),
        (1.75f, true, true, true, true, false),
        (2.1f, true, true, true, true, true),
    };

    [Fact]
    public void Two_seconds_into_the_level_the_choice_pauses_the_game_and_plays_its_opening_in_real_time()
    {
        _rig.Load();
        Assert.True(_rig.Host.StepUntil(() => _rig.Choice != null, 200));
        Assert.InRange(Time.GameTime, 1.95f, 2.1f);
        var choice = _rig.WaitForChoice();
        // The times in Opening count from this moment, so nothing may step the game between the
        // wait and this reading.
        double opened = Time.UnscaledTime;
        var view = choice.View!;
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
        Assert.Equal(1, _rig.Hud.Sounds.Count(SoundType.deckAppearing));

        foreach (var (at, first, second, third, reroll, input) in Opening)
        {
            StepTo(opened, at);
            var (a, b, c) = OfferScales(choice);
            string when = $"at {at} s";
            // A scale above zero means the part has begun to grow. The comparison works both ways,
            // so a part that starts too early fails just like one that is late.
            Assert.True((a > 0f) == first, $"{when}: first offer at {a}");
            Assert.True((b > 0f) == second, $"{when}: second offer at {b}");
            Assert.True((c > 0f) == third, $"{when}: third offer at {c}");
            Assert.True((CardsRig.Scale(view.BtnRefresh!) > 0f) == reroll, $"{when}: reroll at {CardsRig.Scale(view.BtnRefresh!)}");
            Assert.True(view.IsInteractive == input, $"{when}: input");
            // The pad may go somewhat above full size on its way in, but it must already be
            // visible at the first sample.
            Assert.InRange(CardsRig.Scale(view.CardPad!), 0.05f, 1.2f);
            Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
        }
        // The last row stands at 2.1 s. By then the animation must have settled at its final sizes
        // and alphas, not merely have started.
        Assert.Equal(1f, CardsRig.Scale(view.CardPad!), 3);
        Assert.Equal((0.7f, 1f, 0.7f), (view.Background!.Alpha, view.CardPad!.Alpha, view.CardHeader!.Alpha));
        Assert.Equal(1f, CardsRig.Scale(view.BtnRefresh!), 3);
        Assert.Equal((1f, 1f, 1f), OfferScales(choice));
    }

    [Fact]
    public void A_reroll_deals_three_fresh_offers_that_pop_in_after_half_a_second_and_gives_the_input_back_at_one_and_a_half()
    {
        _rig.Load();
        var choice = _rig.WaitForChoice();
        // 2.2 s is past the 2.1 s at which the opening has given the input back, so the tap on the
        // reroll button counts.
        _rig.Host.StepSeconds(2.2f);
        // A copy of the list, because the reroll replaces the offers and the old ones are checked
        // afterwards.
        var before = choice.Cards.ToList();
        int clicks = 0;
        choice.View!.OnClickRefreshDeck += () => clicks++;

        _rig.Hud.Tap(choice.View.BtnRefresh!);
        // Set back by two frames, so the times below count from the start of the tap and not from
        // its end.
        double clicked = Time.UnscaledTime - 2 * _rig.Host.FrameTime;

        Assert.Equal(1, clicks);
        Assert.All(before, old => Assert.False(old.Exists()));
        Assert.Equal(3, choice.Cards.Count);
        Assert.False(choice.View.IsInteractive);
        StepTo(clicked, 0.6f);
        // At 0.6 s the new offers exist but have not begun to grow. The first starts before 0.75
        // s, with the third still at zero, so they come in one after another.
        Assert.Equal((0f, 0f, 0f), OfferScales(choice));
        StepTo(clicked, 0.75f);
        Assert.True(CardsRig.Scale(choice.Cards[0]) > 0f && CardsRig.Scale(choice.Cards[2]) == 0f);
        StepTo(clicked, 1.4f);
        Assert.False(choice.View.IsInteractive);
        StepTo(clicked, 1.6f);
        Assert.True(choice.View.IsInteractive);
        // One sound from the opening and one from the reroll.
        Assert.Equal(2, _rig.Hud.Sounds.Count(SoundType.deckAppearing));
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
    }

    [Fact]
    public void Picking_a_construction_puts_it_in_the_deck_at_once_and_the_game_runs_again_after_the_closing()
    {
        _rig.Load();
        var choice = _rig.WaitForChoice();
        _rig.Host.StepSeconds(2.2f);
        var picked = choice.Cards[1];
        var others = new[] { choice.Cards[0], choice.Cards[2] };
        // Read before the press, since the offer goes away with the popup while its type is still
        // compared at the end.
        var type = picked.GetCardType();

        _rig.PressOn(picked);
        // One frame back, to the moment of the press itself.
        double pressed = Time.UnscaledTime - _rig.Host.FrameTime;
        // The card reaches the deck at the press, before the release and long before the popup is
        // gone.
        Assert.Equal(new[] { type }, _rig.DeckTypes);
        Assert.Equal(1, _rig.CardsAdded);
        Assert.False(choice.View!.IsInteractive);
        _rig.Release();

        StepTo(pressed, 0.25f);
        // Half way through the closing the two rejected offers are shrinking, while the picked one
        // keeps its full size.
        Assert.All(others, o => Assert.InRange(CardsRig.Scale(o), 0.01f, 0.99f));
        Assert.Equal(1f, CardsRig.Scale(picked), 3);
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
        StepTo(pressed, 0.45f);
        Assert.All(others, o => Assert.Equal(0f, CardsRig.Scale(o), 3));
        // The offers are gone at 0.45 s but the popup must still stand. It closes, and time runs
        // again, between here and 0.62 s.
        Assert.NotNull(_rig.Choice);
        StepTo(pressed, 0.62f);

        Assert.Null(_rig.Choice);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { type }, _rig.DeckTypes);
        // The counts are added, so the check asks for two sounds in all, whichever of the two
        // kinds they are.
        Assert.Equal(2, _rig.Hud.Sounds.Count(SoundType.btnClick) + _rig.Hud.Sounds.Count(SoundType.deckAppearing));
    }

    /// <summary>Makes the selected-card effect with its picture holder, like the effect service's table would.</summary>
    private sealed class EffectMaker : Behaviour, IVFXService
    {
        /// <summary>
        /// Keeps the parent and the picture holder of the spawned effects, so a test can see where
        /// an effect was hung and which sprite it was given.
        /// </summary>
        public readonly List<(VFXType Type, Transform? Parent, CardEffectImageProvider Picture)> Spawned = new();

        public void Initialize() { }

        public GameObject? SpawnVFX(VFXType vfxType, System.Numerics.Vector3 position, Transform? parent)
        {
            var go = new GameObject("Effect " + vfxType);
            if (parent != null) go.Transform.SetParent(parent, true);
            var picture = go.AddComponent<CardEffectImageProvider>();
            // The image is attached before the effect is returned, so the caller's sprite has
            // something to show on.
            picture.Image = UiFactory.CreateImage(go.Transform, "Picture", Color.White);
            Spawned.Add((vfxType, parent, picture));
            return go;
        }

        /// <summary>
        /// The remaining effects play no part in the choice and do nothing.
        /// </summary>
        public void SpawnDamageVFX(float damage, System.Numerics.Vector3 position) { }
        public void SpawnVFXEnemyExplosion(System.Numerics.Vector3 position, Color color) { }
        public void SpawnPuddle(System.Numerics.Vector3 position, Color color) { }
        public void SpawnDustVFX(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) { }
    }

    [Fact]
    public void The_pick_shows_the_selected_card_effect_with_the_cards_picture_on_its_bobbing_part()
    {
        EffectMaker? effects = null;
        // Registered before the level loads. The lambda fills the context and the local variable
        // with the same object, so effects stays null until it has run.
        MainScene.AddPart(_rig.Game.Runtime, parts => parts.Context.VFXService = effects = new GameObject("Effects").AddComponent<EffectMaker>());
        _rig.Load();
        var choice = _rig.WaitForChoice();
        _rig.Host.StepSeconds(2.2f);
        var picked = choice.Cards[2];

        _rig.PressOn(picked);

        var (type, parent, picture) = Assert.Single(effects!.Spawned);
        Assert.Equal(VFXType.selectedCard, type);
        Assert.Same(picked.View!.AnimatedSwim, parent);
        Assert.Same(picked.IconSprite, picture.Sprite);
        // Two missing sprites would also count as the same, so the picture must be shown to exist
        // as well.
        Assert.NotNull(picture.Sprite);
    }

    [Fact]
    public void Picking_a_perk_adds_it_to_the_perk_store_at_the_press()
    {
        _rig.Load();
        // Perks need both a late enough wave and a placed construction of their type: wave 1 with
        // a trap on the map offers none, and neither does wave 2 without one. Both conditions are
        // set before the choice is dealt.
        Context.Instance!.WaveService!.EnemyWaveSpawner!.StartWaveIndex = 2;
        _rig.Map.AddConstructionInDictionaryForGettingCard(ConstructionType.Construction_1_Trap);
        var choice = _rig.OpenChoice();
        // Deals again until a perk turns up. If 50 rerolls bring none, the search for the perk
        // below throws and the test fails.
        for (int i = 0; i < 50 && !choice.Cards.Any(c => c.CardData!.isPerk); i++) choice.View!.BtnRefresh!.Press();
        _rig.Host.StepSeconds(2.2f);
        var perk = choice.Cards.First(c => c.CardData!.isPerk);

        _rig.PressOn(perk);

        var effects = Context.Instance!.WorldService!.RoundEffects;
        // The bonus is in the store while the pointer is still down, and it is stored for the
        // trap's damage alone.
        Assert.Equal(perk.CardData!.valueBonus, effects.GetPerkPower(ConstructionType.Construction_1_Trap, PerkType.Damage), 4);
        // A perk goes to the round's effects and never becomes a card in the deck.
        Assert.Empty(_rig.DeckTypes);
        _rig.Release();
        _rig.WaitForClose(60);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Wave 1 is tried with a trap placed, so there only the wave can rule perks out. In the other
    /// rows the map is empty, and the lack of a placed type has to do it, even as late as wave 5.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    public void The_offers_follow_the_map_perks_for_placed_types_only_and_construction_cards_never_twice(int wave, bool trapsPlaced)
    {
        _rig.Load();
        Context.Instance!.WaveService!.EnemyWaveSpawner!.StartWaveIndex = wave;
        if (trapsPlaced) _rig.Map.AddConstructionInDictionaryForGettingCard(ConstructionType.Construction_1_Trap);
        var choice = _rig.OpenChoice();

        // A single deal could miss a forbidden offer by chance, so the rule is checked over sixty.
        for (int deal = 0; deal < 60; deal++)
        {
            var cards = choice.Cards.Select(c => c.CardData!).ToList();
            Assert.Equal(3, cards.Count);
            Assert.All(cards, c => Assert.False(c.isPerk, $"perk {c.cardType} at wave {wave}"));
            Assert.Equal(3, cards.Select(c => c.cardType).Distinct().Count());
            choice.View!.BtnRefresh!.Press();
        }
    }

    [Fact]
    public void With_only_traps_on_the_map_later_waves_offer_trap_perks_only_sometimes_twice_in_one_deal()
    {
        _rig.Load();
        Context.Instance!.WaveService!.EnemyWaveSpawner!.StartWaveIndex = 2;
        _rig.Map.AddConstructionInDictionaryForGettingCard(ConstructionType.Construction_1_Trap);
        var choice = _rig.OpenChoice();
        // perks counts perk cards over all the deals, while repeatedPerk counts the deals that
        // held two or more. A deal with three perks adds 3 to the first and 1 to the second.
        int repeatedPerk = 0, perks = 0;

        for (int deal = 0; deal < 200; deal++)
        {
            var cards = choice.Cards.Select(c => c.CardData!).ToList();
            Assert.Equal(3, cards.Count);
            var dealtPerks = cards.Where(c => c.isPerk).ToList();
            // With only traps placed, a perk for another construction must not show up.
            Assert.All(dealtPerks, p => Assert.Equal(CardType.Card_Effect_C01_dmg, p.cardType));
            var constructions = cards.Where(c => !c.isPerk).Select(c => c.cardType).ToList();
            // Construction cards stay unique within a deal even though perks may repeat.
            Assert.Equal(constructions.Count, constructions.Distinct().Count());
            perks += dealtPerks.Count;
            if (dealtPerks.Count >= 2) repeatedPerk++;
            choice.View!.BtnRefresh!.Press();
        }
        Assert.True(perks > 0);
        // Repeats are allowed but not required in a given deal, so one among the 200 is enough.
        Assert.True(repeatedPerk > 0, "no deal held the trap perk twice");
    }

    [Fact]
    public void A_catalogue_too_small_for_a_full_deal_deals_what_it_can_with_a_warning()
    {
        // Two cards cannot fill a deal of three. The catalogue is registered before the level
        // loads, so that the level deals from this one.
        _rig.Game.Runtime.Resources.Register(DeckSetup.ResourcePath, new DeckSetup(new List<CardSetup>
        {
            new() { cardType = CardType.Card_C01_Trap, constructionType = ConstructionType.Construction_1_Trap, nameCard = "Trap" },
            new() { cardType = CardType.Card_C02_Blades, constructionType = ConstructionType.Construction_2_Blades, nameCard = "Blades" },
        }));
        _rig.Load();

        var choice = _rig.OpenChoice();

        Assert.Equal(2, choice.Cards.Count);
        Assert.Contains(_rig.Game.Lines(LogLevel.Warning), l => l.StartsWith(LogLines.ShortDeal, StringComparison.Ordinal));
        // The short deal must still finish its opening and hand over the input, or the player
        // would be stuck in a paused game.
        _rig.Host.StepSeconds(2.2f);
        Assert.True(choice.View!.IsInteractive);
    }

    [Fact]
    public void A_level_up_while_the_choice_is_open_adds_nothing_and_one_right_after_it_closed_opens_a_new_one()
    {
        _rig.Load();
        var choice = _rig.WaitForChoice();
        var level = Context.Instance!.PlayerService!.PlayerLocalLevel!;

        // Gaining the whole target is enough for a level-up, which would open a choice if none
        // were showing.
        level.AddExp(level.TargetExp);
        _rig.Game.Step();
        Assert.Same(choice, _rig.Choice);
        // Looks through the objects as well, because a second popup could exist while the rig
        // still returns the first.
        Assert.Single(EngineObject.FindObjectsOfType<PopUpCardChoosing>());

        _rig.Host.StepSeconds(2.2f);
        _rig.PressOn(choice.Cards[0]);
        _rig.Release();
        _rig.WaitForClose(60);
        Assert.Equal(1f, Time.TimeScale);

        level.AddExp(level.TargetExp);
        var next = _rig.WaitForChoice(5);
        // Waiting for a choice would also succeed on the old popup, so the two are compared.
        Assert.NotSame(choice, next);
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
    }

    [Fact]
    public void One_gain_over_two_levels_opens_one_choice()
    {
        _rig.Load();
        // Calls off the timed first choice, so the popup counted below can only come from the
        // level-ups.
        _rig.Deck.StopShowChooseCardsDialog();
        var level = Context.Instance!.PlayerService!.PlayerLocalLevel!;
        int levelUps = 0;
        level.OnLevelChanged += _ => levelUps++;

        // 5 and 7 pay for the two levels and 1 is left over, so a single call raises the level
        // event twice.
        level.AddExp(5f + 7f + 1f);
        _rig.Game.Step(3);

        Assert.Equal(2, levelUps);
        Assert.Single(EngineObject.FindObjectsOfType<PopUpCardChoosing>());
        Assert.Equal(2, level.CurrentLevel);
        Assert.Equal("2", _rig.Hud.UI.LocalLevelView!.LevelText!.TextValue);
    }

    [Fact]
    public void Stopping_the_first_choice_holds_it_until_it_is_asked_for_again_two_seconds_later()
    {
        _rig.Load();
        _rig.Game.Step(30);
        _rig.Deck.StopShowChooseCardsDialog();
        // Longer than the two-second delay, so a choice that was not held back would have opened
        // by now.
        _rig.Host.StepSeconds(3f);
        Assert.Null(_rig.Choice);

        _rig.Deck.PlayShowChooseCardsDialog();
        // 1.9 s and then 0.15 s more bracket the two-second mark. The delay starts afresh when
        // asked for and does not resume from the time already waited.
        _rig.Host.StepSeconds(1.9f);
        Assert.Null(_rig.Choice);
        _rig.Host.StepSeconds(0.15f);
        Assert.NotNull(_rig.Choice);
    }

    [Fact]
    public void The_first_choice_waits_two_seconds_of_game_time_so_settings_open_meanwhile_hold_it_back()
    {
        _rig.Load();
        _rig.Host.StepSeconds(1f);
        var settings = _rig.Hud.Find<Settings>("SettingsButton");

        settings.OpenSettingPopUp();
        // By real time 4 s have now passed, but only about 1 s of game time, so the choice is not
        // due.
        _rig.Host.StepSeconds(3f);
        Assert.Null(_rig.Choice);
        _rig.Hud.Popups.GetActivePopup<SettingsPopUp>(SettingsPopUp.PopupIdentity)!.Close();
        // About 1.5 s of game time in all, still short of two.
        _rig.Host.StepSeconds(0.5f);
        Assert.Null(_rig.Choice);

        _rig.WaitForChoice(60);
        Assert.InRange(Time.GameTime, 1.95f, 2.1f);
    }

    [Fact]
    public void While_the_choice_opens_the_deck_and_the_buttons_beneath_take_no_press()
    {
        // The saved deck gives the level one card to press. It has to be set before loading.
        _rig.Saved("{\"cardTypes\":[1]}").Load();
        var choice = _rig.WaitForChoice();
        var card = _rig.Deck.CardElements[0];
        int activations = 0;
        Context.Instance!.WorldService!.OnActivateConstructionState += _ => activations++;

        // The opening blocks the popup's own input, which lets the pointer through its canvas group.
        _rig.PressOn(card);
        _rig.Release();
        _rig.Hud.Tap(_rig.Hud.Find<Settings>("SettingsButton"));
        _rig.Hud.Tap(_rig.Hud.Find<MainMenuSwitcher>("MainMenuButton"));

        // Input that is still off here shows that the presses above all fell within the opening.
        Assert.False(choice.View!.IsInteractive);
        Assert.Equal(0, activations);
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
        Assert.Null(_rig.Hud.Popups.GetActivePopup<SettingsPopUp>(SettingsPopUp.PopupIdentity));
        // The tap on the menu button must not have switched the scene.
        Assert.Equal(MainScene.Name, _rig.Game.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_card_released_after_the_choice_opened_during_its_hold_leaves_the_game_paused_until_the_pick()
    {
        _rig.Saved("{\"cardTypes\":[1]}").Load();
        var card = _rig.Deck.CardElements[0];
        _rig.Host.StepSeconds(1.9f);

        // Held across the 2 s mark: at 0.001 the delayed call creeps, so let it come by game time.
        _rig.PressOn(card);
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
        // About 0.1 s of game time is left before the choice. At 0.001 that would take some 100 s
        // of real time.
        Time.TimeScale = 1f;
        var choice = _rig.WaitForChoice(30);
        _rig.Release();

        // Letting go of a card normally sets time running again. With the choice open it must not.
        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
        _rig.Host.StepSeconds(2.2f);
        _rig.PressOn(choice.Cards[0]);
        _rig.Release();
        _rig.WaitForClose(60);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Settings_closed_over_the_choice_bring_back_the_choice_pause()
    {
        _rig.Load();
        _rig.WaitForChoice();
        var settings = _rig.Hud.Find<Settings>("SettingsButton");

        settings.OpenSettingPopUp();
        _rig.Game.Step(30);
        // The settings stop time completely, whereas the choice only slows it to 0.001, so the two
        // pauses can be told apart.
        Assert.Equal(0f, Time.TimeScale);
        _rig.Hud.Popups.GetActivePopup<SettingsPopUp>(SettingsPopUp.PopupIdentity)!.Close();
        _rig.Host.StepSeconds(0.5f);

        Assert.Equal(PauseService.PausedTimeScale, Time.TimeScale);
        Assert.NotNull(_rig.Choice);
    }

    [Fact]
    public void The_popup_template_carries_the_destroy_flag()
    {
        // No level is loaded in this test, so the runtime is made current by hand before Resources
        // is used.
        _rig.Game.Runtime.MakeCurrent();
        var popup = Resources.Load<Template>(CardsContent.PopUpPath)!.Instantiate().GetComponent<PopUpCardChoosing>()!;
        Assert.True(popup.MustBeDestroyed);
        Assert.False(popup.MustBeCached);
    }
}
