/*
 * Finds by reflection which callbacks a behaviour type overrides and keeps the answer as a bit
 * mask. On a cache miss, For has Inspect build the mask by asking Overrides about each callback
 * name. The mask depends on the type alone, so threads racing on a new type compute the same
 * value.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Shatterfield.Engine.Core;

/// <summary>Which callbacks a behaviour type overrides; only those cost anything per frame.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    PhysicsStep = 4,
    AfterFrame = 8,
    Contacts = 16,
    Triggers = 32,
}

[NotGameState("what each behaviour type overrides, the same in every run")]
internal static class BehaviourCallbackTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> _byType = new();

    public static BehaviourCallbacks For(Type type) => _byType.GetOrAdd(type, Inspect);

    private static BehaviourCallbacks Inspect(Type type)
    {
        BehaviourCallbacks mask = BehaviourCallbacks.None;
        // Names are matched as strings, so renaming a callback on SceneBehaviour alone would
        // silently drop its bit.
        if (Overrides(type, "OnFirstFrame")) mask |= BehaviourCallbacks.FirstFrame;
        if (Overrides(type, "OnFrame")) mask |= BehaviourCallbacks.Frame;
        if (Overrides(type, "OnPhysicsStep")) mask |= BehaviourCallbacks.PhysicsStep;
        if (Overrides(type, "OnAfterFrame")) mask |= BehaviourCallbacks.AfterFrame;
        if (Overrides(type, "OnContactBegin") || Overrides(type, "OnContactStay") || Overrides(type, "OnContactEnd")) mask |= BehaviourCallbacks.Contacts;
        if (Overrides(type, "OnTriggerBegin") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerEnd")) mask |= BehaviourCallbacks.Triggers;
        return mask;
    }

    private static bool Overrides(Type type, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (MethodInfo info in type.GetMethods(flags))
        {
            if (info.Name != method || !info.IsVirtual) continue;
            // An override keeps SceneBehaviour's method as its base definition; a same-named "new
            // virtual" method does not and is ignored. Overrides inherited from an intermediate
            // class count too.
            if (info.GetBaseDefinition().DeclaringType == typeof(SceneBehaviour) && info.DeclaringType != typeof(SceneBehaviour)) return true;
        }
        return false;
    }
}
