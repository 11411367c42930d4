using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Slows the level almost to a stop while a card is held or chosen. A held card pauses and plays through
/// <see cref="SetPause"/> and <see cref="SetPlay"/>. Popups that stop the game take a hold with their own time
/// scale: while any hold is open, play goes back to the newest holder's scale instead of 1, so a card released
/// under a popup, or a popup closing over another, does not start the game behind the one still open.
/// </summary>
public sealed class PauseService : Behaviour
{
    /// <summary>The nearly stopped scale; not 0, so game-time waits still creep on.</summary>
    public const float PausedTimeScale = 0.001f;

    private readonly List<object> _holders = new();
    private readonly List<float> _holdScales = new();

    public event Action<bool>? ChangePauseState;

    /// <summary>Raised when the first hold is taken (true) and when the last one is let go (false).</summary>
    public event Action<bool>? OnHeldChanged;

    /// <summary>A popup that stops the game is open.</summary>
    public bool IsHeld => _holders.Count > 0;

    /// <summary>The argument is not used: the pause is always <see cref="PausedTimeScale"/>.</summary>
    public void SetPause(float speed)
    {
        Time.TimeScale = PausedTimeScale;
        ChangePauseState?.Invoke(true);
    }

    /// <summary>Back to full speed, unless a popup holds the game: then back to that popup's scale.</summary>
    public void SetPlay() => RestoreScale();

    /// <summary>A popup stops the game at <paramref name="timeScale"/> until it lets go; taking it again moves it on top.</summary>
    public void Hold(object owner, float timeScale)
    {
        int at = _holders.IndexOf(owner);
        if (at >= 0)
        {
            _holders.RemoveAt(at);
            _holdScales.RemoveAt(at);
        }
        _holders.Add(owner);
        _holdScales.Add(timeScale);
        Time.TimeScale = timeScale;
        ChangePauseState?.Invoke(true);
        if (_holders.Count == 1) OnHeldChanged?.Invoke(true);
    }

    /// <summary>The popup lets go: the newest remaining holder's scale comes back, else full speed.</summary>
    public void Release(object owner)
    {
        int at = _holders.IndexOf(owner);
        if (at < 0) return;
        _holders.RemoveAt(at);
        _holdScales.RemoveAt(at);
        if (RestoreScale()) OnHeldChanged?.Invoke(false);
    }

    // The newest holder's scale while any hold is open, else full speed; true when back to full speed.
    private bool RestoreScale()
    {
        if (IsHeld)
        {
            Time.TimeScale = _holdScales[^1];
            return false;
        }
        Time.TimeScale = 1f;
        ChangePauseState?.Invoke(false);
        return true;
    }

    /// <summary>
    /// A popup that stopped the game is done: its hold goes, and time runs at full speed unless another popup
    /// still holds it. Asking twice is harmless.
    /// </summary>
    public void Resume(object owner)
    {
        Release(owner);
        if (!IsHeld) Time.TimeScale = 1f;
    }

    public bool IsHeldBy(object owner) => _holders.Contains(owner);
}
