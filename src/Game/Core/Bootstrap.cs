/*
 * Context calls Boot from its Start to apply the frame-rate target; OnMapGenerated separately
 * turns a ready map into the two static world events, in order.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>Sets the frame-rate target when the level context starts. The world-generation hooks have no users.</summary>
public sealed class Bootstrap : Behaviour
{
    public const int TargetFrameRate = 60;

    /// <summary>
    /// Static, so handlers outlive this component: a subscriber that does not remove itself stays
    /// referenced.
    /// </summary>
    public static event Action? onWorldGenerate;
    public static event Action? onWorldGenerateCompleted;
    public static Action? onPlayerGenerate { get; set; }

    private IDisposable? _subscribeDisposable;

    public void Boot() => Application.TargetFrameRate = TargetFrameRate;

    public void OnMapGenerated(bool isReady)
    {
        // A false report raises neither event and leaves the subscription held.
        if (!isReady) return;
        onWorldGenerate?.Invoke();
        onWorldGenerateCompleted?.Invoke();
        _subscribeDisposable?.Dispose();
        _subscribeDisposable = null;
    }

    protected override void OnDestroy()
    {
        _subscribeDisposable?.Dispose();
        _subscribeDisposable = null;
    }
}
