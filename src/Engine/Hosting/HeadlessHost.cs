namespace KitchenSiege.Engine;

/// <summary>
/// Runs the engine without a window: for tests and tools. Steps frames with a fixed frame time and never
/// touches the platform. Scripted input comes through the input module.
/// </summary>
public sealed class HeadlessHost
{
    public EngineRuntime Runtime { get; }
    public CapturingLogSink LogSink { get; } = new();
    public float FrameTime { get; set; } = 1f / 60f;
    public MemoryPreferences Preferences { get; }

    public HeadlessHost(int seed = 12345, MemoryPreferences? preferences = null, bool echoLog = false)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Runtime = new EngineRuntime(headless: true, seed: seed, preferences: Preferences);
        Runtime.Log.AddSink(LogSink);
        if (echoLog) Runtime.Log.AddSink(new ConsoleLogSink());
        Runtime.ScreenInfo.Width = 1080;
        Runtime.ScreenInfo.Height = 1920;
    }

    public SceneManager Scenes => Runtime.Scenes;

    /// <summary>Build a registered scene now; its objects wake as it is built and start on the first step.</summary>
    public void LoadScene(string name) { Runtime.MakeCurrent(); Runtime.Scenes.LoadSceneNow(name); }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Step whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Step until the condition holds or the frame budget runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Step(FrameTime);
        }
        return condition();
    }
}
