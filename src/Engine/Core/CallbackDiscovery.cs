using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace KitchenSiege.Engine;

/// <summary>Per-frame callbacks a behaviour type overrides.</summary>
[Flags]
internal enum FrameCallbacks { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

/// <summary>Contact callbacks a behaviour type overrides.</summary>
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

/// <summary>
/// Finds, once per behaviour type, which callbacks it overrides and which of its methods take a call by name
/// (delayed calls, animation events). Reflection is slow, so every answer is kept; the caches are shared by
/// every runtime of the process, and concurrent ones so two runtimes may step at once.
/// </summary>
internal static class CallbackDiscovery
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, FrameCallbacks> Frame = new();
    private static readonly ConcurrentDictionary<Type, ContactCallbacks> Contact = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Parameterless = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, AnimationEvent>?> EventReceivers = new();

    public static FrameCallbacks FrameCallbacksOf(Type type) => Frame.GetOrAdd(type, static t =>
    {
        var k = FrameCallbacks.None;
        if (Overrides(t, "Update")) k |= FrameCallbacks.Update;
        if (Overrides(t, "LateUpdate")) k |= FrameCallbacks.LateUpdate;
        if (Overrides(t, "FixedUpdate")) k |= FrameCallbacks.FixedUpdate;
        return k;
    });

    public static ContactCallbacks ContactCallbacksOf(Type type) => Contact.GetOrAdd(type, static t =>
    {
        var k = ContactCallbacks.None;
        if (Overrides(t, "OnTriggerEnter", typeof(Collider))) k |= ContactCallbacks.TriggerEnter;
        if (Overrides(t, "OnTriggerStay", typeof(Collider))) k |= ContactCallbacks.TriggerStay;
        if (Overrides(t, "OnTriggerExit", typeof(Collider))) k |= ContactCallbacks.TriggerExit;
        if (Overrides(t, "OnCollisionEnter", typeof(Collision))) k |= ContactCallbacks.CollisionEnter;
        if (Overrides(t, "OnCollisionStay", typeof(Collision))) k |= ContactCallbacks.CollisionStay;
        if (Overrides(t, "OnCollisionExit", typeof(Collision))) k |= ContactCallbacks.CollisionExit;
        return k;
    });

    /// <summary>The parameterless instance method <paramref name="name"/> of the type or a base, nearest first.</summary>
    public static MethodInfo? ParameterlessMethod(Type type, string name) => Parameterless.GetOrAdd((type, name), static key =>
    {
        MethodInfo? m = null;
        for (var t = key.Item1; t != null && m == null; t = t.BaseType)
            m = t.GetMethod(key.Item2, Instance | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        return m;
    });

    /// <summary>
    /// A call of the method an animation event names: without parameter, or taking the event's float, int,
    /// string or the event itself. Null when the type has no such method.
    /// </summary>
    public static Action<Behaviour, AnimationEvent>? EventReceiver(Type type, string name)
        => EventReceivers.GetOrAdd((type, name), static key => BuildReceiver(key.Item1, key.Item2));

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var m = type.GetMethod(name, Instance, args);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    private static Action<Behaviour, AnimationEvent>? BuildReceiver(Type type, string name)
    {
        MethodInfo? found = null;
        string? argument = null;
        for (var t = type; t != null && t != typeof(Behaviour) && found == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (!TakesEvent(ps, out string? arg)) continue;
                // A parameterless overload wins, as it is the one an event without arguments means.
                if (found == null || ps.Length == 0) { found = m; argument = arg; }
            }
        }
        if (found == null) return null;
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        Expression[] args = argument == null ? Array.Empty<Expression>()
            : argument.Length == 0 ? new Expression[] { e }
            : new Expression[] { Expression.Property(e, argument) };
        var call = Expression.Call(Expression.Convert(target, found.DeclaringType!), found, args);
        return Expression.Lambda<Action<Behaviour, AnimationEvent>>(call, target, e).Compile();
    }

    /// <summary>Whether the parameters suit an event; <paramref name="argument"/> names the event's property passed ("" for the event itself).</summary>
    private static bool TakesEvent(ParameterInfo[] ps, out string? argument)
    {
        argument = null;
        if (ps.Length == 0) return true;
        if (ps.Length != 1) return false;
        var p = ps[0].ParameterType;
        if (p == typeof(float)) argument = nameof(AnimationEvent.FloatParameter);
        else if (p == typeof(int)) argument = nameof(AnimationEvent.IntParameter);
        else if (p == typeof(string)) argument = nameof(AnimationEvent.StringParameter);
        else if (p == typeof(AnimationEvent)) argument = "";
        else return false;
        return true;
    }
}
