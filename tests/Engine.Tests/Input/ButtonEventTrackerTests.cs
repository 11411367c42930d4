using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Engine.RaylibBackend;

namespace KitchenSiege.Engine.Tests.Input;

public class ButtonEventTrackerTests
{
    /// <summary>Hands over, at each read, the presses ('p') and releases ('r') scripted for that frame.</summary>
    private sealed class ScriptedButtonSource : IButtonEventSource
    {
        private readonly Queue<string> _frames = new();

        public void Next(string events) => _frames.Enqueue(events);

        public void ReadInto(ButtonEventTracker tracker)
        {
            if (!_frames.TryDequeue(out string? events)) return;
            foreach (char c in events)
            {
                if (c == 'p') tracker.Press();
                else if (c == 'r') tracker.Release();
            }
        }

        public void Dispose() { }
    }

    /// <summary>
    /// Each frame is "events/window": what the source heard since the last frame, then whether the window's own
    /// state had the button held ('1') or not ('0'). The result is one digit per frame, held or not.
    /// </summary>
    private static string Run(params string[] frames)
    {
        var source = new ScriptedButtonSource();
        var tracker = new ButtonEventTracker();
        var shown = new System.Text.StringBuilder();
        foreach (string frame in frames)
        {
            string[] parts = frame.Split('/');
            source.Next(parts[0]);
            source.ReadInto(tracker);
            shown.Append(tracker.NextFrame(parts[1] == "1") ? '1' : '0');
        }
        return shown.ToString();
    }

    [Theory]
    // A tap between two frames that the window never saw: held one frame, up the next.
    [InlineData("100", "pr/0", "/0", "/0")]
    // The window saw the press but not yet the release: still one press, not a second one from its state.
    [InlineData("100", "pr/1", "/0", "/0")]
    // Held across frames: held from the frame the press came, up from the frame the release came.
    [InlineData("011100", "/0", "p/0", "/1", "/1", "r/1", "/0")]
    // Two taps in one frame: two presses, each after a frame up.
    [InlineData("101000", "prpr/0", "/0", "/0", "/0", "/0", "/0")]
    // Let go and pressed again within one frame while held: a frame up, then held again.
    [InlineData("11011", "p/1", "/1", "rp/1", "/1", "/1")]
    // A tap after a tap still waiting for its frame up.
    [InlineData("10100", "pr/0", "pr/0", "/0", "/0", "/0")]
    // No events at all: exactly the window's state, as with no source.
    [InlineData("01101", "/0", "/1", "/1", "/0", "/1")]
    // A press the source did not count (the click that focused the window) still comes through the window.
    [InlineData("0110", "/0", "/1", "/1", "/0")]
    // A release the source missed: the window's state lets go.
    [InlineData("110", "p/1", "/1", "/0")]
    // A release with no press before it (pressed outside the window) does nothing.
    [InlineData("000", "r/0", "/0", "/0")]
    // A backlog of taps is cut to the few that fit, not replayed for seconds.
    [InlineData("1010101000", "prprprprprpr/0", "/0", "/0", "/0", "/0", "/0", "/0", "/0", "/0", "/0")]
    public void Every_press_shows_as_a_held_frame_after_a_frame_up(string expected, params string[] frames)
    {
        Assert.Equal(expected, Run(frames));
    }

    /// <summary>The window backend's part headless: tracker and window mapping in front of the engine's input.</summary>
    private sealed class TappingWindow : IInputDevice
    {
        public readonly ScriptedButtonSource Source = new();
        private readonly ButtonEventTracker _tracker = new();
        private readonly WindowInput _raw = new();

        public void Poll(InputSnapshot snapshot)
        {
            _raw.BeginFrame();
            Source.ReadInto(_tracker);
            // The window's state never sees a tap that falls between two frames.
            _raw.SetMouseButton(0, _tracker.NextFrame(false));
            _raw.MouseWindowPosition = new Vector2(540, 960);
            _raw.Fill(snapshot, new Rect(0, 0, 1080, 1920), 1080, 1920);
        }
    }

    [Theory]
    [InlineData("pr", 1)]
    [InlineData("prpr", 2)]
    public void Taps_between_two_frames_click_a_button_once_each(string events, int clicks)
    {
        var host = new HeadlessHost();
        host.Runtime.ScreenInfo.Width = 1080;
        host.Runtime.ScreenInfo.Height = 1920;
        var window = new TappingWindow();
        host.Runtime.GetModule<InputModule>().Device = window;
        var canvas = UiFactory.CreateCanvas("Canvas");
        var button = UiFactory.CreateButton(canvas.Transform, "Play", "Play", new Vector2(600, 300));
        button.RectTransform.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(600, 300));
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        host.Step();

        window.Source.Next(events);
        for (int i = 0; i < 8; i++) host.Step();

        Assert.Equal(clicks, clicked);
    }
}
