/*
 * Checks how the menu starts the publisher SDK behind its loader screen, and how level
 * notifications are kept and logged. The start mode given to the fixture decides whether the SDK
 * becomes ready after a frame, is ready from the beginning or stays unready. The SDK's state is
 * static, so each test makes its fixture before it touches or reads the SDK. Loading a scene and
 * stepping frames are separate, which lets a test look at the moment between the request and the
 * ready report.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

public sealed class PublisherSdkTests
{
    [Fact]
    public void From_launch_the_menu_shows_the_loader_until_the_sdk_reports_ready_a_frame_later()
    {
        var game = new GameFixture(TqStartMode.Normal);
        game.LoadScene("MainMenu");

        // No frame has been stepped yet: the SDK has been asked to start once, but its answer is
        // still to come.
        var loader = GameObject.Find(MainMenuScene.LoaderScreenName);
        Assert.NotNull(loader);
        Assert.False(TorvaneQuill.Api.IsReady);
        Assert.Equal(1, TorvaneQuill.Api.InitializeCount);

        game.Step();

        Assert.True(TorvaneQuill.Api.IsReady);
        Assert.False(loader!.ActiveSelf);
        Assert.Single(game.Lines(LogLevel.Info), LogLines.SdkReady);
    }

    [Fact]
    public void An_sdk_already_running_is_left_alone()
    {
        var game = new GameFixture(TqStartMode.AlreadyReady);
        bool loaderShown = false;
        // A watcher on the loader catches it being shown in any frame. A look at the end would
        // miss a loader that was shown and hidden again.
        MainMenuScene.AddPart(game.Runtime, parts => parts.LoaderScreen.AddComponent<ShowWatch>().OnShown = () => loaderShown = true);

        game.LoadScene("MainMenu").Step(3);

        Assert.False(loaderShown);
        Assert.Equal(0, TorvaneQuill.Api.InitializeCount);
        Assert.DoesNotContain(LogLines.SdkReady, game.Lines(LogLevel.Info));
    }

    [Fact]
    public void An_sdk_that_never_starts_keeps_the_loader_up_and_a_level_still_plays()
    {
        var game = new GameFixture(TqStartMode.NeverReady);
        game.LoadScene("MainMenu").Step(30);
        Assert.True(GameObject.Find(MainMenuScene.LoaderScreenName)!.ActiveSelf);

        game.Runtime.Scenes.LoadScene("Main");
        game.Step();

        // The level reports the unready SDK as an error and plays on. The notification list stays
        // empty.
        Assert.Contains(LogLines.SdkNotReady, game.Errors);
        Assert.True(Context.Instance!.WorldService!.mapController.IsMapInitialized);
        Assert.Empty(TorvaneQuill.Api.Notifications);
    }

    [Fact]
    public void Leaving_the_menu_before_the_sdk_is_ready_drops_the_listener_of_the_gone_menu()
    {
        var game = new GameFixture(TqStartMode.Normal);
        game.LoadScene("MainMenu");
        // Loaded without a step in between, so the menu goes while the SDK is still starting.
        game.LoadScene("Main");
        game.Step(2);

        Assert.True(TorvaneQuill.Api.IsReady);
        // The SDK does become ready, but the line belongs to the menu's listener, which must have
        // gone with the menu.
        Assert.DoesNotContain(LogLines.SdkReady, game.Lines(LogLevel.Info));
    }

    /// <summary>
    /// Each row pairs a call with its kind and its log pattern, where {0} takes the level number.
    /// Lines are compared exactly, so spacing counts: the started line has no space before the
    /// number, and the other two end in a space.
    /// </summary>
    public static TheoryData<Action<long>, TqNotificationKind, string> Notifications => new()
    {
        { l => TorvaneQuill.Api.NotifyLevelStarted(ETqLevelType.Regular, l, null, ""), TqNotificationKind.LevelStarted,
            LogLines.SdkLevelStarted + "Regular,{0}, null)" },
        { l => TorvaneQuill.Api.NotifyLevelCompleted(ETqLevelType.Regular, l, null, ""), TqNotificationKind.LevelCompleted,
            LogLines.SdkLevelCompleted + "Regular, {0}, null) " },
        { l => TorvaneQuill.Api.NotifyLevelFailed(ETqLevelType.Regular, l, null, ""), TqNotificationKind.LevelFailed,
            LogLines.SdkLevelFailed + "Regular, {0}, null) " },
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void Every_notification_is_kept_and_logged_with_its_line(Action<long> notify, TqNotificationKind kind, string line)
    {
        var game = new GameFixture();
        notify(12);
        notify(13);

        // Where the calls pass null the record holds false, while the log line prints null.
        Assert.Equal(new[] { new TqNotification(kind, ETqLevelType.Regular, 12, false, ""), new TqNotification(kind, ETqLevelType.Regular, 13, false, "") },
            TorvaneQuill.Api.Notifications);
        Assert.Equal(new[] { string.Format(line, 12), string.Format(line, 13) }, game.Lines(LogLevel.Info));
    }

    private sealed class ShowWatch : Behaviour
    {
        public Action? OnShown;
        /// <summary>
        /// The object can be enabled before a test has set the callback, so a missing one is passed
        /// over.
        /// </summary>
        protected override void OnEnable() => OnShown?.Invoke();
    }
}
