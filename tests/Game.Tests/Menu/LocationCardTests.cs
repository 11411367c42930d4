/*
 * Examines a single location card: the parts shown for each status, its texts and picture, the
 * level bar and the unlock animation. Cards are made straight from the template inside a menu
 * opened at level 7, so kitchen, status and mode can be combined without the selector choosing
 * them. In default mode the status decides at once what is visible, while unlock mode starts with
 * lock and veil and removes them over time. The level bar depends on the saved level and the
 * card's kitchen.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Menu;

namespace KitchenSiege.Game.Tests.Menu;

public sealed class LocationCardTests
{
    /// <summary>
    /// Current and previous level are equal, so the menu starts no unlock of its own that would mix
    /// with the cards under test.
    /// </summary>
    private readonly MenuRig _menu = new MenuRig().Open(7, 7);

    /// <summary>
    /// Puts a further card beside the one the menu already shows. Initialize must follow
    /// Instantiate, as it fills in the status, kitchen, picture and mode.
    /// </summary>
    private IconPrototype NewCard(KitchenLevel kitchen, LocationStatus status, SwapingMode mode)
    {
        var card = MenuTemplates.Card.Instantiate(_menu.View.IconsParent).GetComponent<IconPrototype>()!;
        card.Initialize(status, kitchen, SpriteLibrary.Get(KitchenPictures.NameOf(kitchen)), mode);
        return card;
    }

    /// <summary>
    /// Four fixed places in the order play, lock, fade, hint, with a dash for a hidden part; a
    /// closed card reads "- lock fade hint".
    /// </summary>
    private static string Visible(IconPrototype card) => string.Join(" ",
        (card.Button!.GameObject.ActiveSelf ? "play" : "-"), (card.Lock!.GameObject.ActiveSelf ? "lock" : "-"),
        (card.Mask!.GameObject.ActiveSelf ? "fade" : "-"), (card.SuggestionText!.GameObject.ActiveSelf ? "hint" : "-"));

    [Theory]
    [InlineData(LocationStatus.Done, "- - - -")]
    [InlineData(LocationStatus.InProgress, "play - - -")]
    [InlineData(LocationStatus.Closed, "- lock fade hint")]
    [InlineData(LocationStatus.Default, "- - - -")]
    public void In_the_default_mode_the_status_sets_what_shows_and_is_logged(LocationStatus status, string visible)
    {
        // The menu's own card may have logged the same status, so the test compares counts before
        // and after.
        int before = _menu.Game.Lines(LogLevel.Info).Count(l => l == status.ToString());
        var card = NewCard(KitchenLevel.Kitchen3, status, SwapingMode.Default);

        Assert.Equal(visible, Visible(card));
        Assert.Equal(before + 1, _menu.Game.Lines(LogLevel.Info).Count(l => l == status.ToString()));
    }

    [Theory]
    [InlineData(KitchenLevel.Kitchen1, "Location: 1", "Complete Location 1 to unlock")]
    [InlineData(KitchenLevel.Kitchen3, "Location: 3", "Complete Location 3 to unlock")]
    [InlineData(KitchenLevel.Kitchen7, "Location: 7", "Complete Location 7 to unlock")]
    public void The_title_and_the_hint_name_the_card_s_own_kitchen(KitchenLevel kitchen, string title, string hint)
    {
        var card = NewCard(kitchen, LocationStatus.Closed, SwapingMode.Default);
        Assert.Equal(title, card.LocationTitle!.TextValue);
        Assert.Equal(hint, card.SuggestionText!.TextValue);
        Assert.Equal(KitchenPictures.NameOf(kitchen), card.Icon!.Sprite!.Name);
    }

    [Fact]
    public void An_unlocking_card_loses_its_lock_then_its_veil_then_grows_its_play_button()
    {
        int logged = _menu.Game.Lines(LogLevel.Info).Count();
        var card = NewCard(KitchenLevel.Kitchen3, LocationStatus.Closed, SwapingMode.Unlock);
        // The play button is active from the start but has zero scale, so it takes no room until
        // its turn comes.
        Assert.Equal("play lock fade -", Visible(card));
        Assert.Equal(0f, card.Button!.Transform.LocalScale.X);
        // In unlock mode the status is not logged, unlike in default mode.
        Assert.Equal(logged, _menu.Game.Lines(LogLevel.Info).Count());

        // First frame each part starts changing and the frame it is done, in seconds from the card's creation.
        var marks = new List<string>();
        float t = 0f;
        bool lockMoving = false, lockGone = false, fadeMoving = false, fadeGone = false, playMoving = false, playFull = false;
        // Adds a label the first time its condition holds and ignores it afterwards. The label is
        // chosen from the state at that moment, so a part that moves too soon leaves an "early"
        // entry and the final comparison shows what went wrong.
        void Mark(ref bool flag, bool now, string what) { if (!flag && now) { flag = true; marks.Add(what); } }
        // 150 frames are about two and a half seconds at 60 frames per second, enough for all
        // three parts.
        for (int frame = 0; frame < 150; frame++)
        {
            _menu.Game.Step();
            t += _menu.Game.Host.FrameTime;
            Mark(ref lockMoving, card.Lock!.Transform.LocalScale.X != 1f, t < 0.45f ? "lock early" : "lock starts");
            // Must run before the fade is judged: when the lock vanishes and the veil begins in
            // the same frame, lockGone is already true and the label is "fade starts".
            Mark(ref lockGone, card.Lock.Transform.LocalScale.X == 0f, "lock gone");
            // The veil begins at an alpha of 0.6; the small margin keeps rounding from counting as
            // a change.
            Mark(ref fadeMoving, card.Mask!.Color.A < 0.6f - 1e-4f, lockGone ? "fade starts" : "fade early");
            Mark(ref fadeGone, card.Mask.Color.A == 0f, "fade gone");
            Mark(ref playMoving, card.Button.Transform.LocalScale.X > 0f, fadeGone ? "play starts" : "play early");
            Mark(ref playFull, card.Button.Transform.LocalScale.X == 1f && playMoving && frame > 0, "play full");
        }
        Assert.Equal(new[] { "lock starts", "lock gone", "fade starts", "fade gone", "play starts", "play full" }, marks);
        // Veil and lock vanish through alpha and scale alone, and their objects stay active.
        Assert.True(card.Mask!.GameObject.ActiveSelf);
        Assert.True(card.Lock!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Destroying_an_unlocking_card_ends_its_sequence()
    {
        var card = NewCard(KitchenLevel.Kitchen3, LocationStatus.Closed, SwapingMode.Unlock);
        // The lock starts to move no earlier than 0.45 s, so at 0.6 s the sequence is under way
        // when the card is destroyed.
        _menu.Seconds(0.6f);
        int before = Tweens.ActiveCount;
        EngineObject.Destroy(card.GameObject);
        _menu.Game.Step();
        // Compared with the earlier count and not with zero, since other tweens may be running.
        Assert.True(Tweens.ActiveCount < before);
        // Another second gives a leftover tween the chance to touch the destroyed card and log an
        // error.
        _menu.Seconds(1f);
        Assert.Empty(_menu.Game.Errors);
    }

    // Level 7 is the second of kitchen 2 (levels 6 to 10).
    [Theory]
    [InlineData(KitchenLevel.Kitchen2, "Level 2/5", "done active inactive inactive inactive")]
    [InlineData(KitchenLevel.Kitchen1, "Level 5/5", "done done done done active")]
    [InlineData(KitchenLevel.Kitchen3, "Level 0/5", "inactive inactive inactive inactive inactive")]
    public void The_level_bar_counts_the_kitchen_s_levels_reached(KitchenLevel kitchen, string text, string pips)
    {
        // For kitchen 2, level 7 less the five levels before it gives 2: one pip done, the second
        // active. Kitchen 1 is capped at 5 and its last pip stays active, and kitchen 3 stops at
        // 0.
        var card = NewCard(kitchen, LocationStatus.Default, SwapingMode.Default);

        var names = new Dictionary<string, string>
        {
            [MenuTemplates.PipDoneSprite] = "done",
            [MenuTemplates.PipActiveSprite] = "active",
            [MenuTemplates.PipInactiveSprite] = "inactive",
        };
        Assert.Equal(text, card.LevelBar!.TxtLevelInfo!.TextValue);
        Assert.Equal(pips, string.Join(" ", card.LevelBar.Elements.Select(e => names[e.Img!.Sprite!.Name])));
        // Counts the children as well, so that surplus pips outside Elements would be noticed.
        Assert.Equal(5, card.LevelBar.Transform.ChildCount);
    }

    [Fact]
    public void Every_card_s_bar_reloads_the_saved_level_when_it_starts()
    {
        // A separate rig, so its log starts with this opening and holds no lines from cards made
        // elsewhere.
        var fresh = new MenuRig();
        fresh.Open(7, 7);
        Assert.Equal(2, fresh.Game.Lines(LogLevel.Info).Count(l => l == LogLines.LoadLevelDone));

        // The swipe brings in one new card, which accounts for exactly one more load line.
        fresh.SwipeLeft();
        fresh.Settle();
        Assert.Equal(3, fresh.Game.Lines(LogLevel.Info).Count(l => l == LogLines.LoadLevelDone));
    }
}
