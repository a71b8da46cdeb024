/*
 * Reflects over a component type to learn which groups of hooks it overrides, and keeps the
 * answers as get-only flags. Component.AttachTo passes its runtime type to Of, which builds a
 * record on a cache miss and otherwise returns the stored one, so components of the same type
 * share it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fletchline.Engine;

/// <summary>Which lifecycle hooks a component type overrides, so the frame loop only calls those.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate));
        HasFocus = Overrides(type, nameof(Component.OnApplicationFocus)) || Overrides(type, nameof(Component.OnApplicationPause));
        HasCollision = Overrides(type, nameof(Component.OnCollisionEnter)) || Overrides(type, nameof(Component.OnCollisionStay))
            || Overrides(type, nameof(Component.OnCollisionExit));
        HasTrigger = Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay))
            || Overrides(type, nameof(Component.OnTriggerExit));
    }

    public bool HasPhysicsStep { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFocus { get; }

    /// <summary>Overrides a collision enter, stay or exit call.</summary>
    public bool HasCollision { get; }

    /// <summary>Overrides a trigger enter, stay or exit call.</summary>
    public bool HasTrigger { get; }

    /// <summary>
    /// Racing threads may each build a record, but one is stored and returned to them all.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        // The lookup finds the most derived declaration, so an override inherited from an
        // intermediate base counts too. NonPublic is needed because the hooks are protected
        // internal.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
