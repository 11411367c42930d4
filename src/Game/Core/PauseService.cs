using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Slows the level almost to a stop while a card is held or chosen. It keeps no state of its own: the time
/// scale is the state, and play always restores 1.
/// </summary>
public sealed class PauseService : Behaviour
{
    /// <summary>The nearly stopped scale; not 0, so game-time waits still creep on.</summary>
    public const float PausedTimeScale = 0.001f;

    public event Action<bool>? ChangePauseState;

    /// <summary>The argument is not used: the pause is always <see cref="PausedTimeScale"/>.</summary>
    public void SetPause(float speed)
    {
        Time.TimeScale = PausedTimeScale;
        ChangePauseState?.Invoke(true);
    }

    public void SetPlay()
    {
        Time.TimeScale = 1f;
        ChangePauseState?.Invoke(false);
    }
}
