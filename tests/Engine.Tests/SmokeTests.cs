using Xunit.Abstractions;

namespace KitchenSiege.Engine.Tests;

/// <summary>The built program, started as a person would start it.</summary>
public sealed class SmokeTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("kitchensiege-smoke-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void Runs_frames_in_a_virtual_display_and_saves_the_last_one()
    {
        string? xvfb = GameProcess.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            // xunit 2 has no runtime skip; .ci/run installs xvfb, so CI never takes this branch.
            output.WriteLine("SKIPPED: xvfb-run is not installed (apt-get install xvfb xauth)");
            return;
        }
        string shot = Path.Combine(_temp, "shots", "last frame.png");
        string data = Path.Combine(_temp, "data");

        // A non-default size proves the options reach the window.
        var run = GameProcess.RunUnderVirtualDisplay(
            ["--frames", "30", "--width", "360", "--height", "640", "--screenshot", shot, "--data-dir", data],
            dataDir: Path.Combine(_temp, "unused"),
            xvfbRun: xvfb, screen: "1280x1024x24");
        output.WriteLine(run.Output);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.True(Directory.Exists(data), "the data folder was not created");
        // Without a sound device the game says so once, not once per layer that noticed.
        Assert.True(CountOf(run.Output, "no output device") <= 1, run.Output);
        var image = PngImage.Load(shot);
        Assert.Equal((360, 640), (image.Width, image.Height));
        var colours = image.Pixels.GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count());
        int dominant = colours.Values.Max();
        output.WriteLine($"{colours.Count} colours, the commonest on {dominant} pixels, top-left {image.Pixels[0]:X8}");
        Assert.True(dominant < image.Pixels.Length * 0.99, $"the frame is almost one colour ({dominant} of {image.Pixels.Length} pixels)");
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void Without_a_display_it_says_so_instead_of_crashing()
    {
        var run = GameProcess.Run(["--frames", "3"], _temp, withoutDisplay: true);

        // 3 is the program's "no display" code; a native crash in raylib would be 134 or 139.
        Assert.True(run.ExitCode == 3, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("no display", run.Output);
    }

    [Theory]
    [InlineData(0, "Usage:", "--help")]
    [InlineData(2, "--frames must be a whole number", "--frames", "abc")]
    [InlineData(2, "--frames must be a whole number", "--frames", "0")]
    [InlineData(2, "--frames must be a whole number", "--frames", "1,000")]
    [InlineData(2, "--frames must be a whole number", "--frames", "\u0663")] // Arabic-Indic three
    [InlineData(2, "--width must be a whole number", "--width=12")]
    [InlineData(2, "--height needs a value", "--height")]
    [InlineData(2, "unknown option --fullscreen", "--fullscreen")]
    [InlineData(2, "unexpected argument", "kitchen1")]
    public void Command_line_is_checked_before_any_window_opens(int exitCode, string message, params string[] args)
    {
        // No display on purpose: a bad command line must be refused before the display check.
        var run = GameProcess.Run(args, _temp, withoutDisplay: true);

        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains(message, run.Output);
    }
}
