namespace KitchenSiege.Engine;

/// <summary>
/// A plain pool of reusable objects built by a create action, with actions on get, release and destroy.
/// With the collection check on, releasing an object that is already in the pool throws. Objects released
/// beyond <c>maxSize</c> are destroyed instead of kept.
/// </summary>
public sealed class ObjectPool<T> : IDisposable where T : class
{
    private readonly Stack<T> _stack;
    private readonly HashSet<T>? _inPool;
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;
    private readonly int _maxSize;

    public ObjectPool(Func<T> createFunc, Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null,
        Action<T>? actionOnDestroy = null, bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(createFunc);
        if (maxSize <= 0) throw new ArgumentOutOfRangeException(nameof(maxSize), "The pool must hold at least one object.");
        _create = createFunc;
        _onGet = actionOnGet;
        _onRelease = actionOnRelease;
        _onDestroy = actionOnDestroy;
        _maxSize = maxSize;
        int capacity = Math.Clamp(defaultCapacity, 0, maxSize);
        _stack = new Stack<T>(capacity);
        if (collectionCheck) _inPool = new HashSet<T>(capacity, ReferenceEqualityComparer.Instance);
    }

    /// <summary>Objects created and not destroyed, in or out of the pool.</summary>
    public int CountAll { get; private set; }
    public int CountInactive => _stack.Count;
    public int CountActive => CountAll - CountInactive;

    public T Get()
    {
        T item;
        if (_stack.Count > 0)
        {
            item = _stack.Pop();
            _inPool?.Remove(item);
        }
        else
        {
            item = _create();
            CountAll++;
        }
        _onGet?.Invoke(item);
        return item;
    }

    public void Release(T element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (_inPool != null && _inPool.Contains(element))
            throw new InvalidOperationException("This object was already released to the pool.");
        _onRelease?.Invoke(element);
        if (_stack.Count < _maxSize)
        {
            _stack.Push(element);
            _inPool?.Add(element);
        }
        else
        {
            CountAll--;
            _onDestroy?.Invoke(element);
        }
    }

    /// <summary>Destroy every object waiting in the pool (objects out of it are forgotten).</summary>
    public void Clear()
    {
        while (_stack.Count > 0)
        {
            var item = _stack.Pop();
            _onDestroy?.Invoke(item);
        }
        _inPool?.Clear();
        CountAll = 0;
    }

    public void Dispose() => Clear();
}
