using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace KitchenSiege.Engine;

/// <summary>The key-value preferences store: texts and integers under string keys.</summary>
public interface IPreferencesStore
{
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Write everything to persistent storage now.</summary>
    void Flush();
}

/// <summary>In-memory store for tests and tools; <see cref="FlushCount"/> shows how often a caller flushed.</summary>
public class MemoryPreferences : IPreferencesStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }
    public IReadOnlyDictionary<string, object> All => Values;

    public string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Values[key] = value ?? "";

    public int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();

    public virtual void Flush() => FlushCount++;
}

/// <summary>
/// Desktop store: one JSON file, rewritten atomically (temporary file, flush to disk, rename) on every flush,
/// so a crash mid-save leaves the previous file whole. A file that does not parse is moved aside.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    public const string FileName = "preferences.json";

    public string FilePath { get; }

    public FilePreferences(string directory)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var obj = JObject.Parse(File.ReadAllText(FilePath));
            foreach (var p in obj.Properties())
            {
                if (p.Value.Type == JTokenType.String) Values[p.Name] = (string)p.Value!;
                else if (p.Value.Type == JTokenType.Integer) Values[p.Name] = (int)(long)p.Value;
            }
        }
        catch (Exception e) when (e is JsonException or OverflowException or InvalidCastException)
        {
            string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, overwrite: true); } catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
            Values.Clear();
            Log.Warning($"Preferences file did not parse and was moved to {aside}; starting empty ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            Log.Warning($"Preferences file {FilePath} could not be read; starting empty ({e.Message})");
        }
    }

    public override void Flush()
    {
        base.Flush();
        var obj = new JObject();
        foreach (var (k, v) in Values)
            obj[k] = v is int i ? new JValue(i) : new JValue((string)v);
        string tmp = FilePath + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(obj.ToString(Formatting.Indented));
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not end the game; the previous file is still whole.
            Log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}

/// <summary>The current runtime's preferences store.</summary>
public static class Preferences
{
    private static IPreferencesStore S => EngineRuntime.Current.Preferences;
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Flush() => S.Flush();
}
