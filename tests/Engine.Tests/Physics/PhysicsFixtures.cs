/*
 * Supplies the scene pieces for the physics tests: factories for named shapes, a helper that adds
 * a body to one, a host with a fixed frame time, and a behaviour that records contact callbacks. A
 * test creates its host first, then places shapes, asking for a log where it wants to see a side's
 * events. The logs all write to one static list, so entries from different objects keep the order
 * of delivery, and tests must clear it themselves.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Physics;

/// <summary>Writes every contact callback of its object into a shared journal as "self>other:Event".</summary>
public sealed class ContactLog : Behaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Replaces the object's name on the left of an entry when set; the right side still shows the
    /// other shape's name.
    /// </summary>
    public string? Label;
    private string Me => Label ?? GameObject.Name;

    protected override void OnTriggerEnter(Collider other) => Journal.Add($"{Me}>{other.Name}:TriggerEnter");
    protected override void OnTriggerStay(Collider other) => Journal.Add($"{Me}>{other.Name}:TriggerStay");
    protected override void OnTriggerExit(Collider other) => Journal.Add($"{Me}>{other.Name}:TriggerExit");
    protected override void OnCollisionEnter(Collision collision) => Journal.Add($"{Me}>{collision.Collider.Name}:CollisionEnter");
    protected override void OnCollisionStay(Collision collision) => Journal.Add($"{Me}>{collision.Collider.Name}:CollisionStay");
    protected override void OnCollisionExit(Collision collision) => Journal.Add($"{Me}>{collision.Collider.Name}:CollisionExit");
}

internal static class Shapes
{
    /// <summary>
    /// The size is the full edge length, so Vector3.One reaches 0.5 from the centre each way.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, bool log = false, int layer = 0)
    {
        var go = GameObject.Create(name, position);
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (log) go.AddComponent<ContactLog>();
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, bool log = false, int layer = 0)
    {
        var go = GameObject.Create(name, position);
        go.Layer = layer;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        if (log) go.AddComponent<ContactLog>();
        return s;
    }

    /// <summary>
    /// The height includes the round caps: a capsule of height 2 rests with its centre 1 above the
    /// floor.
    /// </summary>
    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, bool trigger = false, bool log = false)
    {
        var go = GameObject.Create(name, position);
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.IsTrigger = trigger;
        if (log) go.AddComponent<ContactLog>();
        return c;
    }

    /// <summary>
    /// Gravity is off unless asked for, so bodies stay at their height in tests about sideways
    /// motion. Each call adds another Rigidbody, so call it once per object.
    /// </summary>
    public static Rigidbody Body(this Collider shape, bool gravity = false, bool kinematic = false)
    {
        var rb = shape.GameObject.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>One fixed step per frame keeps step counting simple.</summary>
    public static HeadlessHost Host()
    {
        // At 0.02 s a simulated second is 50 steps; the expected stay counts and force results in
        // the tests depend on this value.
        var host = new HeadlessHost { FrameTime = 0.02f };
        return host;
    }
}
