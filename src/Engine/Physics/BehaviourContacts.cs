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
            if (_contactMask == ContactCallbacks.Unknown) _contactMask = CallbackDiscovery.ContactCallbacksOf(GetType());
            return _contactMask;
        }
    }
}
