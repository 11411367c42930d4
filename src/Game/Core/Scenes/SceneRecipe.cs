using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// The pieces other subsystems add to a scene, kept per engine run. A part runs during the scene build, after
/// the core's own objects exist and before anything wakes, so it can wire its services into the context.
/// </summary>
public sealed class SceneRecipe<TParts>
{
    private readonly List<Action<TParts>> _parts = new();

    public void Add(Action<TParts> part) => _parts.Add(part);

    internal void Apply(TParts parts)
    {
        for (int i = 0; i < _parts.Count; i++) _parts[i](parts);
    }

    internal static SceneRecipe<TParts> Of(EngineRuntime runtime, string path)
    {
        if (runtime.Resources.Load<SceneRecipe<TParts>>(path) is { } recipe) return recipe;
        recipe = new SceneRecipe<TParts>();
        runtime.Resources.Register(path, recipe);
        return recipe;
    }
}
