using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// A pool of components of one template over the engine's generic pool: instances are made inactive under a
/// parent, shown on get, and sent back to the origin and hidden on release. Releasing twice throws.
/// </summary>
public class AbstractPool<T> where T : Component
{
    private readonly ObjectPool<T> _pool;
    private readonly Template _pooledObject;
    private readonly Transform? _parent;

    public AbstractPool(Template pooledObject, Transform? parent, int capacity, int maxCapacity)
    {
        _pooledObject = pooledObject;
        _parent = parent;
        _pool = new ObjectPool<T>(OnCreate, OnGet, OnRelease, actionOnDestroy: null,
            collectionCheck: true, defaultCapacity: capacity, maxSize: maxCapacity);
    }

    public int CountAll => _pool.CountAll;
    public int CountInactive => _pool.CountInactive;

    protected virtual T OnCreate()
    {
        var go = _pooledObject.Instantiate(_parent);
        var component = go.GetComponent<T>()
            ?? throw new InvalidOperationException($"Template {_pooledObject.Name} has no {typeof(T).Name} to pool.");
        go.SetActive(false);
        return component;
    }

    protected virtual void OnGet(T obj) => obj.GameObject.SetActive(true);

    protected virtual void OnRelease(T obj)
    {
        obj.Transform.Position = Vector3.Zero;
        obj.GameObject.SetActive(false);
    }

    public T Get() => _pool.Get();

    public void Release(T pooledObject) => _pool.Release(pooledObject);

    public virtual void Dispose() => _pool.Clear();
}
