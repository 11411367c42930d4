/*
 * Sets the screen's size, safe area and device model by hand, then checks the lens, canvas and bar
 * values that the sizing components leave. The camera and canvas sizers read the screen as they
 * wake, so it must be set before they are built. The top bar moves only in the next frame, and the
 * button test sends a press and a release through the scripted pointer with a step after each.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

/// <summary>The screen sizers on a scripted screen, and the press scale on a real pointer press.</summary>
public sealed class ScreenUtilitiesTests
{
    private readonly GameFixture _game = new();

    private ScreenInfo ScreenInfo => _game.Runtime.ScreenInfo;

    private void ScreenOf(int width, int height)
    {
        ScreenInfo.Width = width;
        ScreenInfo.Height = height;
    }

    /// <summary>Objects made inside wake together at the end, after the test has set their editor data.</summary>
    private void Build(Action make)
    {
        _game.Runtime.MakeCurrent();
        _game.Runtime.Scenes.BeginBuild();
        make();
        _game.Runtime.Scenes.EndBuild();
    }

    // 1080 × 2400 is past twice as tall: fixed lens. The others scale the default size by the ratio; the canvas
    // grows only past the base ratio of 1.77, which 1080 × 1920 (1.778) just passes.
    [Theory]
    [InlineData(1080, 2400, 11.04f, 11.04f, 2410.4f)]
    [InlineData(1080, 1920, null, 5.031f, 1928.5f)]
    [InlineData(1536, 2048, null, 3.773f, 1920f)]
    public void The_sizers_follow_the_screen_ratio_as_a_float(int width, int height, float? fieldOfView,
        float orthoSize, float canvasHeight)
    {
        // Must come before Build: no frame is stepped afterwards, so the sizers have one chance to
        // read the size, when they wake.
        ScreenOf(width, height);
        CameraRig rig = null!;
        CanvasScaler scaler = null!;
        Build(() =>
        {
            rig = new GameObject("Rig").AddComponent<CameraRig>();
            // A known starting value, so that a row with null can show the field of view was left
            // alone.
            rig.Lens.FieldOfView = 55f;
            rig.GameObject.AddComponent<CamResizer>().VirtualCamera = rig;
            var canvas = UiFactory.CreateCanvas("Canvas");
            scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
            canvas.GameObject.AddComponent<CanvasResizer>();
        });

        Assert.Equal(fieldOfView ?? 55f, rig.Lens.FieldOfView, 3);
        // The two scaled rows are the ratio times 2.83: 1920 / 1080 gives 5.031 and 2048 / 1536
        // gives 3.773. The tall screen, at 2.22, takes the fixed 11.04.
        Assert.Equal(orthoSize, rig.Lens.OrthographicSize, 2);
        // Past the base ratio the height is 1920 × ratio / 1.77, so 1080 × 2400 gives about
        // 2410.5, within the one pixel allowed. The ratio of 1.33 is below the base and keeps
        // 1920.
        Assert.Equal(new Vector2(1080f, canvasHeight), scaler.ReferenceResolution, new Vector2Near(1f));
        Assert.Equal(new Vector3(0.01f), scaler.Transform.LocalScale);
    }

    [Fact]
    public void The_resolution_control_sets_both_lens_values()
    {
        var rig = new GameObject("Rig").AddComponent<CameraRig>();
        var resizer = rig.GameObject.AddComponent<CamResizer>();
        resizer.VirtualCamera = rig;
        resizer.ChangeResolution();
        // The direct call sets 10.04, which is a different value from the 11.04 that waking gives
        // on a tall screen.
        Assert.Equal((10.04f, 10.04f), (rig.Lens.FieldOfView, rig.Lens.OrthographicSize));
    }

    // A notch band of 100 px at the top of a 2400 px screen: half of it, downwards.
    [Theory]
    [InlineData("ANE-LX1", 2300f, -85f)]
    [InlineData("ane-lx1", 2400f, -85f)]
    [InlineData("HUAWEI ANE-AL00", 2400f, -85f)]
    [InlineData("Desktop (Unix)", 2300f, -50f)]
    [InlineData("Desktop (Unix)", 2400f, 0f)]
    [InlineData("PANE", 2400f, 0f)]
    public void The_top_bar_moves_below_the_notch(string model, float safeTop, float offset)
    {
        ScreenOf(1080, 2400);
        // Names with "ANE-" in them, in upper or lower case, expect a fixed 85 down whatever the
        // safe area says. "PANE" gets the ordinary result.
        ScreenInfo.DeviceModel = model;
        // The area begins at 120, so its height is cut by 120 to put its top at safeTop: 120 +
        // 2180 = 2300. The gap of 120 at the bottom must not move the bar.
        ScreenInfo.SafeArea = new Rect(0f, 120f, 1080f, safeTop - 120f);
        var canvas = UiFactory.CreateCanvas("Canvas");
        var bar = UiFactory.CreateRect(canvas.Transform, "TopBar");
        bar.Place(UiAnchor.UpperCenter, new Vector2(30f, -40f), new Vector2(1080f, 200f));
        bar.GameObject.AddComponent<SafeAreaTopResizer>();
        // Adding the component moves nothing yet; the step below does.
        Assert.Equal(new Vector2(30f, -40f), bar.AnchoredPosition);

        _game.Step();

        // The sideways offset of 30 is reset to 0, while the notch offset is added to the bar's
        // own height: -40 - 50 = -90.
        Assert.Equal(new Vector2(0f, -40f + offset), bar.AnchoredPosition);
    }

    // The press goes through the event system like any finger: the button's own handler and the scale both get it.
    [Theory]
    [InlineData(true, false, 1f)]
    [InlineData(true, true, 0.91f)]
    [InlineData(false, false, 0.91f)]
    public void A_press_shrinks_the_button_unless_it_must_be_interactable_and_is_not(bool onlyInteractable,
        bool interactable, float pressedScale)
    {
        var pointer = _game.Host.Input();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var button = UiFactory.CreateButton(canvas.Transform, "Play", "Play", new Vector2(400f, 200f));
        button.RectTransform.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(400f, 200f));
        button.Interactable = interactable;
        // A resting scale other than 1 shows that the press multiplies it: 2 × 0.91 = 1.82. A
        // fixed pressed scale would fail.
        button.Transform.LocalScale = new Vector3(2f);
        ScaleTouchBtn.AddTo(button, onlyInteractable);
        _game.Step();

        // The point has to fall on the centred button, or the press would not reach it.
        pointer.MoveMouse(new Vector2(540f, 960f));
        pointer.MouseDown(0);
        _game.Step();
        Assert.Equal(new Vector3(2f * pressedScale), button.Transform.LocalScale);

        pointer.MouseUp(0);
        _game.Step();
        // The release must bring back the button's own scale of 2, not 1.
        Assert.Equal(new Vector3(2f), button.Transform.LocalScale);
    }

    [Fact]
    public void The_plane_tool_turns_the_material_opaque_white()
    {
        // Starts coloured and see-through, so the test shows that both the colour and the alpha
        // are replaced.
        var material = new Material(UiTheme.Carrot.WithAlpha(0.3f));
        var tools = new GameObject("Tools").AddComponent<Tools>();
        tools.MaterialBGPlane = material;
        tools.ShowPlane();
        Assert.Equal(new Color(1f, 1f, 1f, 1f), material.Color);
    }

    private sealed class Vector2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code. With a tolerance no hash of the
        /// coordinates can promise that, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
