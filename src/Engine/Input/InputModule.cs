using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Takes one snapshot from the device at the start of every frame and keeps the one before it, so "down
/// this frame" and "up this frame" come out the same whichever device fed them.
/// </summary>
public sealed class InputModule : EngineModule
{
    private InputSnapshot _current = new();
    private InputSnapshot _previous = new();
    private readonly Touch[] _touches = new Touch[InputSnapshot.MaxTouches * 2];
    private int _touchCount;
    private Vector2 _mouseDelta;
    private bool _anyKeyDown;
    private IInputDevice _device = NullInputDevice.Instance;

    public override int Order => -100;

    /// <summary>The device polled each frame. Setting null detaches it; held state then drops on the next frame.</summary>
    public IInputDevice Device
    {
        get => _device;
        set => _device = value ?? NullInputDevice.Instance;
    }

    /// <summary>What the device reported this frame.</summary>
    public InputSnapshot Current => _current;

    protected internal override void FrameStart()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _current.MousePosition = _previous.MousePosition;
        _device.Poll(_current);
        _mouseDelta = _current.MousePosition - _previous.MousePosition;
        BuildTouches();
        _anyKeyDown = ComputeAnyDown();
    }

    public bool GetKey(Key key) => _current.IsKeyHeld(key);
    public bool GetKeyDown(Key key) => _current.IsKeyHeld(key) && !_previous.IsKeyHeld(key);
    public bool GetKeyUp(Key key) => !_current.IsKeyHeld(key) && _previous.IsKeyHeld(key);

    public bool GetMouseButton(int button) => _current.IsMouseButtonHeld(button);
    public bool GetMouseButtonDown(int button) => _current.IsMouseButtonHeld(button) && !_previous.IsMouseButtonHeld(button);
    public bool GetMouseButtonUp(int button) => !_current.IsMouseButtonHeld(button) && _previous.IsMouseButtonHeld(button);

    public Vector2 MousePosition => _current.MousePosition;
    public Vector2 MousePositionDelta => _mouseDelta;
    public Vector2 MouseScrollDelta => _current.MouseScrollDelta;
    public bool AnyKeyDown => _anyKeyDown;

    /// <summary>Fingers held this frame plus those that left this frame (phase Ended or Canceled).</summary>
    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touchCount} touches this frame");
        return _touches[index];
    }

    private void BuildTouches()
    {
        _touchCount = 0;
        var cur = _current;
        var prev = _previous;
        for (int i = 0; i < cur.TouchCount; i++)
        {
            int id = cur.TouchIds[i];
            Vector2 pos = cur.TouchPositions[i];
            int p = prev.FindTouch(id);
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (p < 0) phase = TouchPhase.Began;
            else
            {
                delta = pos - prev.TouchPositions[p];
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            _touches[_touchCount++] = new Touch(id, pos, delta, phase);
        }
        var gone = cur.TouchesCanceled ? TouchPhase.Canceled : TouchPhase.Ended;
        for (int i = 0; i < prev.TouchCount; i++)
        {
            int id = prev.TouchIds[i];
            if (cur.FindTouch(id) >= 0) continue;
            _touches[_touchCount++] = new Touch(id, prev.TouchPositions[i], Vector2.Zero, gone);
        }
    }

    private bool ComputeAnyDown()
    {
        var cur = _current.Keys;
        var prev = _previous.Keys;
        for (int i = 1; i < cur.Length; i++) if (cur[i] && !prev[i]) return true;
        for (int b = 0; b < InputSnapshot.MouseButtonCount; b++)
            if (_current.Buttons[b] && !_previous.Buttons[b]) return true;
        return false;
    }
}

/// <summary>Keys, mouse and touches of the current frame, read from the running engine's input module.</summary>
public static class Input
{
    private static InputModule M => EngineRuntime.Current.GetModule<InputModule>();

    public static bool GetKey(Key key) => M.GetKey(key);
    public static bool GetKeyDown(Key key) => M.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => M.GetKeyUp(key);

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => M.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => M.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => M.GetMouseButtonUp(button);

    /// <summary>Pointer in screen pixels, x right, y up from the bottom of the game image (Screen.Width x Screen.Height).</summary>
    public static Vector2 MousePosition => M.MousePosition;
    /// <summary>How far the pointer moved since the last frame.</summary>
    public static Vector2 MousePositionDelta => M.MousePositionDelta;
    public static Vector2 MouseScrollDelta => M.MouseScrollDelta;

    /// <summary>Fingers on the screen. On the desktop always 0: the mouse is the pointer and is not reported as a touch.</summary>
    public static int TouchCount => M.TouchCount;
    public static Touch GetTouch(int index) => M.GetTouch(index);

    /// <summary>Some key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown => M.AnyKeyDown;

    /// <summary>The arrow keys as a direction: x right, y up, each -1, 0 or 1, diagonals normalised.</summary>
    public static Vector2 ArrowKeysDirection
    {
        get
        {
            var m = M;
            float x = (m.GetKey(Key.Right) ? 1f : 0f) - (m.GetKey(Key.Left) ? 1f : 0f);
            float y = (m.GetKey(Key.Up) ? 1f : 0f) - (m.GetKey(Key.Down) ? 1f : 0f);
            var v = new Vector2(x, y);
            return x != 0f && y != 0f ? Vector2.Normalize(v) : v;
        }
    }
}
