/*
 * Types a level into the debug popup of a game standing at level 3, wave 4, and presses one of two
 * buttons: BtnRunLevel stores the level, BtnGoLVL also starts it. The same texts run through both,
 * under two cultures, and a level of 0 in the data marks a text that must be refused. Whether the
 * scene was loaded again is told by comparing Context.Instance with the one from before the press.
 * After a refusal, the stored level and wave must be what they were at the start.
 */
using System.Globalization;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Debug;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Tests.Hud;

namespace KitchenSiege.Game.Tests.Debug;

/// <summary>
/// The typed level jump from the debug popup, started at wave 4 of level 3: what is logged and stored, whether the
/// level scene is loaded again, and which records are reset, under the invariant and a comma-decimal culture.
/// </summary>
public sealed class LevelJumpTests
{
    private const int StartLevel = 3;
    /// <summary>
    /// Not the first wave, so a reset to 0 can be told from a wave left alone.
    /// </summary>
    private const int StartWave = 4;

    // text, the level taken (0: rejected)
    public static TheoryData<string, int, string> Texts()
    {
        var data = new TheoryData<string, int, string>();
        // The cases cover both edges, 1 and 35, and their neighbours 0 and 36. "3.7" loses its
        // fraction, one "−2" has a typographic minus sign, and 99999999999 does not fit an int.
        // "3,5" is refused even where the comma is the decimal sign.
        var cases = new (string Text, int Level)[]
        {
            ("3", 3), (" 3 ", 3), ("3.7", 3), ("35", 35), ("1", 1),
            ("0", 0), ("-2", 0), ("−2", 0), ("36", 0), ("abc", 0), ("", 0), ("1e9", 0), ("3,5", 0),
            ("99999999999", 0), ("-0.5", 0),
        };
        // Fifteen texts under two cultures make thirty rows. The empty name stands for the
        // invariant culture.
        foreach (var culture in new[] { "", "comma" })
            foreach (var (text, level) in cases)
                data.Add(text, level, culture);
        return data;
    }

    // The tests run without culture data: a comma-decimal culture is made by hand, as a German system would have it.
    private static CultureInfo CommaCulture()
    {
        // The invariant culture is read-only; its clone can be changed.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        // With the point as group separator, reading "3.7" by the current culture would give 37,
        // which is out of range. The expected 3 shows that the culture plays no part.
        culture.NumberFormat.NumberGroupSeparator = ".";
        return culture;
    }

    private static T InCulture<T>(string culture, Func<T> action)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : CommaCulture();
        // The culture is restored even when the action throws, so it cannot leak into whatever
        // runs next on this thread.
        try { return action(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Six waves, so that the saved wave 4 exists.
    /// </summary>
    private static DebugRig StartedMidLevel() => new(level: StartLevel, waves: 6, savedWave: StartWave);

    /// <summary>
    /// The fallback of -1 is no level, so a missing record cannot look like a stored one.
    /// </summary>
    private static int StoredLevel(DebugRig rig) => rig.Load(DBKeyNames.MapProgress, new MapProgress(-1)).currentLvl;

    private static void Type(DebugPopUp popup, string text) => popup.InputFieldLevel!.Text = text;

    [Theory]
    [MemberData(nameof(Texts))]
    public void Store_takes_only_a_catalogue_level_and_says_why_it_refuses(string text, int level, string culture)
    {
        var rig = StartedMidLevel();
        var popup = rig.OpenPopup();
        var context = rig.Context;
        // Only the typing and the press run under the culture. The returned 0 just satisfies Func
        // and is not used.
        InCulture(culture, () =>
        {
            Type(popup, text);
            popup.BtnRunLevel!.Press();
            return 0;
        });
        rig.Game.Step(2);

        // Store never leaves the level.
        Assert.Same(context, Context.Instance);
        if (level > 0)
        {
            Assert.Contains(LogLines.CurrentLevelIs + level, rig.Infos);
            Assert.Equal(level, StoredLevel(rig));
            Assert.DoesNotContain(rig.Warnings, w => w.StartsWith(LogLines.LevelRejected, StringComparison.Ordinal));
        }
        else
        {
            Assert.DoesNotContain(rig.Infos, l => l.StartsWith(LogLines.CurrentLevelIs, StringComparison.Ordinal));
            Assert.Equal(StartLevel, StoredLevel(rig));
            // The warning quotes the text as it was typed, so "36" and "abc" each appear in their
            // own message.
            Assert.Contains(LogLines.LevelRejected + text + LogLines.LevelRejectedRange + "1 to 35", rig.Warnings);
        }
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Go_starts_a_taken_level_at_its_first_wave_and_stays_put_on_a_refusal(string text, int level, string culture)
    {
        var rig = StartedMidLevel();
        var popup = rig.OpenPopup();
        var context = rig.Context;
        InCulture(culture, () =>
        {
            Type(popup, text);
            popup.BtnGoLVL!.Press();
            return 0;
        });
        rig.Game.Step(2);

        if (level > 0)
        {
            // A new context means that the scene was loaded again, even when the level taken is 3,
            // the one already running.
            Assert.NotSame(context, Context.Instance);
            Assert.Equal(level, Context.Instance!.WorldService!.mapController.GetCurrentLevel());
            // Checks the stored wave; the next line checks the running one. Both must start at 0.
            Assert.Equal(0, rig.Load(WaveDataBinder.DefaultWaveDataKey, new WaveStorageSetup(-1)).CurrentWaveIndex);
            Assert.Equal(0, Context.Instance.WaveService!.EnemyWaveSpawner!.CurrentWaveIndex);
            // Exactly these two records are reset, in this order.
            Assert.Equal(new[] { "life", "experience" }, rig.Binder.Calls);
            // The popup's hold must not carry over into the new level.
            Assert.Equal(1f, Time.TimeScale);
        }
        else
        {
            Assert.Same(context, Context.Instance);
            Assert.Equal(StartLevel, StoredLevel(rig));
            Assert.Equal(StartWave, rig.Load(WaveDataBinder.DefaultWaveDataKey, new WaveStorageSetup(-1)).CurrentWaveIndex);
            Assert.Empty(rig.Binder.Calls);
            // The popup is still there to try again, and still holds the game.
            Assert.NotNull(rig.Popup);
            Assert.Equal(0f, Time.TimeScale);
        }
    }

    [Fact]
    public void Typing_twelve_and_go_starts_level_twelve_from_the_first_wave()
    {
        var rig = StartedMidLevel();
        var popup = rig.OpenPopup();
        popup.InputFieldLevel!.ActivateInputField();
        rig.Game.Step();
        // One key per frame, so the digits reach the field in the order typed.
        rig.Press(Key.Alpha1);
        rig.Press(Key.Alpha2);
        popup.InputFieldLevel.DeactivateInputField();
        Assert.Equal("12", popup.InputFieldLevel.Text);
        // The first digit is also the card choice key, and the focused field must have kept it.
        Assert.Null(rig.Choice);

        popup.BtnGoLVL!.Press();
        rig.Game.Step(2);

        Assert.Equal(12, Context.Instance!.WorldService!.mapController.GetCurrentLevel());
        Assert.Equal(0, Context.Instance.WaveService!.EnemyWaveSpawner!.CurrentWaveIndex);
    }

    [Fact]
    public void The_range_names_the_catalogue_or_says_it_is_empty()
    {
        // Listed out of order, so the range has to come from the lowest and highest level, not
        // from the first and last entries, which would give "4 to 9".
        var levels = new LevelsSetup(new List<LevelData>
        {
            new(4, null, KitchenLevel.Kitchen2), new(2, null, KitchenLevel.Kitchen1), new(9, null, KitchenLevel.Kitchen3),
        });
        Assert.Equal("2 to 9", LevelJump.RangeText(levels));
        Assert.Equal("none", LevelJump.RangeText(new LevelsSetup()));
        // An empty catalogue refuses even a well-formed number.
        Assert.False(LevelJump.TryRead("2", new LevelsSetup(), out _));
    }
}
