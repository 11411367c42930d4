/*
 * Checks how raw window state (mouse, touches and keys) becomes what game code reads through
 * Input. The frame tests put a FakeWindow into the InputModule of a HeadlessHost; stepping the
 * host polls it, NextFrame plays the user, and Fill maps the result into a 540x960 image.
 * Assertions then read the static Input, so the device and its script must be in place before the
 * step they test.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Input;

using Input = KitchenSiege.Engine.Input;

/// <summary>
/// Inside this namespace the bare name Input would mean the namespace itself; the alias declared
/// above makes it mean the engine's Input.
/// </summary>
public class WindowInputTests
{
    /// <summary>Stands in for the window backend: raw window state, mapped into a 540x960 image drawn at (30, 20) of the window.</summary>
    private sealed class FakeWindow : IInputDevice
    {
        public readonly WindowInput Raw = new();
        public Rect GameImage = new(30, 20, 540, 960);
        /// <summary>
        /// Runs on each poll until replaced, so a script states what is held anew for each frame;
        /// null leaves the frame without input.
        /// </summary>
        public Action<WindowInput>? NextFrame;

        public void Poll(InputSnapshot snapshot)
        {
            // BeginFrame has to come before the script and Fill after it: the script writes into
            // the new frame, and Fill reads what it wrote.
            Raw.BeginFrame();
            NextFrame?.Invoke(Raw);
            Raw.Fill(snapshot, GameImage, 540, 960);
        }
    }

    /// <summary>
    /// Expected values follow x = (window x - image left) * w / image width and y = h - (window y -
    /// image top) * h / image height. In the scaled row, (270, 240) doubles to (540, 480) and flips
    /// to 1920 - 480 = 1440. The last row shows that points outside the image are not clamped: 50 -
    /// 100 gives -50.
    /// </summary>
    public static IEnumerable<object[]> Corners() => new[]
    {
        new object[] { new Rect(30, 20, 540, 960), 540, 960, new Vector2(30, 20), new Vector2(0, 960) },         // top-left of the image
        new object[] { new Rect(30, 20, 540, 960), 540, 960, new Vector2(30, 980), new Vector2(0, 0) },          // bottom-left
        new object[] { new Rect(30, 20, 540, 960), 540, 960, new Vector2(570, 980), new Vector2(540, 0) },       // bottom-right
        new object[] { new Rect(30, 20, 540, 960), 540, 960, new Vector2(300, 500), new Vector2(270, 480) },     // centre
        new object[] { new Rect(0, 0, 540, 960), 1080, 1920, new Vector2(270, 240), new Vector2(540, 1440) },    // image scaled up
        new object[] { new Rect(100, 0, 400, 800), 400, 800, new Vector2(50, 100), new Vector2(-50, 700) },      // over the left bar
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Window_pixels_map_into_the_game_image_with_y_up(Rect image, int w, int h, Vector2 window, Vector2 expected)
    {
        Assert.Equal(expected, WindowInput.WindowToScreen(window, image, w, h));
    }

    [Fact]
    public void A_desktop_window_reports_the_mouse_and_never_its_touch_mirror()
    {
        var host = new HeadlessHost();
        var window = new FakeWindow();
        host.Runtime.GetModule<InputModule>().Device = window;
        // Window toolkits report a held mouse as touch point 0 as well; the desktop must ignore it.
        window.NextFrame = raw =>
        {
            raw.MouseWindowPosition = new Vector2(330, 500);
            raw.SetMouseButton(0, true);
            raw.AddTouch(0, new Vector2(330, 500));
        };
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(300, 480), Input.MousePosition);
        Assert.Equal(0, Input.TouchCount);
        host.Step();
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_touch_screen_reports_fingers_in_screen_pixels()
    {
        var host = new HeadlessHost();
        var window = new FakeWindow();
        window.Raw.IsTouchScreen = true;
        host.Runtime.GetModule<InputModule>().Device = window;
        // (30, 980) is the bottom-left corner of the image, hence the zero position expected
        // below.
        window.NextFrame = raw => raw.AddTouch(3, new Vector2(30, 980));
        host.Step();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(new Touch(3, Vector2.Zero, Vector2.Zero, TouchPhase.Began), Input.GetTouch(0));
    }

    [Fact]
    public void A_press_over_the_letterbox_bar_is_ignored_until_released()
    {
        var host = new HeadlessHost();
        var window = new FakeWindow();
        host.Runtime.GetModule<InputModule>().Device = window;
        var pointer = new Vector2(10, 500); // left of the image
        bool held = true;
        window.NextFrame = raw => { raw.MouseWindowPosition = pointer; raw.SetMouseButton(0, held); };

        host.Step();
        Assert.False(Input.GetMouseButton(0));
        pointer = new Vector2(300, 500); // dragged onto the image: still the same press
        host.Step();
        Assert.False(Input.GetMouseButton(0));
        held = false;
        // The press began on the bar, so its release must not surface either; a lone button-up
        // would reach the game without its button-down.
        host.Step();
        Assert.False(Input.GetMouseButtonUp(0));
        held = true;
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void Held_keys_pass_through()
    {
        var host = new HeadlessHost();
        var window = new FakeWindow();
        host.Runtime.GetModule<InputModule>().Device = window;
        window.NextFrame = raw => { raw.SetKey(Key.S, true); raw.SetKey(Key.Alpha3, true); };
        host.Step();
        Assert.True(Input.GetKeyDown(Key.S));
        Assert.True(Input.GetKeyDown(Key.Alpha3));
        Assert.False(Input.GetKey(Key.Alpha4));
        // With no script the second frame never sets the keys again, and a key that was down but
        // is not set again must read as released.
        window.NextFrame = null;
        host.Step();
        Assert.True(Input.GetKeyUp(Key.S));
    }
}
