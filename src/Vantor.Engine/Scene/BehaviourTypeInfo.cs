using System.Collections.Concurrent;
using System.Reflection;

namespace Vantor.Engine;

/// <summary>Which behaviour types override Update (they need a frame every frame).</summary>
internal static class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, bool> HasUpdateCache = new();

    public static bool HasUpdate(Type type) => HasUpdateCache.GetOrAdd(type, static t =>
    {
        var m = t.GetMethod(nameof(Behaviour.Update), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    });
}
