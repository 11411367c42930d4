/*
 * Takes one piece out of the level at a time and plays the lose or the win flow through to the
 * main menu. Templates are unregistered before the scene loads, services are cleared as the scene
 * is built, and the wave data binder is removed by the tests after loading. Each flow must then
 * carry on without exceptions, and the saved data and the binder's calls show which steps were
 * skipped. Without its popup template a flow ends early, with no menu and an error naming the
 * popup.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Hud;

namespace KitchenSiege.Game.Tests.Hud;

/// <summary>A missing template, service or binder skips its own step, with a line in the log, and nothing else.</summary>
public class MissingPiecesTests
{
    public enum Missing { LoseTemplate, WinTemplate, WaveService, WaveDataBinder, PlayerDataBinder, Player }

    /// <summary>
    /// WaveDataBinder falls through to the plain rig, since that binder hangs on a service that
    /// exists only after loading. Without the player service there is no chef either, so the rig
    /// attaches no player data binder.
    /// </summary>
    private static OutcomeRig Rig(Missing missing) => missing switch
    {
        Missing.LoseTemplate => new OutcomeRig(before: g => g.Runtime.Resources.Unregister("Popups/" + nameof(LooseMenuPopUp))),
        Missing.WinTemplate => new OutcomeRig(before: g => g.Runtime.Resources.Unregister("Popups/" + nameof(WinMenuPopUp))),
        Missing.WaveService => new OutcomeRig(part: p => p.Context.WaveService = null),
        Missing.Player => new OutcomeRig(part: p => p.Context.PlayerService = null),
        Missing.PlayerDataBinder => new OutcomeRig(binder: false),
        _ => new OutcomeRig(),
    };

    /// <summary>
    /// Logged errors are expected when a piece is missing, so only entries that begin with
    /// "Exception" count as failures.
    /// </summary>
    private static void NoExceptions(OutcomeRig rig)
        => Assert.DoesNotContain(rig.Game.Errors, e => e.StartsWith("Exception", StringComparison.Ordinal));

    [Theory]
    [InlineData(Missing.LoseTemplate, false)]
    [InlineData(Missing.WaveService, true)]
    [InlineData(Missing.WaveDataBinder, true)]
    [InlineData(Missing.PlayerDataBinder, true)]
    [InlineData(Missing.Player, true)]
    public void The_lose_flow_skips_what_is_missing(Missing missing, bool opens)
    {
        var rig = Rig(missing);
        if (missing == Missing.WaveDataBinder) rig.Context.WaveService!.WaveDataBinder = null;
        rig.BreakGate();
        rig.StepSeconds(2.5f);
        NoExceptions(rig);
        if (!opens)
        {
            Assert.Null(rig.LoseMenu);
            Assert.Contains(rig.Game.Errors, e => e.Contains(nameof(LooseMenuPopUp)));
            return;
        }

        var menu = rig.LoseMenu!;
        Assert.Single(rig.Sent(TqNotificationKind.LevelFailed));
        Assert.Equal(0f, rig.TimeScale);
        if (missing == Missing.WaveService) Assert.Equal(LevelProgress.Text(0, 0), menu.WaveText!.TextValue);

        // A revive offered to nobody still resumes the game.
        if (missing == Missing.Player)
        {
            // The gate loss left revive covered, so it is offered again by hand to reach the code
            // that looks for a player.
            menu.Initialize(true);
            menu.RevivePlayer();
            Assert.Null(rig.LoseMenu);
            Assert.Equal(1f, rig.TimeScale);
            return;
        }

        // Written by hand so that the reset can be seen: the index stays 2 when no wave binder can
        // be reached and becomes 0 otherwise.
        rig.Game.Preferences.SetString(WaveDataBinder.DefaultWaveDataKey, "{\"CurrentWaveIndex\":2}");
        rig.Tap(menu.MenuButton!.RectTransform);
        rig.Game.Step();
        NoExceptions(rig);
        Assert.Equal(MainMenuScene.Name, rig.Game.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1f, rig.TimeScale);
        int wave = rig.Load(WaveDataBinder.DefaultWaveDataKey, new WaveStorageSetup(-1)).CurrentWaveIndex;
        Assert.Equal(missing is Missing.WaveDataBinder or Missing.WaveService ? 2 : 0, wave);
        // The calls are recorded by the rig's fake binder, which stays empty when it was never
        // attached.
        Assert.Equal(missing == Missing.PlayerDataBinder ? Array.Empty<string>() : new[] { "life", "experience" }, rig.Binder.Calls);
    }

    [Theory]
    [InlineData(Missing.WinTemplate, false)]
    [InlineData(Missing.WaveService, true)]
    [InlineData(Missing.WaveDataBinder, true)]
    [InlineData(Missing.PlayerDataBinder, true)]
    [InlineData(Missing.Player, true)]
    public void The_win_flow_skips_what_is_missing(Missing missing, bool opens)
    {
        var rig = Rig(missing);
        if (missing == Missing.WaveDataBinder) rig.Context.WaveService!.WaveDataBinder = null;
        // Completes the level directly, as the rig's waves do not start during the test.
        rig.World.OnCompleteLevel();
        rig.StepSeconds(2.5f);
        NoExceptions(rig);
        if (!opens)
        {
            Assert.Null(rig.WinMenu);
            Assert.Contains(rig.Game.Errors, e => e.Contains(nameof(WinMenuPopUp)));
            return;
        }

        var menu = rig.WinMenu!;
        // One notification goes out with the completion itself, the other when the win goes
        // through.
        Assert.Equal(2, rig.Sent(TqNotificationKind.LevelCompleted).Count());
        rig.Tap(menu.ContinueButton!.RectTransform);
        rig.Game.Step();
        NoExceptions(rig);
        Assert.Equal(MainMenuScene.Name, rig.Game.Runtime.Scenes.ActiveSceneName);
        // The rig starts at level 1, so 2 shows that the progress was saved even with a piece
        // missing.
        Assert.Equal(2, rig.Load(DBKeyNames.MapProgress, new MapProgress(-1)).currentLvl);
        Assert.Equal(missing is Missing.PlayerDataBinder or Missing.Player ? Array.Empty<string>() : new[] { "life", "experience" }, rig.Binder.Calls);
    }
}
