using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Raw input of a desktop window (pixels, y down from the window's top-left), turned into the game's
/// screen pixels (y up from the bottom of the letterboxed game image). The window backend fills the raw
/// state each frame and calls <see cref="Fill"/>; kept here so the mapping runs, and is tested, headless.
/// </summary>
public sealed class WindowInput
{
    private readonly bool[] _keys = new bool[InputSnapshot.KeyCount];
    private readonly bool[] _buttons = new bool[InputSnapshot.MouseButtonCount];
    private readonly bool[] _pressedOutside = new bool[InputSnapshot.MouseButtonCount];
    private readonly bool[] _heldLastFrame = new bool[InputSnapshot.MouseButtonCount];
    private readonly int[] _touchIds = new int[InputSnapshot.MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[InputSnapshot.MaxTouches];
    private int _touchCount;

    /// <summary>
    /// Only a real touch screen reports fingers. A desktop window's pointer is the mouse; reporting it as a
    /// finger too would make anything that reads both (swipes, the joystick) act twice.
    /// </summary>
    public bool IsTouchScreen { get; set; }

    public Vector2 MouseWindowPosition { get; set; }
    public Vector2 Wheel { get; set; }

    public void BeginFrame()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        _touchCount = 0;
        Wheel = Vector2.Zero;
    }

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (i > 0 && i < _keys.Length) _keys[i] = held;
    }

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < _buttons.Length) _buttons[button] = held;
    }

    public void AddTouch(int fingerId, Vector2 windowPosition)
    {
        if (_touchCount >= InputSnapshot.MaxTouches) return;
        _touchIds[_touchCount] = fingerId;
        _touchPositions[_touchCount] = windowPosition;
        _touchCount++;
    }

    /// <summary>Window pixels (y down) to screen pixels (y up) of a game image at <paramref name="gameImage"/>.</summary>
    public static Vector2 WindowToScreen(Vector2 window, Rect gameImage, int screenWidth, int screenHeight)
    {
        if (gameImage.Width <= 0 || gameImage.Height <= 0) return Vector2.Zero;
        float x = (window.X - gameImage.X) * screenWidth / gameImage.Width;
        float y = (gameImage.Y + gameImage.Height - window.Y) * screenHeight / gameImage.Height;
        return new Vector2(x, y);
    }

    /// <summary>
    /// Writes this frame into the snapshot. <paramref name="gameImage"/> is where the game image sits in the
    /// window (y down). A button pressed over the letterbox bars is left out until it is released.
    /// </summary>
    public void Fill(InputSnapshot snapshot, Rect gameImage, int screenWidth, int screenHeight)
    {
        for (int i = 1; i < _keys.Length; i++) if (_keys[i]) snapshot.Keys[i] = true;

        Vector2 mouse = WindowToScreen(MouseWindowPosition, gameImage, screenWidth, screenHeight);
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < screenWidth && mouse.Y < screenHeight;
        for (int b = 0; b < _buttons.Length; b++)
        {
            bool wasHeld = _heldLastFrame[b];
            if (!_buttons[b]) { _pressedOutside[b] = false; _heldLastFrame[b] = false; continue; }
            if (!wasHeld && !inside) _pressedOutside[b] = true;
            _heldLastFrame[b] = true;
            if (!_pressedOutside[b]) snapshot.Buttons[b] = true;
        }
        snapshot.MousePosition = mouse;
        snapshot.MouseScrollDelta = Wheel;

        if (!IsTouchScreen) return;
        for (int i = 0; i < _touchCount; i++)
            snapshot.AddTouch(_touchIds[i], WindowToScreen(_touchPositions[i], gameImage, screenWidth, screenHeight));
    }
}
