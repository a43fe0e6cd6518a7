/*
 * Turns a component's runtime type into flags, one for each hook the type overrides.
 * SceneObject.AddComponent stores the result of HookMasks.For on the component, and the cache
 * keeps later components of that type from repeating the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tidehop.Engine.Objects;

/// <summary>Which hooks a component type overrides; found once per type by reflection.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    Trigger2D = 16,
    Collision3D = 32,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> cache = new();

    public static HookMask For(Type type) => cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Component.OnUpdate))) mask |= HookMask.Update;
        if (Overrides(type, nameof(Component.OnFixedUpdate))) mask |= HookMask.FixedUpdate;
        if (Overrides(type, nameof(Component.OnLateUpdate))) mask |= HookMask.LateUpdate;
        if (Overrides(type, nameof(Component.OnStart))) mask |= HookMask.Start;
        if (Overrides(type, nameof(Component.OnTriggerBegin2D))) mask |= HookMask.Trigger2D;
        if (Overrides(type, nameof(Component.OnCollisionBegin3D))) mask |= HookMask.Collision3D;
        return mask;
    }

    /// <summary>
    /// GetMethod also finds inherited methods, so an override made in an intermediate base class
    /// counts for its subclasses. The GetBaseDefinition test rejects a method that only hides the
    /// hook with new, because such a method is its own base definition.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
