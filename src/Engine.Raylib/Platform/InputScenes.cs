using System.Globalization;
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.RaylibBackend;

/// <summary>
/// A scene to check the mouse in a real window: one big button, with every press, release and click of the
/// left button written to the log and counted on screen. Escape quits 30 frames later, so a test that clicks
/// from outside ends the run once it is done and still sees anything its last clicks set off.
/// </summary>
public static class InputScenes
{
    public const string InputCheck = "InputCheck";

    public const string ReadyLine = "input check: ready";
    public const string PressLine = "input check: press";
    public const string ReleaseLine = "input check: release";
    public const string ClickLine = "input check: click";

    /// <summary>Fills most of the 1080 x 1920 canvas, so a click anywhere near the middle of the window hits it.</summary>
    public static readonly Vector2 ButtonSize = new(900f, 1500f);

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(InputCheck, BuildInputCheck);

    public static void BuildInputCheck()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>().ClearColor = UiFactory.Style.Text;

        var canvas = UiFactory.CreateCanvas("Input Canvas");
        var button = UiFactory.CreateButton(canvas.Transform, "Tap", "Tap", ButtonSize, UiFactory.Style.Accent, fontSize: 90f);
        button.RectTransform.Place(UiAnchor.MiddleCenter, Vector2.Zero, ButtonSize);
        var counts = UiFactory.CreateText(canvas.Transform, "Counts", "", 56f, UiFactory.Style.Field);
        counts.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(0f, -90f), new Vector2(1000f, 100f));

        var probe = canvas.GameObject.AddComponent<InputCheckProbe>();
        probe.Counts = counts;
        button.OnClick.AddListener(probe.Clicked);
    }
}

/// <summary>Logs and counts what the left button does, as the game's own code sees it.</summary>
public sealed class InputCheckProbe : Behaviour
{
    // A few frames in, the window has its focus and first pointer position.
    private const int ReadyFrame = 5;
    private const int QuitDelayFrames = 30;

    private int _frames;
    private int _quitAtFrame = -1;
    private int _presses;
    private int _clicks;

    public Text? Counts { get; set; }

    public void Clicked()
    {
        _clicks++;
        Log.Info(InputScenes.ClickLine);
        ShowCounts();
    }

    protected override void Start() => ShowCounts();

    protected override void Update()
    {
        if (++_frames == ReadyFrame) Log.Info(InputScenes.ReadyLine);
        if (Input.GetMouseButtonDown(0))
        {
            _presses++;
            Log.Info(InputScenes.PressLine);
            ShowCounts();
        }
        if (Input.GetMouseButtonUp(0)) Log.Info(InputScenes.ReleaseLine);
        if (Input.GetKeyDown(Key.Escape) && _quitAtFrame < 0) _quitAtFrame = _frames + QuitDelayFrames;
        if (_frames == _quitAtFrame) Application.Quit();
    }

    private void ShowCounts()
    {
        if (Counts != null)
            Counts.TextValue = string.Create(CultureInfo.InvariantCulture, $"presses {_presses}   clicks {_clicks}");
    }
}
