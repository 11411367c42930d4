/*
 * Plays the tutorial in which a hand shows how to lift a card from the deck, and checks its
 * timing, its end and its effect on the waves and the card choice. Most tests load a level with a
 * saved deck, wait until the hand has initialized, and measure the rest from the game time at that
 * moment. Taps, placements and drags go through the rig, and the results are read from the hand,
 * the deck, the stored flags, the log and the list of started waves. Once the tutorial ends the
 * rig's hand is null, so tests that look further keep references taken earlier.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Tutorial;

namespace KitchenSiege.Game.Tests.Tutorial;

public sealed class HandTutorialTests
{
    private readonly TutorialRig _rig = new();
    private const string OneCard = "{\"cardTypes\":[1]}";
    private const string TwoCards = "{\"cardTypes\":[1,3]}";

    /// <summary>A later level: the movement tutorial done, the saved deck restored when the level starts.</summary>
    private TutorialRig Restored(string deck)
        => _rig.EmptyWaves(2).Flag(TutorType.movement).SavedDeck(deck).Load();

    /// <summary>
    /// For use while the tutorial runs. Tests of its end read the rig's own property, which may be
    /// null.
    /// </summary>
    private HandMoveSetTutor Hand => _rig.Hand!;

    /// <summary>Step until the hand has initialized; the game time then.</summary>
    private float Initialized()
    {
        Assert.True(_rig.StepUntil(() => _rig.Hand?.IsInitialized == true, 1f), "the hand did not initialize");
        // Serves as time zero for StepTo.
        return Time.GameTime;
    }

    /// <summary>
    /// Steps up to a moment counted from a fixed start, not by a duration, so overshoot doesn't add
    /// up: a call for 1.5 after one for 0.5 runs about one more second. The small slack keeps float
    /// rounding from adding a step.
    /// </summary>
    private void StepTo(float from, float seconds)
    {
        while (Time.GameTime - from < seconds - 1e-4f) _rig.Game.Step();
    }

    private bool Pressing => Hand.ImgHand!.Sprite == Hand.TouchOn;
    /// <summary>
    /// Carrying means that the card is reparented from the deck's row to the hand's holder, which
    /// is why its return to the row has to be checked too.
    /// </summary>
    private bool Carried => Hand.Card!.Transform.Parent == Hand.HandCardTransform;
    private float Holder => Hand.HandCardTransform!.LocalScale.X;
    private float Lift(Vector3 rest) => Hand.Transform.LocalPosition.Y - rest.Y;
    /// <summary>
    /// Both the icon and the tap area must be off. Asserting that this is false therefore shows
    /// only that at least one of them is on.
    /// </summary>
    private bool Hidden => !Hand.HandIcon!.GameObject.ActiveSelf && !Hand.BtnClickOnScreen!.GameObject.ActiveSelf;

    // One cycle of 3.2 s and the start of the next: press 1 s, carry 1 s (holder to 1.1, lifted), release
    // 1 s (holder to 0.9), back in the deck 0.2 s.
    private static readonly (float At, bool Pressing, bool Carried, float Holder, float Lift)[] Cycle =
    {
        (0.5f, true, false, 1f, 0f),
        (1.5f, true, true, 1.1f, TutorialContent.HandLift),
        (2.5f, false, true, 0.9f, TutorialContent.HandLift),
        (3.1f, false, false, 0.9f, 0f),
        (3.3f, true, false, 0.9f, 0f),
        (4.5f, true, true, 1.1f, TutorialContent.HandLift),
        (5.7f, false, true, 0.9f, TutorialContent.HandLift),
    };

    [Fact]
    public void The_hand_lifts_the_first_deck_card_in_a_loop_of_three_point_two_seconds()
    {
        Restored(TwoCards);
        float start = Initialized();
        var card = _rig.Deck.CardElements[0];
        var neighbour = _rig.Deck.CardElements[1];
        var neighbourAt = TutorialRig.ScreenPoint(neighbour);
        var deckRow = card.Transform.Parent;
        // The resting place, read before the cycle starts moving the hand; each lift is measured
        // from it.
        var rest = Hand.Transform.LocalPosition;
        Assert.Same(card.GameObject, Hand.Card);
        // The holder sits over the card's slot, so the carried card leaves and comes back to its own place.
        Assert.InRange(Vector2.Distance(TutorialRig.ScreenPoint(card), TutorialRig.ScreenPoint(Hand.HandCardTransform!)), 0f, 2f);

        // The samples lie inside the phases, away from the switches. Those after 3.2 s repeat the
        // cycle: 5.7 is 2.5 into the second one. The holder still has its 0.9 from the release at
        // 3.3, though it began the first press at 1.
        foreach (var (at, pressing, carried, holder, lift) in Cycle)
        {
            StepTo(start, at);
            string when = $"at {at} s";
            Assert.True(pressing == Pressing, $"{when}: pressing");
            Assert.True(carried == Carried, $"{when}: carried");
            Assert.True(MathF.Abs(holder - Holder) < 1e-3f, $"{when}: holder at {Holder}");
            Assert.True(MathF.Abs(lift - Lift(rest)) < 1e-2f, $"{when}: lifted {Lift(rest)}");
            // The carried card's slot is kept: the card beside it does not move up into it.
            Assert.InRange(Vector2.Distance(neighbourAt, TutorialRig.ScreenPoint(neighbour)), 0f, 0.5f);
            // Back in the deck the card must have its own row, first place and full size again,
            // even though the holder it left has shrunk to 0.9.
            if (!carried)
            {
                Assert.Same(deckRow, card.Transform.Parent);
                Assert.Equal(0, card.Transform.GetSiblingIndex());
                Assert.Equal(Vector3.One, card.Transform.LocalScale);
            }
        }
        Assert.Empty(_rig.Waves);
        Assert.False(_rig.Sequencer!.IsSpawning);
        Assert.Null(_rig.Choice);
    }

    [Fact]
    public void A_tap_before_it_initializes_is_ignored_and_a_later_one_hides_the_hand_for_three_seconds()
    {
        Restored(OneCard);
        _rig.Tap(Hand.BtnClickOnScreen!);
        float start = Initialized();
        Assert.True(Hand.IsShowing);

        StepTo(start, 1.5f);
        Assert.True(Carried);
        _rig.Tap(Hand.BtnClickOnScreen!);
        float tapped = Time.GameTime;
        Assert.True(Hidden);
        Assert.False(Carried);
        Assert.False(Hand.IsShowing);

        // The two moments, 0.05 s either side of 3 s, bracket the hand's return. It comes back
        // pressing with the card in the deck, so the cycle starts over and does not resume
        // mid-carry.
        StepTo(tapped, 2.95f);
        Assert.True(Hidden);
        StepTo(tapped, 3.05f);
        Assert.False(Hidden);
        Assert.True(Pressing);
        Assert.False(Carried);
        Assert.Empty(_rig.Waves);
    }

    [Fact]
    public void A_placement_while_the_hand_is_hidden_ends_it_at_once()
    {
        Restored(OneCard);
        float start = Initialized();
        StepTo(start, 0.5f);
        _rig.Tap(Hand.BtnClickOnScreen!);
        // Taken now because the hand can't be reached through the rig once the placement has ended
        // the tutorial.
        var root = Hand.Root!;

        _rig.Place(_rig.Deck.CardElements[0]);

        Assert.False(root.Exists());
        Assert.Null(_rig.Hand);
        Assert.Equal(1, _rig.Game.Preferences.GetInt("Tutor_20", -1));
        Assert.Equal(1, _rig.Count(LogLines.ConstructionWasActivated));
        // The flag must be saved before the activation is reported, so the line right after the
        // save has to be the activation.
        var tail = _rig.Game.Lines(LogLevel.Info).SkipWhile(l => l != LogLines.SaveTutorEnd).Take(2);
        Assert.Equal(new[] { LogLines.SaveTutorEnd, LogLines.ConstructionWasActivated }, tail);
        Assert.True(_rig.Sequencer!.IsSpawning);
        _rig.Host.StepSeconds(1.05f);
        Assert.Equal(new[] { 0 }, _rig.Waves);
    }

    // Holding a card slows the game to a crawl, so the only card is easily placed in the first half second: the
    // tutorial then has nothing to show and must not hold the waves for ever.
    [Theory]
    [InlineData(OneCard, false)]
    [InlineData(TwoCards, true)]
    public void A_placement_before_it_initializes_does_not_end_it(string deck, bool shows)
    {
        Restored(deck);
        var first = _rig.Deck.CardElements[0];
        _rig.Place(first);
        Assert.False(Hand.IsInitialized);
        _rig.Host.StepSeconds(0.6f);

        // A placement this early doesn't count as learning, so nothing is stored in either case.
        // With a second card the hand shows that one and goes on holding the waves; with none left
        // it leaves with a warning and the waves start.
        Assert.False(_rig.Stored(TutorType.settingConstructions));
        Assert.Equal(0, _rig.Count(LogLines.ConstructionWasActivated));
        if (shows)
        {
            Assert.True(Hand.IsShowing);
            Assert.Same(_rig.Deck.CardElements[0].GameObject, Hand.Card);
            Assert.NotSame(first.GameObject, Hand.Card);
            Assert.Empty(_rig.Game.Lines(LogLevel.Warning));
            Assert.False(_rig.Sequencer!.IsSpawning);
        }
        else
        {
            Assert.Null(_rig.Hand);
            Assert.Equal(new[] { LogLines.TutorNoCard }, _rig.Game.Lines(LogLevel.Warning));
            _rig.Host.StepSeconds(1f);
            Assert.Equal(new[] { 0 }, _rig.Waves);
        }
    }

    // The end removes the tutorial's root; a deck card the hand still carries must not go down with it.
    [Fact]
    public void Ending_while_the_hand_carries_another_card_gives_that_card_back_to_the_deck()
    {
        Restored(TwoCards);
        float start = Initialized();
        var carried = _rig.Deck.CardElements[0];
        var placed = _rig.Deck.CardElements[1];
        var deckRow = carried.Transform.Parent;
        // Halfway through the carry phase, which runs from 1 s to 2 s, so the first card hangs
        // under the tutorial's root when the other is placed.
        StepTo(start, 1.5f);
        Assert.True(Carried);

        _rig.Place(placed);
        _rig.Game.Step(30);

        Assert.Null(_rig.Hand);
        Assert.True(_rig.Stored(TutorType.settingConstructions));
        Assert.True(carried.Exists());
        Assert.Same(deckRow, carried.Transform.Parent);
        Assert.Equal(new[] { carried }, _rig.Deck.CardElements);
        // Being in the list isn't enough: a press must still pick the card up for placement.
        _rig.PressOn(carried);
        Assert.True(_rig.Placement.IsBusy);
        _rig.Release();
    }

    [Fact]
    public void Placements_after_the_end_store_log_and_restart_nothing()
    {
        Restored(TwoCards);
        Initialized();
        _rig.Place(_rig.Deck.CardElements[1]);
        Assert.Equal(1, _rig.Count(LogLines.SaveTutorEnd));
        _rig.Host.StepSeconds(1.05f);
        // The spawner is stopped and the stored flag deleted so that a second ending would show,
        // by starting the one or writing the other again.
        _rig.Sequencer!.StopSpawn();
        _rig.Game.Preferences.DeleteKey("Tutor_20");

        _rig.Place(_rig.Deck.CardElements[0]);
        Context.Instance!.WorldService!.OnActionSetConstructionOnTheGround();
        _rig.Game.Step();

        Assert.Equal(1, _rig.Count(LogLines.SaveTutorEnd));
        Assert.Equal(1, _rig.Count(LogLines.ConstructionWasActivated));
        Assert.False(_rig.Stored(TutorType.settingConstructions));
        Assert.False(_rig.Sequencer.IsSpawning);
    }

    // The tap area lies over most of the joystick's area: a press there still walks the chef, and the release
    // still counts as the tap that hides the hand.
    [Fact]
    public void A_drag_over_the_tap_area_walks_the_chef_and_its_release_hides_the_hand()
    {
        Restored(OneCard);
        Initialized();
        var stick = _rig.Game.Find<Joystick>()!;
        var tap = RectTransform.Of(Hand.BtnClickOnScreen!.GameObject)!.GetScreenRect();
        var pad = stick.RectTransform.GetScreenRect();
        // The middle of the strip where the tap area and the joystick overlap, from the higher of
        // their lower edges to the lower of their upper edges. For heights 0 to 400 and 100 to 600
        // that gives 250, a point inside both.
        var from = new Vector2(tap.Center.X, (MathF.Max(tap.Y, pad.Y) + MathF.Min(tap.YMax, pad.YMax)) / 2f);
        var chef = _rig.Player.Transform.Position;

        _rig.Pointer.MoveMouse(from);
        _rig.Pointer.MouseDown(0);
        _rig.Game.Step();
        _rig.Pointer.MoveMouse(from + new Vector2(0f, 80f));
        _rig.Host.StepSeconds(0.5f);
        Assert.True(stick.IsPressed);
        Assert.True(Vector3.Distance(chef, _rig.Player.Transform.Position) > 0.5f, "the chef did not walk");
        Assert.True(Hand.IsShowing);

        _rig.Release();
        Assert.False(stick.IsPressed);
        Assert.True(Hidden);
    }

    [Fact]
    public void A_restored_deck_starts_it_when_the_level_starts_and_it_cancels_the_first_card_choice()
    {
        Restored(OneCard);
        Assert.NotNull(_rig.Hand);
        Initialized();
        // Longer than one 3.2 s cycle, so a card choice that was merely delayed would have time to
        // appear.
        _rig.Host.StepSeconds(5f);
        Assert.Null(_rig.Choice);
        Assert.True(Hand.IsShowing);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_restored_deck_does_not_start_it_before_the_movement_tutorial_or_after_its_own_end(bool ownFlag, bool movementFlag)
    {
        _rig.EmptyWaves(1).SavedDeck(OneCard);
        if (movementFlag) _rig.Flag(TutorType.movement);
        if (ownFlag) _rig.Flag(TutorType.settingConstructions, 0);
        _rig.Load();
        _rig.Host.StepSeconds(1f);
        Assert.Null(_rig.Hand);
        // Both rows set the two flags alike, so the own flag also tells whether the movement
        // tutorial is done. Its object must be there in the first row and gone in the second.
        Assert.Equal(ownFlag, _rig.Game.Find<MoveSetTowerTutor>() == null);
    }

    [Fact]
    public void The_card_picked_from_the_choice_after_the_movement_tutorial_starts_it()
    {
        _rig.EmptyWaves(2).Load();
        _rig.MoveChef(2f);
        Assert.True(_rig.StepUntil(() => _rig.Choice != null, 3f));
        var choice = _rig.Choice!;
        _rig.Game.Step();
        // The choice exists before it accepts input, so the press has to wait for its view.
        Assert.True(_rig.Host.StepUntil(() => choice.View!.IsInteractive, 300));
        Assert.Null(_rig.Hand);

        var offer = choice.Cards.First(c => !c.CardData!.isPerk);
        _rig.PressOn(offer);
        _rig.Release();
        // The hand is there as soon as the card is picked, while the choice may still be closing,
        // so the test waits for that before it waits for the hand to initialize.
        Assert.NotNull(_rig.Hand);
        Assert.True(_rig.Host.StepUntil(() => _rig.Choice == null, 300));
        Initialized();

        Assert.Equal(offer.GetCardType(), _rig.Deck.CardElements[0].GetCardType());
        Assert.Same(_rig.Deck.CardElements[0].GameObject, Hand.Card);
        Assert.False(_rig.Sequencer!.IsSpawning);
    }
}
