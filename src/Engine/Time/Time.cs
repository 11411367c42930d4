namespace KitchenSiege.Engine;

/// <summary>The clock of one runtime. The host steps it; nothing reads the wall clock.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Cap on fixed steps per frame, so a long frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public float DeltaTimeScaled { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double GameTime { get; internal set; }
    public double RealTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal double FixedAccumulator;
}

/// <summary>Read-only view of the current runtime's clock.</summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Current.Time;

    /// <summary>Scaled frame time; inside a fixed step, the fixed step length.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTimeScaled;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float GameTime => (float)S.GameTime;
    public static float UnscaledTime => (float)S.RealTime;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;
}

/// <summary>Application-wide settings the host honours.</summary>
public static class Application
{
    public static int TargetFrameRate { get => EngineRuntime.Current.TargetFrameRate; set => EngineRuntime.Current.TargetFrameRate = value; }
    public static void Quit() => EngineRuntime.Current.QuitRequested = true;
    public static bool IsHeadless => EngineRuntime.Current.IsHeadless;
}

/// <summary>Screen size in pixels (y up from the bottom), safe area and device model, as the host reports them.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.ScreenInfo.Width;
    public static int Height => EngineRuntime.Current.ScreenInfo.Height;
    public static Rect SafeArea => EngineRuntime.Current.ScreenInfo.SafeArea;
    public static string DeviceModel => EngineRuntime.Current.ScreenInfo.DeviceModel;
}

public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    private Rect? _safeArea;
    public Rect SafeArea { get => _safeArea ?? new Rect(0, 0, Width, Height); set => _safeArea = value; }
    public string DeviceModel { get; set; } = "Desktop";
}
