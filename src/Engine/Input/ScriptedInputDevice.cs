using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Input typed in by a test. Changes take effect at the next frame's snapshot. A press released before any
/// frame saw it still shows for one frame, and a press right after one shows after a frame up, so no tap
/// is lost or merged between two steps.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly bool[] _keys = new bool[InputSnapshot.KeyCount];
    private readonly bool[] _unseenKeyPress = new bool[InputSnapshot.KeyCount];
    private readonly bool[] _buttons = new bool[InputSnapshot.MouseButtonCount];
    private readonly bool[] _unseenButtonPress = new bool[InputSnapshot.MouseButtonCount];
    private readonly bool[] _reportedKeys = new bool[InputSnapshot.KeyCount];
    private readonly bool[] _reportedButtons = new bool[InputSnapshot.MouseButtonCount];
    private readonly List<Finger> _fingers = new();
    private Vector2 _mouse;
    private Vector2 _scroll;
    private bool _cancelTouches;

    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public bool Down;
        public bool Seen;
    }

    public Vector2 MousePosition => _mouse;

    public void Press(Key key)
    {
        int i = Index(key);
        if (i <= 0) return;
        if (!_keys[i]) _unseenKeyPress[i] = true;
        _keys[i] = true;
    }

    public void Release(Key key)
    {
        int i = Index(key);
        if (i > 0) _keys[i] = false;
    }

    /// <summary>Down at the next frame, up at the one after.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    public bool IsHeld(Key key) { int i = Index(key); return i > 0 && _keys[i]; }

    public void MoveMouse(Vector2 position) => _mouse = position;

    public void MouseDown(int button)
    {
        if ((uint)button >= InputSnapshot.MouseButtonCount) return;
        if (!_buttons[button]) _unseenButtonPress[button] = true;
        _buttons[button] = true;
    }

    public void MouseUp(int button)
    {
        if ((uint)button < InputSnapshot.MouseButtonCount) _buttons[button] = false;
    }

    /// <summary>Move there, then press and release: down at the next frame, up at the one after.</summary>
    public void Click(Vector2 position, int button = 0)
    {
        MoveMouse(position);
        MouseDown(button);
        MouseUp(button);
    }

    /// <summary>Wheel movement reported by the next frame only.</summary>
    public void Scroll(Vector2 delta) => _scroll += delta;

    public void TouchDown(int fingerId, Vector2 position)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == fingerId) { var f = _fingers[i]; f.Position = position; f.Down = true; _fingers[i] = f; return; }
        _fingers.Add(new Finger { Id = fingerId, Position = position, Down = true });
    }

    public void TouchMove(int fingerId, Vector2 position)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == fingerId) { var f = _fingers[i]; f.Position = position; _fingers[i] = f; return; }
    }

    public void TouchUp(int fingerId)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == fingerId) { var f = _fingers[i]; f.Down = false; _fingers[i] = f; return; }
    }

    /// <summary>Every finger leaves at the next frame with phase Canceled.</summary>
    public void CancelTouches()
    {
        for (int i = 0; i < _fingers.Count; i++) { var f = _fingers[i]; f.Down = false; _fingers[i] = f; }
        _cancelTouches = true;
    }

    /// <summary>Let go of everything.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        for (int i = 0; i < _fingers.Count; i++) { var f = _fingers[i]; f.Down = false; _fingers[i] = f; }
    }

    public void Poll(InputSnapshot snapshot)
    {
        for (int i = 1; i < _keys.Length; i++) snapshot.Keys[i] = Report(_keys, _unseenKeyPress, _reportedKeys, i);
        for (int b = 0; b < _buttons.Length; b++) snapshot.Buttons[b] = Report(_buttons, _unseenButtonPress, _reportedButtons, b);
        snapshot.MousePosition = _mouse;
        snapshot.MouseScrollDelta = _scroll;
        _scroll = Vector2.Zero;

        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            if (f.Down || !f.Seen) snapshot.AddTouch(f.Id, f.Position);
        }
        // Fingers reported once and lifted are gone; those lifted before being seen go next frame.
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            if (!f.Down && f.Seen) { _fingers.RemoveAt(i); continue; }
            f.Seen = true;
            _fingers[i] = f;
        }
        snapshot.TouchesCanceled = _cancelTouches;
        _cancelTouches = false;
    }

    // A new press of something the last frame saw held needs a frame up in between, or it would have no
    // down edge; it is kept for the frame after.
    private static bool Report(bool[] held, bool[] unseenPress, bool[] reported, int i)
    {
        bool value;
        if (unseenPress[i] && reported[i]) value = false;
        else
        {
            value = held[i] || unseenPress[i];
            unseenPress[i] = false;
        }
        reported[i] = value;
        return value;
    }

    private static int Index(Key key) => (int)key < InputSnapshot.KeyCount ? (int)key : -1;
}

public static class HeadlessHostInputExtensions
{
    /// <summary>The scripted device of this host's input module, installed the first time it is asked for.</summary>
    public static ScriptedInputDevice Input(this HeadlessHost host)
    {
        var module = host.Runtime.GetModule<InputModule>();
        if (module.Device is ScriptedInputDevice scripted) return scripted;
        scripted = new ScriptedInputDevice();
        module.Device = scripted;
        return scripted;
    }
}
