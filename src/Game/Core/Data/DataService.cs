using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// Stateless save service over the preferences store: one record's JSON text per key. Every save flushes the
/// store at once; every load reads it afresh.
/// </summary>
public sealed class DataService
{
    /// <summary>Store the record's JSON text under the key, replacing what was there, and flush.</summary>
    public void Save<T>(string key, T obj) where T : struct, IData
    {
        Preferences.SetString(key, JsonRecords.ToJson(obj));
        Preferences.Flush();
    }

    /// <summary>
    /// The record stored under the key; the default when the key is missing or holds the empty text. The default
    /// is not merged: a member missing from the text takes its zero value. A text that does not parse as the
    /// record gives the default too, with an error naming the key.
    /// </summary>
    public T Load<T>(string key, T defaultValue) where T : struct, IData
    {
        string text = Preferences.GetString(key, "");
        if (text.Length == 0) return defaultValue;
        return JsonRecords.ParseOrDefault(key, text, defaultValue);
    }

    /// <summary>
    /// Reads the key with <paramref name="defaultValue"/> as the store's fallback text and always parses the
    /// result. A stored text that does not parse falls back to the given text; when that fails too, the zero record.
    /// </summary>
    public T Load<T>(string key, string defaultValue) where T : struct, IData
    {
        string text = Preferences.GetString(key, defaultValue);
        if (JsonRecords.TryFromJson<T>(text, out var value, out var error)) return value;
        Log.Error($"Saved data under \"{key}\" could not be read ({error}); using the default");
        return JsonRecords.TryFromJson<T>(defaultValue, out var fallback, out _) ? fallback : default;
    }
}
