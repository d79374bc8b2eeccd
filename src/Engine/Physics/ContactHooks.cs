// ContactHooks: which contact hooks a component type overrides, found once per type, so dispatch skips
// components with nothing to hear (most of them).
using System.Collections.Concurrent;
using System.Reflection;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

[Flags]
internal enum ContactHookMask
{
    None = 0,
    CollisionEnter = 1 << 0,
    CollisionExit = 1 << 1,
    TriggerEnter = 1 << 2,
    TriggerStay = 1 << 3,
    TriggerExit = 1 << 4,
    /// <summary>
    /// Set in every mask Find returns, so a type without hooks still differs from None, the value
    /// of a mask not yet looked up.
    /// </summary>
    Known = 1 << 30,
}

internal static class ContactHooks
{
    private static readonly ConcurrentDictionary<Type, ContactHookMask> _cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Find, which is harmless because it depends on the
    /// type alone.
    /// </summary>
    public static ContactHookMask Of(Type type) => _cache.GetOrAdd(type, Find);

    private static ContactHookMask Find(Type type)
    {
        var mask = ContactHookMask.Known;
        if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision)))
            mask |= ContactHookMask.CollisionEnter;
        if (Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision)))
            mask |= ContactHookMask.CollisionExit;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider)))
            mask |= ContactHookMask.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider)))
            mask |= ContactHookMask.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider)))
            mask |= ContactHookMask.TriggerExit;
        return mask;
    }

    private static bool Overrides(Type type, string name, Type parameter)
    {
        // The exact parameter type picks the hook's own signature out of any overloads, and
        // inherited methods are found too.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
        // An override's base definition is declared by an earlier class than the override itself.
        // If B derives from A and only A overrides the hook, B still counts; a method that merely
        // hides the hook is its own base definition and does not.
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
