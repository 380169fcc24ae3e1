/*
 * Copies a game object with its components and descendants in two passes inside one world build.
 * The first pass walks the tree, makes a shallow copy of each component that is not destroyed, and
 * records source objects, transforms and components against their copies in a shared map. The
 * second rewrites the copied components' fields through that map, so it must wait until the whole
 * tree is recorded.
 */
using System.Collections;
using System.Reflection;

namespace LastShell.Engine.Core;

/// <summary>Deep copy of an object tree. Fields that point into the template point into the copy.</summary>
internal static class ObjectCloner
{
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject template, GameObject? parent)
    {
        var world = template.World;
        // Keys compare by identity, so a component type that overrides Equals cannot be mistaken
        // for another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Source, Component Copy)>();
        GameObject root = null!;
        world.Build(() =>
        {
            root = CopyTree(template, parent, map, copies);
            // Runs inside the build, because components wake when it ends and must not see fields
            // that still point into the template.
            foreach (var (_, copy) in copies) Remap(copy, map);
        });
        return root;
    }

    private static GameObject CopyTree(GameObject source, GameObject? parent, Dictionary<object, object> map,
        List<(Component, Component)> copies)
    {
        var copy = new GameObject(source.Name, parent);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        // With no parent, local values alone would drop the pose of the template's ancestors: a
        // template at local (1,0,0) under an unrotated, unscaled parent at (5,0,0) is copied to
        // (6,0,0). Scale stays local.
        if (parent is null)
        {
            copy.Transform.Position = source.Transform.Position;
            copy.Transform.Rotation = source.Transform.Rotation;
        }
        copy.SetActive(source.ActiveSelf);
        foreach (var component in source.ComponentList)
        {
            if (component.IsDestroyed) continue;
            var clone = (Component)MemberwiseCloneMethod.Invoke(component, null)!;
            // Must precede AddComponent, since the shallow copy still carries the source's owner
            // and lifecycle flags.
            ResetRuntimeState(clone);
            map[component] = clone;
            copies.Add((component, clone));
            copy.AddComponent(clone);
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.GameObject, copy, map, copies);
        return copy;
    }

    private static void ResetRuntimeState(Component clone)
    {
        SetBase(clone, "_gameObject", null);
        clone.Awoken = false;
        clone.Started = false;
        clone.EnabledLive = false;
        clone.IsDestroyed = false;
    }

    private static void SetBase(Component c, string field, object? value) =>
        typeof(Component).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(c, value);

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        // Reflection does not return a base class's private fields, so each level is visited in
        // turn, stopping before Component's own fields.
        for (var type = copy.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(copy);
                if (value is null) continue;
                var mapped = MapValue(value, map);
                if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
            }
        }
    }

    /// <summary>Objects inside the template map to their copies; lists and arrays are copied so the clone owns them.</summary>
    private static object MapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is string) return value;
        if (value is Array array && !array.GetType().GetElementType()!.IsValueType)
        {
            var copy = (Array)array.Clone();
            for (int i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } item) copy.SetValue(MapValue(item, map), i);
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(value.GetType())!;
            foreach (var item in list) copy.Add(item is null ? null : MapValue(item, map));
            return copy;
        }
        // Anything else, such as a dictionary or an object outside the template, stays shared with
        // the source.
        return value;
    }
}
