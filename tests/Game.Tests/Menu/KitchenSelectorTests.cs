/*
 * Checks which kitchen card the menu shows for a stored current level and previous level, and how
 * swipes move between the cards. Kitchens span five levels each, so level 6 opens the second and
 * level 11 the third. Arriving at such a level from a lower one shows the finished kitchen first
 * and then slides in the next; otherwise the current kitchen appears at once. CanSwap is false
 * while a slide or the unlock wait runs, so tests call Settle before they judge the final card or
 * swipe again.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Menu;

namespace KitchenSiege.Game.Tests.Menu;

public sealed class KitchenSelectorTests
{
    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so no stored level carries over.
    /// </summary>
    private readonly MenuRig _menu = new();

    /// <summary>
    /// The exact stored text of a level record; it is compared as a string, so spacing counts.
    /// </summary>
    private static string Record(int level) => "{\"currentLvl\":" + level + "}";

    /// <summary>
    /// Levels 5 and 6 sit on either side of the first boundary: 5 is still kitchen 1, 6 is kitchen
    /// 2. The rows with 0, -3 and 99 show that an odd previous level does not trigger an unlock at
    /// level 7, which is not the first of its kitchen.
    /// </summary>
    [Theory]
    [InlineData(null, null, KitchenLevel.Kitchen1)]
    [InlineData(5, 4, KitchenLevel.Kitchen1)]
    [InlineData(5, 5, KitchenLevel.Kitchen1)]
    [InlineData(6, 6, KitchenLevel.Kitchen2)]
    [InlineData(3, 9, KitchenLevel.Kitchen1)]
    [InlineData(7, 0, KitchenLevel.Kitchen2)]
    [InlineData(7, -3, KitchenLevel.Kitchen2)]
    [InlineData(7, 99, KitchenLevel.Kitchen2)]
    public void Without_a_kitchen_just_finished_the_menu_shows_the_current_kitchen_in_progress(int? level, int? previous, KitchenLevel kitchen)
    {
        _menu.Open(level, previous);
        // Read after the opening, so the later comparison covers what happens while the menu
        // settles.
        string storedBefore = _menu.Stored("PreviousLevel");

        Assert.True(_menu.View.CanSwap);
        var card = Assert.Single(_menu.Cards);
        Assert.Equal(kitchen, card.KitchenLevel);
        Assert.IsType<DefaultSwapingAnimation>(card.ModeAnimation);
        Assert.Equal(LocationStatus.InProgress, card.ModeAnimation!.LocationStatus);
        Assert.True(card.Button!.GameObject.ActiveSelf);

        _menu.Settle();
        Assert.Same(card, Assert.Single(_menu.Cards));
        Assert.Equal(storedBefore, _menu.Stored("PreviousLevel"));
        Assert.Empty(_menu.Game.Errors);
    }

    [Fact]
    public void After_a_kitchen_s_last_win_it_shows_done_and_pulses_then_the_next_slides_in_unlocking_once()
    {
        // Level 5 ends kitchen 1 and level 6 starts kitchen 2, the plainest case of a kitchen just
        // finished.
        _menu.Open(6, 5);

        var done = _menu.Shown;
        Assert.Equal(KitchenLevel.Kitchen1, done.KitchenLevel);
        Assert.Equal(LocationStatus.Done, done.ModeAnimation!.LocationStatus);
        Assert.False(done.Button!.GameObject.ActiveSelf);
        Assert.False(_menu.View.CanSwap);
        // The new level is recorded at the opening, before any animation, which is why the second
        // opening below does not unlock again.
        Assert.Equal(Record(6), _menu.Stored("PreviousLevel"));

        // The pulse: the card swells between 0.2 s and 0.8 s, and is back before the slide.
        float largest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            _menu.Game.Step();
            largest = MathF.Max(largest, done.Transform.LocalScale.X);
        }
        // The peak lies near 1.15. It is sampled once per frame, so the test allows a little on
        // both sides.
        Assert.InRange(largest, 1.14f, 1.16f);
        Assert.Equal(1f, done.Transform.LocalScale.X, 3);
        Assert.Single(_menu.Cards);

        _menu.Seconds(0.5f);
        // During the slide the old and the new card exist together, and ShownKitchen already names
        // the new one.
        Assert.Equal(2, _menu.Cards.Count);
        Assert.Equal(KitchenLevel.Kitchen2, _menu.Selector.ShownKitchen);

        _menu.Settle();
        var unlocked = Assert.Single(_menu.Cards);
        Assert.Same(unlocked, _menu.Shown);
        Assert.Equal(KitchenLevel.Kitchen2, unlocked.KitchenLevel);
        Assert.IsType<UnlockSwapingAnimation>(unlocked.ModeAnimation);
        Assert.True(_menu.View.CanSwap);

        // Opened without levels, the menu works from the records left by the first opening.
        _menu.Open();
        Assert.Equal(KitchenLevel.Kitchen2, _menu.Shown.KitchenLevel);
        Assert.IsType<DefaultSwapingAnimation>(_menu.Shown.ModeAnimation);
        Assert.True(_menu.View.CanSwap);
        Assert.Empty(_menu.Game.Errors);
    }

    [Fact]
    public void The_unlock_shows_the_kitchen_just_below_the_current_one_done()
    {
        // The previous level 3 belongs to kitchen 1, yet kitchen 2 is shown as done: the finished
        // card is derived from the current level 11, not from the previous one.
        _menu.Open(11, 3);
        Assert.Equal(KitchenLevel.Kitchen2, _menu.Shown.KitchenLevel);
        Assert.Equal(LocationStatus.Done, _menu.Shown.ModeAnimation!.LocationStatus);

        _menu.Settle();
        Assert.Equal(KitchenLevel.Kitchen3, Assert.Single(_menu.Cards).KitchenLevel);
        Assert.Equal(Record(11), _menu.Stored("PreviousLevel"));
    }

    /// <summary>
    /// Seven kitchens of five levels make 35, so level 36 lies one past the end. It finishes
    /// kitchens 1 to 6 but leaves the seventh in progress, as no kitchen follows it.
    /// </summary>
    [Theory]
    [InlineData(7, 7, "Done InProgress Closed Closed Closed Closed Closed")]
    [InlineData(36, 1, "Done Done Done Done Done Done InProgress")]
    [InlineData(36, 35, "Done Done Done Done Done Done InProgress")]
    public void Every_kitchen_is_judged_against_the_current_level(int level, int previous, string statuses)
    {
        _menu.Open(level, previous);

        var seen = new List<string>();
        // Walks the enum by increment, so the kitchen values must stay consecutive.
        for (var k = KitchenLevel.Kitchen1; k <= KitchenLevel.Kitchen7; k++) seen.Add(_menu.Selector.DefineLocationStatus(k).ToString());
        Assert.Equal(statuses, string.Join(" ", seen));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(35)]
    public void After_the_last_level_the_seventh_kitchen_shows_complete_with_play(int previous)
    {
        _menu.Open(36, previous);

        var card = Assert.Single(_menu.Cards);
        Assert.Equal(KitchenLevel.Kitchen7, card.KitchenLevel);
        Assert.Equal(LocationStatus.InProgress, card.ModeAnimation!.LocationStatus);
        Assert.True(card.Button!.GameObject.ActiveSelf);
        Assert.Equal("Level 5/5", card.LevelBar!.TxtLevelInfo!.TextValue);
        Assert.True(_menu.View.CanSwap);
        // Unlike an unlock, this opening leaves the previous level as it was.
        Assert.Equal(Record(previous), _menu.Stored("PreviousLevel"));

        // A swipe to the right goes to the lower kitchen, a swipe to the left to the higher one.
        _menu.SwipeRight();
        _menu.Settle();
        Assert.Equal(KitchenLevel.Kitchen6, _menu.Shown.KitchenLevel);
        Assert.Equal(LocationStatus.Done, _menu.Shown.ModeAnimation!.LocationStatus);
        Assert.Empty(_menu.Game.Errors);
    }

    [Fact]
    public void Swipes_browse_the_kitchens_and_stop_at_the_first_and_the_seventh()
    {
        _menu.Open(1, 1);

        _menu.SwipeRight();
        _menu.Settle();
        Assert.Equal(KitchenLevel.Kitchen1, Assert.Single(_menu.Cards).KitchenLevel);

        var seen = new List<string>();
        // Six swipes lead from kitchen 1 to 7; the seventh must leave the card where it is, hence
        // the repeated last entry.
        for (int i = 0; i < 7; i++)
        {
            _menu.SwipeLeft();
            _menu.Settle();
            seen.Add(Assert.Single(_menu.Cards).KitchenLevel + " " + _menu.Shown.ModeAnimation!.LocationStatus);
        }
        Assert.Equal(new[]
        {
            "Kitchen2 Closed", "Kitchen3 Closed", "Kitchen4 Closed", "Kitchen5 Closed", "Kitchen6 Closed", "Kitchen7 Closed",
            "Kitchen7 Closed",
        }, seen);

        _menu.SwipeRight();
        _menu.Settle();
        Assert.Equal(KitchenLevel.Kitchen6, _menu.Shown.KitchenLevel);
    }

    [Fact]
    public void A_swipe_during_a_slide_or_the_unlock_delay_is_ignored()
    {
        _menu.Open(7, 7);
        _menu.SwipeLeft();
        Assert.False(_menu.View.CanSwap);
        // Sent in the middle of the slide. Had it been obeyed or queued, the browsing would have
        // ended at kitchen 4 and not at 3.
        _menu.SwipeLeft();
        _menu.Settle();
        Assert.Equal(KitchenLevel.Kitchen3, Assert.Single(_menu.Cards).KitchenLevel);

        _menu.Open(6, 5);
        // Both swipes fall into the wait before the unlock slide, which must still end on kitchen
        // 2.
        _menu.SwipeRight();
        _menu.SwipeLeft();
        _menu.Settle();
        Assert.Equal(KitchenLevel.Kitchen2, Assert.Single(_menu.Cards).KitchenLevel);

        _menu.SwipeRight();
        _menu.Settle();
        Assert.Equal(KitchenLevel.Kitchen1, Assert.Single(_menu.Cards).KitchenLevel);
    }

    [Fact]
    public void A_kitchen_without_a_picture_is_never_browsed_to()
    {
        // Registered before the menu opens, so that the selector works with these three kitchens.
        _menu.Game.Runtime.Resources.Register(LevelsSetup.ResourcePath, new LevelsSetup(
            new List<LevelData> { new(1, null, KitchenLevel.Kitchen1), new(2, null, KitchenLevel.Kitchen2), new(3, null, KitchenLevel.Kitchen3) },
            new List<KitchensSprites> { new(KitchenLevel.Kitchen1, KitchenPictures.NameOf(KitchenLevel.Kitchen1)), new(KitchenLevel.Kitchen2, ""), new(KitchenLevel.Kitchen3, KitchenPictures.NameOf(KitchenLevel.Kitchen3)) }));
        _menu.Open(1, 1);

        _menu.SwipeLeft();
        _menu.Settle();
        // The swipe does not skip ahead to kitchen 3 either, although that one has a picture; the
        // browsing stops at kitchen 1.
        Assert.Equal(KitchenLevel.Kitchen1, Assert.Single(_menu.Cards).KitchenLevel);
    }
}
