using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Where input comes from (the desktop window, a test script). Once per frame the input module hands the
/// device a cleared snapshot to fill with what is held right now; edges are worked out by the module.
/// </summary>
public interface IInputDevice
{
    void Poll(InputSnapshot snapshot);
}

/// <summary>A device with nothing attached: no keys, no pointer.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public static readonly NullInputDevice Instance = new();
    public void Poll(InputSnapshot snapshot) { }
}

/// <summary>The held state of every key, button and finger at one frame.</summary>
public sealed class InputSnapshot
{
    public const int MouseButtonCount = 5;
    public const int MaxTouches = 10;

    internal static readonly int KeyCount = ComputeKeyCount();

    internal readonly bool[] Keys = new bool[KeyCount];
    internal readonly bool[] Buttons = new bool[MouseButtonCount];
    internal readonly int[] TouchIds = new int[MaxTouches];
    internal readonly Vector2[] TouchPositions = new Vector2[MaxTouches];

    /// <summary>Pointer position in screen pixels, x right, y up from the bottom of the game image.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Wheel movement this frame; y positive away from the user.</summary>
    public Vector2 MouseScrollDelta { get; set; }
    public int TouchCount { get; private set; }
    /// <summary>Fingers that left this frame were cancelled (focus lost, call came in) rather than lifted.</summary>
    public bool TouchesCanceled { get; set; }

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (i > 0 && i < KeyCount) Keys[i] = held;
    }

    public bool IsKeyHeld(Key key)
    {
        int i = (int)key;
        return i > 0 && i < KeyCount && Keys[i];
    }

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtonCount) Buttons[button] = held;
    }

    public bool IsMouseButtonHeld(int button) => (uint)button < MouseButtonCount && Buttons[button];

    /// <summary>A finger held down this frame. Fingers beyond <see cref="MaxTouches"/> and repeated ids are ignored.</summary>
    public void AddTouch(int fingerId, Vector2 position)
    {
        if (TouchCount >= MaxTouches) return;
        for (int i = 0; i < TouchCount; i++) if (TouchIds[i] == fingerId) return;
        TouchIds[TouchCount] = fingerId;
        TouchPositions[TouchCount] = position;
        TouchCount++;
    }

    internal int FindTouch(int fingerId)
    {
        for (int i = 0; i < TouchCount; i++) if (TouchIds[i] == fingerId) return i;
        return -1;
    }

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Buttons);
        TouchCount = 0;
        TouchesCanceled = false;
        MouseScrollDelta = Vector2.Zero;
    }

    internal void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.Keys, Keys, KeyCount);
        Array.Copy(other.Buttons, Buttons, MouseButtonCount);
        Array.Copy(other.TouchIds, TouchIds, MaxTouches);
        Array.Copy(other.TouchPositions, TouchPositions, MaxTouches);
        TouchCount = other.TouchCount;
        TouchesCanceled = other.TouchesCanceled;
        MousePosition = other.MousePosition;
        MouseScrollDelta = other.MouseScrollDelta;
    }

    private static int ComputeKeyCount()
    {
        int max = 0;
        foreach (Key k in Enum.GetValues<Key>()) max = Math.Max(max, (int)k);
        return max + 1;
    }
}
