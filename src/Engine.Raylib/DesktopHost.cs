namespace KitchenSiege.Engine.RaylibBackend;

using System.Diagnostics;
using System.IO;
// Inside the namespace so these win over same-named engine types (Color, Image, Path ...).
using Raylib_cs;

/// <summary>Process exit codes of the desktop program.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The game failed while running, or the asked-for screenshot could not be written.</summary>
    public const int Failed = 1;
    public const int BadCommandLine = 2;
    /// <summary>No display to open a window on.</summary>
    public const int NoDisplay = 3;
}

/// <summary>
/// Runs the game in a desktop window: checks -> window -> frame loop -> close. The game plugs in through
/// <see cref="IFrameDriver"/> (simulation) and the <see cref="PollInput"/> / <see cref="DrawFrame"/> seams.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>Largest step handed to the driver, so a stall (window drag, debugger) is not replayed as a jump.</summary>
    public const float MaxDeltaSeconds = 0.25f;

    private readonly Action<string> _log;

    public DesktopHost(LaunchOptions options, string title = "KitchenSiege", Action<string>? log = null)
    {
        Options = options;
        Title = title;
        _log = log ?? (line => Console.Error.WriteLine(line));
    }

    public LaunchOptions Options { get; }
    public string Title { get; }

    /// <summary>After the window and GL context exist: load textures, meshes, fonts.</summary>
    public Action? WindowOpened { get; set; }
    /// <summary>Start of each frame, before the step: read raylib's input state into the engine.</summary>
    public Action? PollInput { get; set; }
    /// <summary>Between BeginDrawing and EndDrawing. When unset the frame is only cleared.</summary>
    public Action? DrawFrame { get; set; }
    /// <summary>Before the window closes, while the GL context still exists: unload GPU resources.</summary>
    public Action? WindowClosing { get; set; }

    public bool AudioReady { get; private set; }
    /// <summary>Say so when there is no sound output; off when the game's own log says it already.</summary>
    public bool ReportMissingAudio { get; set; } = true;
    public long FramesRun { get; private set; }
    /// <summary>Mean wall time per frame of the last run, cap waits included.</summary>
    public double MeanFrameMilliseconds { get; private set; }

    /// <summary>Runs until the driver quits, the window is closed or --frames is reached; returns an exit code.</summary>
    public int Run(IFrameDriver driver)
    {
        GlibcTuning.Apply();
        if (!DisplayCheck.TryOpen(out var display, out string problem))
        {
            _log($"{Title}: {problem}");
            return ExitCodes.NoDisplay;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Resizable so the portrait layout can be tried at other shapes. MSAA is costly under software GL
        // and VSync would override the frame-rate cap, so both are opt-in.
        var flags = ConfigFlags.ResizableWindow;
        if (Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        WindowStartGuard.Arm(line => _log($"{Title}: the window could not be opened ({line})"), ExitCodes.NoDisplay);
        Raylib.InitWindow(Options.Width, Options.Height, Title);
        WindowStartGuard.Disarm();
        // GLFW holds its own connection now, so the server has a client while ours goes.
        display?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            // Not closed: raylib's CloseWindow assumes a window exists.
            _log($"{Title}: the window could not be opened (no usable OpenGL 3.3 driver?)");
            return ExitCodes.NoDisplay;
        }

        // Escape belongs to the game (back, pause), not to raylib's built-in quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Options.TargetFps);
        var audio = AudioDevice.Open(ReportMissingAudio ? line => _log($"{Title}: {line}") : _ => { });
        AudioReady = audio.IsReady;

        int code = ExitCodes.Ok;
        try
        {
            WindowOpened?.Invoke();
            code = Loop(driver);
            WindowClosing?.Invoke();
        }
        catch (Exception e)
        {
            _log($"{Title}: stopped by an error: {e}");
            code = ExitCodes.Failed;
        }
        finally
        {
            audio.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }

    private int Loop(IFrameDriver driver)
    {
        int code = ExitCodes.Ok;
        FramesRun = 0;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            PollInput?.Invoke();
            driver.Step(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxDeltaSeconds));
            FramesRun++;

            // A close request seen now came from the previous frame's event poll; one more frame is
            // drawn so there is always a last frame to capture.
            bool last = FramesRun >= Options.Frames || driver.QuitRequested || Raylib.WindowShouldClose();

            Raylib.BeginDrawing();
            if (DrawFrame != null) DrawFrame();
            else Raylib.ClearBackground(Color.Black);
            if (last && Options.ScreenshotPath != null)
            {
                if (ScreenshotWriter.TrySave(Options.ScreenshotPath, out string error))
                    _log($"{Title}: screenshot saved to {Path.GetFullPath(Options.ScreenshotPath)}");
                else
                {
                    _log($"{Title}: {error}");
                    code = ExitCodes.Failed;
                }
            }
            Raylib.EndDrawing();
            if (last) break;
        }
        MeanFrameMilliseconds = clock.Elapsed.TotalMilliseconds / FramesRun;
        return code;
    }
}
