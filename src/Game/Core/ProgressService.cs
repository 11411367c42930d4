using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>Holds the wave counter view and initializes it while the level context wakes.</summary>
public sealed class ProgressService : Behaviour
{
    /// <summary>Editor data: the wave counter view.</summary>
    public IProgressView? ProgressView { get; set; }

    public void Initialize() => ProgressView?.Initialize();
}
