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

    [Fact]
    public void A_failed_start_keeps_the_previous_log_and_writes_the_reason_into_it()
    {
        string log = Path.Combine(_temp, "KitchenSiege.log");
        File.WriteAllText(log, "Error: what went wrong last time\n");
        // Unparsable saves: the warning about them must reach the log file too.
        File.WriteAllText(Path.Combine(_temp, "preferences.json"), "{ \"MapProgress\": ");

        var bad = GameProcess.Run(["--frames", "abc"], _temp, withoutDisplay: true);
        var noDisplay = GameProcess.Run(["--frames", "1"], _temp, withoutDisplay: true);

        Assert.Equal((2, 3), (bad.ExitCode, noDisplay.ExitCode));
        string text = File.ReadAllText(log);
        Assert.Contains("what went wrong last time", text);
        Assert.Contains("no display", text);
        Assert.Contains("moved to", text);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_in_one_line()
    {
        Assert.Equal(DataFolderLockResult.Held, DataFolderLock.TryTake(_temp, out var first, out _));
        using var held = first;
        File.WriteAllText(Path.Combine(_temp, "KitchenSiege.log"), "Info: the first copy's log\n");

        var run = GameProcess.Run(["--frames", "1"], _temp, withoutDisplay: true);

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Single(run.Output.Trim().Split('\n'));
        Assert.Contains("in use by another copy", run.Output);
        Assert.Equal("Info: the first copy's log\n", File.ReadAllText(Path.Combine(_temp, "KitchenSiege.log")));
    }

    [Fact]
    public void A_screenshot_under_a_file_is_refused_before_any_frame()
    {
        File.WriteAllText(Path.Combine(_temp, "a file"), "");
        var run = GameProcess.Run(["--frames", "1", "--screenshot", Path.Combine(_temp, "a file", "shot.png")], _temp, withoutDisplay: true);

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("cannot be made", run.Output);
    }

    private static readonly int[] CleanStartCodes = [0, 3];

    [Fact]
    public void A_window_that_cannot_be_made_ends_with_the_message_and_code_3()
    {
        string? xvfb = GameProcess.FindOnPath("xvfb-run");
        if (xvfb == null) { output.WriteLine("SKIPPED: xvfb-run is not installed"); return; }

        // No GLX: the display opens, but GLFW cannot make an OpenGL window, and raylib used to crash on that.
        var run = GameProcess.RunUnderVirtualDisplay(["--frames", "1"], _temp, xvfb, "540x960x24 -extension GLX");

        Assert.True(run.ExitCode == 3, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("the window could not be opened", run.Output);
    }

    [Fact]
    public void Thirty_starts_under_fresh_virtual_displays_never_crash()
    {
        string? xvfb = GameProcess.FindOnPath("xvfb-run");
        if (xvfb == null) { output.WriteLine("SKIPPED: xvfb-run is not installed"); return; }

        var runs = new GameProcess.Result[32];
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            string first = Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            runs[i] = GameProcess.Run(["--frames", "1"], Path.Combine(_temp, "d" + i),
                wrapper: [xvfb, "-a", "-n", first, "-s", "-screen 0 540x960x24"]);
        });

        // 3 with its message is a clean refusal (two tests can still race for a display number); 139 is not.
        foreach (var run in runs)
            Assert.True(Array.IndexOf(CleanStartCodes, run.ExitCode) >= 0 && (run.ExitCode == 0 || run.Output.Contains("KitchenSiege:")),
                $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.True(runs.Count(r => r.ExitCode == 0) >= runs.Length / 2, string.Join("\n", runs.Select(r => r.ExitCode + ": " + r.Output)));
    }

    [Fact]
    public void Starts_against_an_X_server_that_resets_between_clients_never_crash()
    {
        string? xvfbServer = GameProcess.FindOnPath("Xvfb");
        if (xvfbServer == null) { output.WriteLine("SKIPPED: Xvfb is not installed"); return; }
        using var server = VirtualServer.Start(xvfbServer);
        if (server == null) { output.WriteLine("SKIPPED: Xvfb did not start"); return; }

        // The server resets as each run leaves; while a run holds its display check's connection, GLFW always
        // finds the server up, so every start opens its window.
        for (int i = 0; i < 30; i++)
        {
            var run = GameProcess.Run(["--frames", "1"], Path.Combine(_temp, "d" + i), display: server.Display);
            Assert.True(run.ExitCode == 0, $"start {i}: exit code {run.ExitCode}:\n{run.Output}");
        }
    }

    /// <summary>An Xvfb of our own, started without -noreset so it resets whenever its last client leaves.</summary>
    private sealed class VirtualServer : IDisposable
    {
        private readonly System.Diagnostics.Process _process;
        public string Display { get; }

        private VirtualServer(System.Diagnostics.Process process, string display) => (_process, Display) = (process, display);

        public static VirtualServer? Start(string xvfb)
        {
            // -displayfd: the server takes a free display number itself and writes it once it accepts clients.
            var start = new System.Diagnostics.ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "540x960x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var process = System.Diagnostics.Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var line = process.StandardOutput.ReadLineAsync();
            // A guard against a server that never comes up, not a speed check.
            if (line.Wait(TimeSpan.FromSeconds(30)) && !string.IsNullOrWhiteSpace(line.Result))
                return new VirtualServer(process, ":" + line.Result.Trim());
            if (!process.HasExited) process.Kill();
            process.Dispose();
            return null;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}
