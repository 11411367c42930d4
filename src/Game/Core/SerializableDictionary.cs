using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// A table kept as two parallel lists in template data and turned into a lookup after loading. The lists stay
/// the stored form; the table is never written back.
/// </summary>
public class SerializableDictionary<TKey, TValue> where TKey : notnull
{
    private readonly List<TKey> _keys = new();
    private readonly List<TValue> _values = new();
    private Dictionary<TKey, TValue> _animationsDictionary = new();

    /// <summary>Template data: the keys, in order.</summary>
    public List<TKey> Keys => _keys;

    /// <summary>Template data: the values, at the positions of their keys.</summary>
    public List<TValue> Values => _values;

    /// <summary>Before the template data is stored: nothing to do, the lists are the stored form.</summary>
    public virtual void OnBeforeSerialize() { }

    /// <summary>
    /// After the template data is loaded: pair the lists position by position. A repeated key keeps its last
    /// value; values beyond the keys are ignored; keys beyond the values are left out, with an error.
    /// </summary>
    public virtual void OnAfterDeserialize()
    {
        _animationsDictionary = new Dictionary<TKey, TValue>();
        int count = _keys.Count;
        if (_values.Count < count)
        {
            Log.Error($"{GetType().Name}: {_keys.Count} keys but only {_values.Count} values; the keys without a value are left out");
            count = _values.Count;
        }
        for (int i = 0; i < count; i++) _animationsDictionary[_keys[i]] = _values[i];
    }

    /// <summary>Set the entry of the table; the lists are not changed.</summary>
    public void Add(TKey key, TValue value) => _animationsDictionary[key] = value;

    public bool TryGetValue(TKey key, out TValue value) => _animationsDictionary.TryGetValue(key, out value!);

    /// <summary>The table itself.</summary>
    public Dictionary<TKey, TValue> GetDictionary() => _animationsDictionary;

    public virtual void Dispose()
    {
        _keys.Clear();
        _values.Clear();
        _animationsDictionary.Clear();
    }
}
