namespace KitchenSiege.Game.Core;

/// <summary>A value holder that tells its listeners about every assignment, also of the value it already holds.</summary>
public class Observable<T>
{
    private T _value;

    public event Action<T>? OnValueChanged;

    public Observable() => _value = default!;

    /// <summary>Starts with <paramref name="value"/> without telling anyone.</summary>
    public Observable(T value) => _value = value;

    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            OnValueChanged?.Invoke(value);
        }
    }
}
