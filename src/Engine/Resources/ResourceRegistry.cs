namespace KitchenSiege.Engine;

/// <summary>
/// Configuration assets and templates by path ("EnemyModels/3_WaveSetup", "Popups/PopUpCardChoosing").
/// Registered objects win; otherwise a JSON file "{path}.json" under the content folder is read into the asked
/// type. An unknown path gives nothing. Paths come from the game's own code, never from outside input.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object?> _fileCache = new();

    /// <summary>Folder with JSON configuration files; by default "Content" next to the program.</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    public void Register(string path, object asset) => _assets[path] = asset;

    /// <summary>Register an asset made on first load (for example a template built from content data).</summary>
    public void RegisterFactory(string path, Func<object?> factory) => _factories[path] = factory;

    public bool Unregister(string path) => _assets.Remove(path) | _factories.Remove(path);

    public T? Load<T>(string path) where T : class
    {
        if (_assets.TryGetValue(path, out var a)) return a as T;
        if (_factories.TryGetValue(path, out var f))
        {
            var made = f();
            if (made != null) _assets[path] = made;
            return made as T;
        }
        return LoadFile<T>(path);
    }

    private T? LoadFile<T>(string path) where T : class
    {
        var key = (path, typeof(T));
        if (_fileCache.TryGetValue(key, out var cached)) return cached as T;
        T? result = null;
        string file = Path.Combine(ContentRoot, path.Replace('/', Path.DirectorySeparatorChar) + ".json");
        if (!path.Contains("..", StringComparison.Ordinal) && File.Exists(file))
        {
            if (JsonRecords.TryFromJson<T>(File.ReadAllText(file), out var v, out var error)) result = v;
            else Log.Error($"Resource {path} could not be read: {error}");
        }
        _fileCache[key] = result;
        return result;
    }
}

/// <summary>Load configuration assets and templates of the current runtime by path.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => EngineRuntime.Current.Resources.Load<T>(path);
    public static void Register(string path, object asset) => EngineRuntime.Current.Resources.Register(path, asset);
}
