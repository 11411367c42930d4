using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.RaylibBackend;

// Inside the namespace so raylib's types win over same-named engine types.
using Raylib_cs;

/// <summary>
/// Reads raylib's keyboard and mouse into the engine's input snapshot, with the pointer in the game image's
/// pixels (y up). raylib also reports a held mouse as touch point 0 on the desktop; that is not read here,
/// so the mouse is the one pointer. The left button also hears every press and release from
/// <see cref="ButtonSource"/> when there is one, so a tap shorter than a frame is not lost.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice, IDisposable
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly MouseButton[] Buttons =
        [MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra];

    private readonly WindowInput _raw = new();
    private readonly ButtonEventTracker _leftButton = new();
    private readonly EngineRuntime _runtime;

    public RaylibInputDevice(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Where the game image is drawn in the window; set by the input layer every frame.</summary>
    public Viewport Viewport { get; set; }

    /// <summary>Only for a real touch screen build; the desktop leaves it off.</summary>
    public bool ReadTouches { get => _raw.IsTouchScreen; set => _raw.IsTouchScreen = value; }

    /// <summary>Left-button events beside raylib's state; without one the button is polled only. Owned: disposed with the device.</summary>
    public IButtonEventSource? ButtonSource { get; set; }

    public void Poll(InputSnapshot snapshot)
    {
        _raw.BeginFrame();
        for (int k = 1; k < KeyMap.Length; k++)
        {
            var rk = KeyMap[k];
            if (rk != KeyboardKey.Null && Raylib.IsKeyDown(rk)) _raw.SetKey((Key)k, true);
        }
        ButtonSource?.ReadInto(_leftButton);
        _raw.SetMouseButton(0, _leftButton.NextFrame(Raylib.IsMouseButtonDown(Buttons[0])));
        for (int b = 1; b < Buttons.Length; b++)
            if (Raylib.IsMouseButtonDown(Buttons[b])) _raw.SetMouseButton(b, true);
        _raw.MouseWindowPosition = Raylib.GetMousePosition();
        _raw.Wheel = Raylib.GetMouseWheelMoveV();
        if (_raw.IsTouchScreen)
        {
            int n = Raylib.GetTouchPointCount();
            for (int i = 0; i < n; i++) _raw.AddTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        }
        var vp = Viewport;
        var screen = _runtime.ScreenInfo;
        _raw.Fill(snapshot, new Rect(vp.X, vp.Y, vp.Width, vp.Height), screen.Width, screen.Height);
    }

    public void Dispose()
    {
        ButtonSource?.Dispose();
        ButtonSource = null;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        int max = 0;
        foreach (Key k in Enum.GetValues<Key>()) max = Math.Max(max, (int)k);
        var map = new KeyboardKey[max + 1];
        foreach (Key k in Enum.GetValues<Key>()) map[(int)k] = ToRaylib(k);
        return map;
    }

    public static KeyboardKey ToRaylib(Key key)
    {
        if (key >= Key.Alpha0 && key <= Key.Alpha9) return KeyboardKey.Zero + (key - Key.Alpha0);
        if (key >= Key.A && key <= Key.Z) return KeyboardKey.A + (key - Key.A);
        if (key >= Key.F1 && key <= Key.F12) return KeyboardKey.F1 + (key - Key.F1);
        if (key >= Key.Keypad0 && key <= Key.Keypad9) return KeyboardKey.Kp0 + (key - Key.Keypad0);
        return key switch
        {
            Key.Space => KeyboardKey.Space,
            Key.Escape => KeyboardKey.Escape,
            Key.Enter => KeyboardKey.Enter,
            Key.Backspace => KeyboardKey.Backspace,
            Key.Tab => KeyboardKey.Tab,
            Key.Left => KeyboardKey.Left,
            Key.Right => KeyboardKey.Right,
            Key.Up => KeyboardKey.Up,
            Key.Down => KeyboardKey.Down,
            Key.LeftShift => KeyboardKey.LeftShift,
            Key.RightShift => KeyboardKey.RightShift,
            Key.LeftControl => KeyboardKey.LeftControl,
            Key.RightControl => KeyboardKey.RightControl,
            Key.LeftAlt => KeyboardKey.LeftAlt,
            Key.RightAlt => KeyboardKey.RightAlt,
            Key.Insert => KeyboardKey.Insert,
            Key.Delete => KeyboardKey.Delete,
            Key.Home => KeyboardKey.Home,
            Key.End => KeyboardKey.End,
            Key.PageUp => KeyboardKey.PageUp,
            Key.PageDown => KeyboardKey.PageDown,
            Key.Minus => KeyboardKey.Minus,
            Key.Equals => KeyboardKey.Equal,
            Key.Comma => KeyboardKey.Comma,
            Key.Period => KeyboardKey.Period,
            Key.Slash => KeyboardKey.Slash,
            Key.Backslash => KeyboardKey.Backslash,
            Key.Semicolon => KeyboardKey.Semicolon,
            Key.Apostrophe => KeyboardKey.Apostrophe,
            Key.LeftBracket => KeyboardKey.LeftBracket,
            Key.RightBracket => KeyboardKey.RightBracket,
            Key.Backquote => KeyboardKey.Grave,
            Key.KeypadPlus => KeyboardKey.KpAdd,
            Key.KeypadMinus => KeyboardKey.KpSubtract,
            Key.KeypadMultiply => KeyboardKey.KpMultiply,
            Key.KeypadDivide => KeyboardKey.KpDivide,
            Key.KeypadEnter => KeyboardKey.KpEnter,
            Key.KeypadPeriod => KeyboardKey.KpDecimal,
            _ => KeyboardKey.Null,
        };
    }
}

/// <summary>Installs the raylib input device and keeps it told where the game image is.</summary>
public sealed class RaylibInputLayer : IBackendLayer
{
    private RaylibInputDevice? _device;

    /// <summary>First of all layers: input is read before anything else runs in the frame.</summary>
    public int Order => -100;

    public void Init(EngineRuntime runtime)
    {
        _device = new RaylibInputDevice(runtime);
        _device.ButtonSource = X11ButtonSource.TryOpen(out string problem);
        if (_device.ButtonSource == null)
            runtime.Log.Write(LogLevel.Warning, $"input: {problem}; the mouse is polled once a frame, so a click shorter than a frame may be lost");
        runtime.GetModule<InputModule>().Device = _device;
    }

    public void BeforeStep(EngineRuntime runtime, Viewport viewport)
    {
        if (_device == null) return;
        _device.Viewport = viewport;
        runtime.ScreenInfo.Width = viewport.Width;
        runtime.ScreenInfo.Height = viewport.Height;
    }

    public void Draw(EngineRuntime runtime, Viewport viewport) { }

    /// <summary>Before the window closes: the button source's display connection goes with it.</summary>
    public void Shutdown()
    {
        _device?.Dispose();
        _device = null;
    }
}
