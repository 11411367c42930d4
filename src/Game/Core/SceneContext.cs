using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// What the two scene contexts share: the class-wide stored instance with its lookup, and the single-instance
/// rule applied when a context wakes. Each closed type keeps its own stored instance.
/// </summary>
public abstract class SceneContext<TSelf> : Behaviour where TSelf : SceneContext<TSelf>
{
    private static TSelf? _instance;

    // The engine that made this context: a reference kept from an earlier engine run is not a live context.
    private readonly EngineRuntime? _runtime = EngineRuntime.CurrentOrNull;

    /// <summary>
    /// The stored context, as stored (it may belong to a scene already unloaded); when none is stored, the
    /// scene's active context, which is then stored.
    /// </summary>
    public static TSelf? Instance
    {
        get
        {
            if (_instance is not null && _instance._runtime == EngineRuntime.CurrentOrNull) return _instance;
            _instance = EngineRuntime.CurrentOrNull == null ? null : FindObjectOfType<TSelf>();
            return _instance;
        }
    }

    /// <summary>The scene's save service, made anew when the context wakes.</summary>
    public DataService DataService { get; set; } = new();

    internal bool IsLive => this.Exists() && _runtime == EngineRuntime.CurrentOrNull;

    /// <summary>
    /// Take the stored place, or give way to another live context by removing this one's object. Being stored
    /// already (by a lookup made before this context woke) is not a rival.
    /// </summary>
    private protected bool TakeTheStoredPlace()
    {
        var stored = _instance;
        if (stored is not null && stored != this && stored.IsLive)
        {
            Destroy(GameObject);
            return false;
        }
        _instance = (TSelf)this;
        DataService = new DataService();

        // A scene left while paused must not start frozen.
        Time.TimeScale = 1f;
        return true;
    }
}
