using System.Collections.Concurrent;
using System.Reflection;

namespace LastShell.Engine.Core;

/// <summary>Which per-frame methods a component type overrides, found once per type, so the frame loop calls no empty ones.</summary>
internal static class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool FixedUpdate)> Cache = new();

    public static (bool Update, bool FixedUpdate) Of(Type type) =>
        Cache.GetOrAdd(type, t => (Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.FixedUpdate))));

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
