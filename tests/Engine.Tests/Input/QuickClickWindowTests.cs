using KitchenSiege.Engine.RaylibBackend;
using Xunit.Abstractions;

namespace KitchenSiege.Engine.Tests.Input;

/// <summary>
/// Clicks on the program's input check scene in a real window, sent through XTEST on a virtual display. At
/// 30 frames a second a press and release sent together reach the window between two frames, where the
/// window's own button state never shows them.
/// </summary>
public sealed class QuickClickWindowTests(ITestOutputHelper output) : IDisposable
{
    // The window fills the screen, so screen and window pixels agree; the check scene's button covers the middle.
    private const int Width = 360, Height = 640;

    private readonly string _temp = Directory.CreateTempSubdirectory("kitchensiege-clicks-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    public enum Gesture { QuickClick, HundredMillisecondPress, TwoQuickClicks }

    [Theory]
    [InlineData(Gesture.QuickClick, 1)]
    [InlineData(Gesture.HundredMillisecondPress, 1)]
    [InlineData(Gesture.TwoQuickClicks, 2)]
    public void Every_click_on_a_button_runs_its_handler_once(Gesture gesture, int clicks)
    {
        using var display = VirtualDisplay.TryStart($"{Width}x{Height}x24", out string problem);
        if (display == null)
        {
            // xunit 2 has no runtime skip; .ci/run installs Xvfb and libXtst, so CI never takes this branch.
            output.WriteLine($"SKIPPED: {problem}");
            return;
        }
        using var game = WindowedGame.Start(display.Name, Path.Combine(_temp, "unused"),
            "--scene", InputScenes.InputCheck, "--fps", "30", "--frames", "900",
            "--width", Width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", Height.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_temp, "data"));
        Assert.True(game.WaitFor(InputScenes.ReadyLine), $"the check scene never got ready:\n{game.Output}");

        display.MoveTo(Width / 2, Height / 2);
        Thread.Sleep(200); // a few frames, so the window has the pointer before the press
        switch (gesture)
        {
            case Gesture.QuickClick:
                Click(display);
                display.Send();
                break;
            case Gesture.HundredMillisecondPress:
                display.Button(1, press: true);
                display.Send();
                Thread.Sleep(100);
                display.Button(1, press: false);
                display.Send();
                break;
            case Gesture.TwoQuickClicks:
                Click(display);
                Click(display);
                display.Send();
                break;
        }
        bool allSeen = game.WaitFor(InputScenes.ClickLine, clicks);
        // Escape ends the run some frames later, time enough for a click counted twice to show.
        display.TapEscape();
        int code = game.WaitForExit();
        output.WriteLine(game.Output);

        Assert.True(allSeen, $"expected {clicks} click(s):\n{game.Output}");
        Assert.Equal(0, code);
        Assert.Equal(clicks, game.Count(InputScenes.PressLine));
        Assert.Equal(clicks, game.Count(InputScenes.ReleaseLine));
        Assert.Equal(clicks, game.Count(InputScenes.ClickLine));
        Assert.DoesNotContain("the mouse is polled", game.Output);
    }

    private static void Click(VirtualDisplay display)
    {
        display.Button(1, press: true);
        display.Button(1, press: false);
    }
}
