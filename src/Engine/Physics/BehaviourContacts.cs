using System.Reflection;

namespace KitchenSiege.Engine;

// Contact callbacks, delivered by the physics module during its fixed step.
public abstract partial class Behaviour
{
    // Which contact callbacks this behaviour's type overrides; looked up once per instance.
    private ContactCallbacks _contactMask = ContactCallbacks.Unknown;

    /// <summary>Another shape began to overlap one of this object's shapes, at least one of them a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every later fixed step while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other) { }
    /// <summary>The overlap ended, or the other shape was switched off or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>A solid contact began (both shapes solid, at least one on a body).</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Every later fixed step while the solid contact lasts.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }
    /// <summary>The solid contact ended, or the other shape was switched off or destroyed.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(in Collision c) => OnCollisionEnter(c);
    internal void CallCollisionStay(in Collision c) => OnCollisionStay(c);
    internal void CallCollisionExit(in Collision c) => OnCollisionExit(c);

    internal ContactCallbacks ContactMask
    {
        get
        {
            if (_contactMask == ContactCallbacks.Unknown) _contactMask = ContactCallbackTable.Of(GetType());
            return _contactMask;
        }
    }
}

[Flags]
internal enum ContactCallbacks
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
    Unknown = 1 << 30,
}

internal static class ContactCallbackTable
{
    private static readonly Dictionary<Type, ContactCallbacks> Cache = new();

    public static ContactCallbacks Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var k)) return k;
            k = ContactCallbacks.None;
            if (Overrides(type, "OnTriggerEnter", typeof(Collider))) k |= ContactCallbacks.TriggerEnter;
            if (Overrides(type, "OnTriggerStay", typeof(Collider))) k |= ContactCallbacks.TriggerStay;
            if (Overrides(type, "OnTriggerExit", typeof(Collider))) k |= ContactCallbacks.TriggerExit;
            if (Overrides(type, "OnCollisionEnter", typeof(Collision))) k |= ContactCallbacks.CollisionEnter;
            if (Overrides(type, "OnCollisionStay", typeof(Collision))) k |= ContactCallbacks.CollisionStay;
            if (Overrides(type, "OnCollisionExit", typeof(Collision))) k |= ContactCallbacks.CollisionExit;
            Cache[type] = k;
            return k;
        }
    }

    private static bool Overrides(Type type, string name, Type arg)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { arg });
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
