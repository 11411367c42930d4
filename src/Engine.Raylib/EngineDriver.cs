namespace KitchenSiege.Engine.RaylibBackend;

using System.IO;
using KitchenSiege.Engine;
using Raylib_cs;

/// <summary>
/// Drives one engine runtime in the desktop window: saves in the data folder, a log file beside them, and the
/// backend layers (input, world, UI, audio) hooked into <see cref="DesktopHost"/>'s seams in their order.
/// </summary>
public sealed class EngineDriver : IFrameDriver, IDisposable
{
    public const string LogFileName = "KitchenSiege.log";

    /// <summary>Width : height of the game image; the window letterboxes it.</summary>
    public const float Aspect = 9f / 16f;

    private readonly List<IBackendLayer> _layers = new();
    private readonly FileLogSink _fileLog;

    public EngineRuntime Runtime { get; }
    public Viewport Viewport { get; private set; }
    public IReadOnlyList<IBackendLayer> Layers => _layers;

    private readonly bool _frameRateFixed;

    public EngineDriver(LaunchOptions options, int seed)
    {
        _frameRateFixed = options.TargetFpsFixed;
        Runtime = new EngineRuntime(headless: false, seed: seed);
        Runtime.Log.AddSink(new ConsoleLogSink());
        _fileLog = new FileLogSink(Path.Combine(options.DataDir, LogFileName));
        _fileLog.Write(LogLevel.Info, $"KitchenSiege started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC");
        Runtime.Log.AddSink(_fileLog);
        // Loaded once the log file is open, so what goes wrong with the save file is in it.
        Runtime.Preferences = new FilePreferences(options.DataDir);
        Runtime.ScreenInfo.DeviceModel = $"Desktop ({Environment.OSVersion.Platform})";
        Runtime.TargetFrameRate = options.TargetFps;
    }

    public void AddLayer(IBackendLayer layer)
    {
        int i = 0;
        while (i < _layers.Count && _layers[i].Order <= layer.Order) i++;
        _layers.Insert(i, layer);
    }

    /// <summary>Connect the layers to the host's window seams.</summary>
    public void Attach(DesktopHost host)
    {
        // The engine's audio module logs "running silent" itself, into the log file too.
        if (_layers.Exists(l => l is RaylibAudioLayer)) host.ReportMissingAudio = false;
        host.WindowOpened = () =>
        {
            UpdateViewport();
            foreach (var l in _layers) l.Init(Runtime);
        };
        int appliedFps = Runtime.TargetFrameRate;
        host.PollInput = () =>
        {
            // The game may change the frame-rate target at run time (its bootstrap asks for 60),
            // unless the command line fixed it.
            if (Runtime.TargetFrameRate != appliedFps && !_frameRateFixed)
            {
                appliedFps = Runtime.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(appliedFps, 0));
            }
            UpdateViewport();
            foreach (var l in _layers) l.BeforeStep(Runtime, Viewport);
        };
        host.DrawFrame = () =>
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 20, 18, 255));
            foreach (var l in _layers) l.Draw(Runtime, Viewport);
        };
        host.WindowClosing = () =>
        {
            foreach (var l in _layers) l.Shutdown();
            Runtime.Preferences.Flush();
        };
    }

    /// <summary>The largest 9 : 16 rectangle centred in the window.</summary>
    public static Viewport Letterbox(int windowWidth, int windowHeight)
    {
        int w = windowWidth, h = windowHeight;
        if (w > h * Aspect) w = (int)MathF.Round(h * Aspect);
        else h = (int)MathF.Round(w / Aspect);
        return new Viewport((windowWidth - w) / 2, (windowHeight - h) / 2, Math.Max(w, 1), Math.Max(h, 1));
    }

    private void UpdateViewport()
    {
        Viewport = Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Runtime.ScreenInfo.Width = Viewport.Width;
        Runtime.ScreenInfo.Height = Viewport.Height;
    }

    /// <summary>Writes a line of the program's own (a failed start, a bad scene) into the log file only.</summary>
    public void WriteToLogFile(string line) => _fileLog.Write(LogLevel.Info, line);

    public void Step(float deltaSeconds) => Runtime.Step(deltaSeconds);

    public bool QuitRequested => Runtime.QuitRequested;

    public void Dispose() => _fileLog.Dispose();
}
