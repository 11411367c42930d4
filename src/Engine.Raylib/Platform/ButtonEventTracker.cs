namespace KitchenSiege.Engine.RaylibBackend;

/// <summary>
/// Where presses and releases of the left button come from one by one, beside the window's own button state.
/// The window keeps only the state, so a press and release that reach it in one event poll leave no trace there.
/// </summary>
public interface IButtonEventSource : IDisposable
{
    /// <summary>Hands every press and release since the last call to <paramref name="tracker"/>, oldest first.</summary>
    void ReadInto(ButtonEventTracker tracker);
}

/// <summary>
/// Turns the left button's presses and releases, in order, into one held-or-not value per frame, so every
/// press shows as at least one frame held after a frame up: a tap that fell between two frames is held for one
/// frame and let go in the next, two taps take four frames. A press held across frames is reported in the frame
/// it came, as the window's state alone would. Without any events this is exactly the window's state.
/// </summary>
public sealed class ButtonEventTracker
{
    /// <summary>
    /// Presses kept waiting for their frame. Each takes two frames to show, so a backlog (a stall, a flood of
    /// taps) is cut short rather than replayed for seconds.
    /// </summary>
    public const int MaxWaitingPresses = 4;

    private int _waitingPresses;
    private bool _down;
    private bool _reported;
    private bool _heardThisFrame;

    /// <summary>Presses not yet shown as a held frame.</summary>
    public int WaitingPresses => _waitingPresses;

    public void Press()
    {
        if (_waitingPresses < MaxWaitingPresses) _waitingPresses++;
        _down = true;
        _heardThisFrame = true;
    }

    public void Release()
    {
        _down = false;
        _heardThisFrame = true;
    }

    /// <summary>
    /// The value for this frame. <paramref name="windowHeld"/> is the window's own state, which covers presses
    /// the source never counted (the click that focused the window, no source at all) and releases it missed.
    /// That state was read before the source's latest events, so it is only trusted in a frame they were quiet.
    /// </summary>
    public bool NextFrame(bool windowHeld)
    {
        if (!_heardThisFrame)
        {
            if (windowHeld && !_down) Press();
            else if (!windowHeld) _down = false;
        }
        _heardThisFrame = false;

        bool held;
        if (_reported) held = _waitingPresses == 0 && _down; // a waiting press needs a frame up first
        else if (_waitingPresses > 0)
        {
            held = true;
            _waitingPresses--;
        }
        else held = _down;
        _reported = held;
        return held;
    }
}
