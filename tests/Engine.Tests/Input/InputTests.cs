/*
 * Drives the static Input class through the scripted device that host.Input() gives, and checks
 * what behaviours and tests read back for keys, mouse, wheel and touches. The order matters:
 * device calls made before a host.Step() are what that step's frame sees, and the values stay
 * readable after it. Watcher behaviours record one letter per Update, so a whole run is compared
 * as one string. The Input alias sits inside the namespace because the name would otherwise mean
 * the namespace's own last part, not the class.
 */
using System.Numerics;
using System.Text;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Input;

using Input = KitchenSiege.Engine.Input;

public class InputTests
{
    /// <summary>Writes one letter per Update: D down (and held), H held, U up, - nothing.</summary>
    private sealed class KeyWatcher : Behaviour
    {
        public Key Key;
        public readonly StringBuilder Seen = new();

        protected override void Update()
        {
            bool down = Input.GetKeyDown(Key), held = Input.GetKey(Key), up = Input.GetKeyUp(Key);
            // Held is tested before up, so a frame reporting both shows as H. A down without held
            // gives '?', which no expected string contains, so such a mismatch fails the test.
            Seen.Append(down && held ? 'D' : held ? 'H' : up ? 'U' : down ? '?' : '-');
        }
    }

    /// <summary>
    /// Uses the same letters as KeyWatcher, and also stores the pointer position at each Update, so
    /// entry n of both lists belongs to the same frame.
    /// </summary>
    private sealed class ButtonWatcher : Behaviour
    {
        public int Button;
        public readonly StringBuilder Seen = new();
        public readonly List<Vector2> Positions = new();

        protected override void Update()
        {
            bool down = Input.GetMouseButtonDown(Button), held = Input.GetMouseButton(Button), up = Input.GetMouseButtonUp(Button);
            Seen.Append(down && held ? 'D' : held ? 'H' : up ? 'U' : down ? '?' : '-');
            Positions.Add(Input.MousePosition);
        }
    }

    // Each letter of the script is done to the device before one step: p press, r release,
    // t tap (press and release before the frame sees it), . nothing.
    [Theory]
    [InlineData("p...", "DHHH")]
    [InlineData("p.r..", "DHU--")]
    [InlineData("t..", "DU-")]
    [InlineData("tt.", "DUD")]
    [InlineData("t.t", "DUD")]
    [InlineData("pp.r", "DHHU")]
    [InlineData("r.p", "--D")]
    [InlineData("prpr", "DUDU")]
    [InlineData("ttt", "DUD")]
    [InlineData("tttt..", "DUDUDU")]
    public void Key_edges_follow_the_script(string script, string expected)
    {
        var host = new HeadlessHost();
        var device = host.Input();
        var watcher = new GameObject("watcher").AddComponent<KeyWatcher>();
        watcher.Key = Key.Space;
        foreach (char c in script)
        {
            switch (c)
            {
                case 'p': device.Press(Key.Space); break;
                case 'r': device.Release(Key.Space); break;
                case 't': device.Tap(Key.Space); break;
            }
            // One step per letter, so the output is as long as the script. A tap needs two frames,
            // D then U, and one that arrives during the U waits: "tt." gives D for the first, U
            // while the second waits, then D. A press of a key already held adds no edge, hence
            // "pp.r" gives DHHU, and a release of a key that is up shows nothing.
            host.Step();
        }
        Assert.Equal(expected, watcher.Seen.ToString());
    }

    [Theory]
    [InlineData(Key.Alpha1)]
    [InlineData(Key.R)]
    [InlineData(Key.Escape)]
    [InlineData(Key.Left)]
    [InlineData(Key.F12)]
    [InlineData(Key.KeypadPeriod)]
    public void Each_key_is_its_own(Key key)
    {
        var host = new HeadlessHost();
        var device = host.Input();
        var watched = new GameObject("w").AddComponent<KeyWatcher>();
        watched.Key = key;
        var other = new GameObject("o").AddComponent<KeyWatcher>();
        // Switches to Enter if the row's own key is Space, so the two watchers never share a key.
        other.Key = key == Key.Space ? Key.Enter : Key.Space;

        device.Tap(key);
        host.Step(2);
        Assert.Equal("DU", watched.Seen.ToString());
        Assert.Equal("--", other.Seen.ToString());
    }

    [Fact]
    public void A_press_counts_as_down_in_every_fixed_step_and_update_of_its_frame_only()
    {
        var host = new HeadlessHost { FrameTime = 0.05f }; // two or three fixed steps a frame
        var device = host.Input();
        var log = new GameObject("fixed").AddComponent<FixedKeyLog>();
        device.Press(Key.E);
        host.Step();
        // The key stays pressed, so the second frame tells a held key from a new press: Downs must
        // stand still while Steps goes on. The steps are counted and not fixed at a number,
        // because 0.05 s holds 2.5 steps of 0.02 s.
        int firstFrameSteps = log.Downs;
        Assert.True(firstFrameSteps >= 2);
        Assert.Equal(firstFrameSteps, log.Steps);
        host.Step();
        Assert.Equal(firstFrameSteps, log.Downs);
        Assert.True(log.Steps > firstFrameSteps);
    }

    /// <summary>
    /// Counts its steps as well as the downs, so that a frame without new downs can be told from a
    /// frame in which no fixed step ran.
    /// </summary>
    private sealed class FixedKeyLog : Behaviour
    {
        public int Downs, Steps;
        protected override void FixedUpdate()
        {
            Steps++;
            if (Input.GetKeyDown(Key.E)) Downs++;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Mouse_buttons_have_edges_and_the_pointer_position_passes_through(int button)
    {
        var host = new HeadlessHost();
        var device = host.Input();
        var watcher = new GameObject("mouse").AddComponent<ButtonWatcher>();
        watcher.Button = button;
        var other = new GameObject("other").AddComponent<ButtonWatcher>();
        // Wraps round, so button 2 is paired with button 0.
        other.Button = (button + 1) % 3;

        device.MoveMouse(new Vector2(10, 20));
        device.MouseDown(button);
        host.Step();
        device.MoveMouse(new Vector2(30, 25));
        host.Step();
        device.MouseUp(button);
        host.Step();
        device.Click(new Vector2(500, 900), button);
        // A click is a press and release before one step, so it takes two frames to show, D then
        // U. With the three frames before it that makes DHUDU and five positions, the third
        // repeating (30, 25) because the release didn't move the pointer.
        host.Step(2);

        Assert.Equal("DHUDU", watcher.Seen.ToString());
        Assert.Equal("-----", other.Seen.ToString());
        Assert.Equal(new[] { new Vector2(10, 20), new Vector2(30, 25), new Vector2(30, 25), new Vector2(500, 900), new Vector2(500, 900) },
            watcher.Positions);
    }

    [Fact]
    public void Pointer_motion_and_wheel_are_per_frame()
    {
        var host = new HeadlessHost();
        var device = host.Input();
        device.MoveMouse(new Vector2(100, 100));
        // This frame sets the starting point, so the next delta is (130, 90) - (100, 100) = (30,
        // -10).
        host.Step();
        device.MoveMouse(new Vector2(130, 90));
        device.Scroll(new Vector2(0, 1));
        host.Step();
        Assert.Equal(new Vector2(30, -10), Input.MousePositionDelta);
        Assert.Equal(new Vector2(0, 1), Input.MouseScrollDelta);
        // Nothing is sent before this step, so both values must fall back to zero and not keep the
        // last frame's.
        host.Step();
        Assert.Equal(Vector2.Zero, Input.MousePositionDelta);
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
    }

    [Fact]
    public void Any_key_down_is_true_only_on_the_frame_something_went_down()
    {
        var host = new HeadlessHost();
        var device = host.Input();
        var seen = new StringBuilder();
        // Each device call below comes before Frame() on its line, so it counts in that frame's
        // digit. A release gives 0, while a mouse click gives 1 just like a key.
        void Frame() { host.Step(); seen.Append(Input.AnyKeyDown ? '1' : '0'); }

        Frame();
        device.Press(Key.A); Frame();
        Frame();                         // A still held: nothing new
        device.Press(Key.B); Frame();
        device.ReleaseAll(); Frame();
        device.Click(Vector2.Zero); Frame();
        Assert.Equal("010101", seen.ToString());
    }

    [Fact]
    public void The_mouse_held_down_and_dragged_is_never_a_touch()
    {
        var host = new HeadlessHost();
        var device = host.Input();
        device.MoveMouse(new Vector2(200, 300));
        device.MouseDown(0);
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            Assert.True(Input.GetMouseButton(0));
            Assert.Equal(0, Input.TouchCount);
            // Moves after the checks, so each new position is seen by the next pass. The pass with
            // i = 0 sends the starting position again, so the pointer first travels when i is 1.
            device.MoveMouse(new Vector2(200 + 20 * i, 300));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void A_finger_goes_through_began_moved_stationary_ended()
    {
        var host = new HeadlessHost();
        var device = host.Input();
        var phases = new List<(TouchPhase, Vector2, Vector2)>();
        void Frame()
        {
            host.Step();
            Assert.True(Input.TouchCount <= 1);
            // A frame without a touch adds nothing to the list, so its length also shows when the
            // finger is gone.
            if (Input.TouchCount == 1) { var t = Input.GetTouch(0); Assert.Equal(7, t.FingerId); phases.Add((t.Phase, t.Position, t.DeltaPosition)); }
        }

        device.TouchDown(7, new Vector2(10, 10)); Frame();
        device.TouchMove(7, new Vector2(15, 12)); Frame();
        Frame();
        device.TouchUp(7); Frame();
        // The finger must have left by now: a touch still reported here would add a fifth entry
        // and fail the comparison.
        Frame();

        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(10, 10), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(15, 12), new Vector2(5, 2)),
            (TouchPhase.Stationary, new Vector2(15, 12), Vector2.Zero),
            (TouchPhase.Ended, new Vector2(15, 12), Vector2.Zero),
        }, phases);
    }

    [Theory]
    [InlineData(false, TouchPhase.Ended)]
    [InlineData(true, TouchPhase.Canceled)]
    public void A_quick_tap_between_frames_still_begins_then_leaves(bool cancel, TouchPhase leaving)
    {
        var host = new HeadlessHost();
        var device = host.Input();
        device.TouchDown(1, new Vector2(5, 5));
        device.TouchDown(2, new Vector2(50, 5));
        // Both fingers are up before the first step, yet that frame must still report Began, with
        // Ended held back to the next. In the cancel row they stay down here and are cancelled
        // after the first step.
        if (!cancel) { device.TouchUp(1); device.TouchUp(2); }
        host.Step();
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(1).Phase);
        if (cancel) device.CancelTouches();
        host.Step();
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(leaving, Input.GetTouch(0).Phase);
        Assert.Equal(leaving, Input.GetTouch(1).Phase);
        // The leaving phase lasts one frame, after which both touches drop out of the count.
        host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.Up }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    [InlineData(new[] { Key.Up, Key.Right }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.W, Key.A, Key.S, Key.D }, 0f, 0f)]
    public void Arrow_keys_give_a_unit_direction(Key[] held, float x, float y)
    {
        var host = new HeadlessHost();
        var device = host.Input();
        foreach (var k in held) device.Press(k);
        host.Step();
        // Up and Right add to (1, 1), which is scaled to length 1, or 0.7071 each way, so
        // diagonals are no faster. Left and Right add to zero, which has no direction and must
        // come back as zero, not NaN.
        var d = Input.ArrowKeysDirection;
        Assert.Equal(x, d.X, 5);
        Assert.Equal(y, d.Y, 5);
    }

    [Fact]
    public void Without_a_device_nothing_is_held()
    {
        // host.Input() is left uncalled on purpose, as it would put a device in place.
        var host = new HeadlessHost();
        host.Step(3);
        Assert.False(Input.GetKey(Key.Space));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.AnyKeyDown);
    }

    [Fact]
    public void Asking_the_host_twice_gives_the_same_device()
    {
        var host = new HeadlessHost();
        // Tests may call host.Input() wherever they need it: a different device on the second call
        // would cut off the one already being scripted. It must also be the input module's own
        // device, or its events would not reach Input.
        Assert.Same(host.Input(), host.Input());
        Assert.Same(host.Input(), host.Runtime.GetModule<InputModule>().Device);
    }
}
