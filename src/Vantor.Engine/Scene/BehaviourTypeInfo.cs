/*
 * Finds by reflection whether a behaviour type replaces the base Update or OnKeyDown, and keeps
 * the answer per type so later queries skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantor.Engine;

/// <summary>Which behaviour types override Update (they need a frame every frame).</summary>
internal static class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, bool> HasUpdateCache = new();

    private static readonly ConcurrentDictionary<Type, bool> HasKeyCache = new();

    public static bool HasUpdate(Type type) => HasUpdateCache.GetOrAdd(type, static t => Overrides(t, nameof(Behaviour.Update), Type.EmptyTypes));

    public static bool HasKeyHandler(Type type) => HasKeyCache.GetOrAdd(type, static t => Overrides(t, nameof(Behaviour.OnKeyDown), [typeof(Key)]));

    private static bool Overrides(Type t, string name, Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, parameters);
        // An inherited override counts: if only A overrides Update and B derives from A, B's
        // lookup yields A as declaring type, hence true.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
