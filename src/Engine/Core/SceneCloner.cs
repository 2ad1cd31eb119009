/*
 * Duplicates a scene-object tree in two passes. CopyTree builds the objects with freshly
 * constructed behaviours and records each source and its copy in two maps keyed by identity.
 * CopyFields then fills those behaviours by reflection, and Remap sends references through the
 * maps. The fields must wait for the second pass, since a field can point at an object built later
 * in the walk. Both passes run between BeginBuild and EndBuild.
 */
using System.Collections.Concurrent;
using System.Collections;
using System.Reflection;

namespace Shatterfield.Engine.Core;

/// <summary>
/// Copies a live scene-object tree. Behaviours are constructed afresh (so their field initialisers run)
/// and their fields copied: references into the copied tree point at the copies, arrays and lists are
/// copied (with their elements remapped), delegates and events are left fresh, everything else (assets,
/// data) is shared.
/// </summary>
[NotGameState("which fields each type copies, the same in every run")]
internal static class SceneCloner
{
    /// <summary>
    /// Keyed by the behaviour's runtime type, so the reflection walk in FieldsOf is not repeated
    /// for later clones of that type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    public static SceneObject Clone(SceneObject source, SceneObject? parent)
    {
        GameEngine engine = source.Engine;
        var objects = new Dictionary<SceneObject, SceneObject>(ReferenceEqualityComparer.Instance);
        var behaviours = new Dictionary<SceneBehaviour, SceneBehaviour>(ReferenceEqualityComparer.Instance);
        engine.BeginBuild();
        try
        {
            SceneObject root = CopyTree(source, null, engine, objects, behaviours);
            foreach (KeyValuePair<SceneBehaviour, SceneBehaviour> pair in behaviours) CopyFields(pair.Key, pair.Value, objects, behaviours);
            if (parent != null) root.SetParent(parent, keepWorldPlacement: false);
            else
            {
                // The root still holds the source's local values, which are wrong in the world if
                // the source had a parent. With a parent at x = 5 and a local x of 1, the copy
                // must move to 6.
                root.Position = source.Position;
                root.Rotation = source.Rotation;
            }
            return root;
        }
        finally
        {
            engine.EndBuild();
        }
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, GameEngine engine,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<SceneBehaviour, SceneBehaviour> behaviours)
    {
        var copy = new SceneObject(engine, source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            SourceTemplate = source.SourceTemplate,
        };
        if (parent != null) copy.SetParent(parent, keepWorldPlacement: false);
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.LocalScale = source.LocalScale;
        if (!source.ActiveSelf) copy.SetActive(false);
        objects[source] = copy;
        foreach (SceneBehaviour behaviour in source.Behaviours)
        {
            // A skipped behaviour gets no map entry, so a copied field that referred to it goes on
            // pointing at the source's instance.
            if (behaviour.IsDestroyed) continue;
            var fresh = (SceneBehaviour)Activator.CreateInstance(behaviour.GetType(), nonPublic: true)!;
            fresh.Enabled = behaviour.Enabled;
            copy.AddClonedBehaviour(fresh);
            behaviours[behaviour] = fresh;
        }
        for (int i = 0; i < source.Children.Count; i++) CopyTree(source.Children[i], copy, engine, objects, behaviours);
        // Children were copied just above, so descendants are announced before this object. The
        // copied field values are still missing here; Clone fills them in before EndBuild.
        foreach (SceneBehaviour fresh in copy.Behaviours) engine.OnBehaviourAdded(fresh);
        return copy;
    }

    private static void CopyFields(SceneBehaviour from, SceneBehaviour to,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<SceneBehaviour, SceneBehaviour> behaviours)
    {
        foreach (FieldInfo field in FieldsOf(from.GetType()))
            field.SetValue(to, Remap(field.GetValue(from), field.FieldType, objects, behaviours));
    }

    private static object? Remap(object? value, Type declared, Dictionary<SceneObject, SceneObject> objects, Dictionary<SceneBehaviour, SceneBehaviour> behaviours)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject obj:
                return objects.TryGetValue(obj, out SceneObject? mappedObject) ? mappedObject : obj;
            case SceneBehaviour behaviour:
                return behaviours.TryGetValue(behaviour, out SceneBehaviour? mappedBehaviour) ? mappedBehaviour : behaviour;
            // The shallow clone suffices for value-type elements; a struct that holds a scene
            // reference keeps it unmapped. Other elements are remapped one by one, which also
            // copies nested arrays and lists. Two fields sharing one array end up with separate
            // copies.
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), typeof(object), objects, behaviours), i);
                return copy;
            }
            // Only an exact List<T> is rebuilt; a class derived from it falls to the default case
            // and is shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list) copy.Add(Remap(item, typeof(object), objects, behaviours));
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => _fields.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        // Private fields of a base class are not returned for the derived type, so each level is
        // asked for its own. The walk stops before SceneBehaviour, leaving the state declared
        // there as the fresh instance has it.
        for (Type? level = t; level != null && level != typeof(SceneBehaviour); level = level.BaseType)
        {
            foreach (FieldInfo field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(field.FieldType)) continue;
                if (field.IsDefined(typeof(NotClonedAttribute))) continue;
                fields.Add(field);
            }
        }
        return fields.ToArray();
    });
}
