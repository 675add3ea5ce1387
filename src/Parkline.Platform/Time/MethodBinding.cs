using System.Collections.Concurrent;
using System.Reflection;

namespace Parkline.Platform.Time;

/// <summary>Finds methods of a component by exact name, the way delayed calls and buttons name them.</summary>
public static class MethodBinding
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();

    public static MethodInfo? FindNoArgs(Type type, string methodName) => Find(type, methodName, false);
    public static MethodInfo? FindIntArg(Type type, string methodName) => Find(type, methodName, true);

    static MethodInfo? Find(Type type, string methodName, bool intArg) =>
        Cache.GetOrAdd((type, methodName, intArg), static key =>
        {
            var (t, n, withInt) = key;
            for (var cur = t; cur is not null; cur = cur.BaseType)
            {
                var m = cur.GetMethod(n, Flags | BindingFlags.DeclaredOnly, null, withInt ? [typeof(int)] : Type.EmptyTypes, null);
                if (m is not null && m.ReturnType == typeof(void)) return m;
            }
            return null;
        });

    /// <summary>A call of <paramref name="methodName"/>() on <paramref name="target"/>; throws when there is no such method.</summary>
    public static Action Bind(object target, string methodName)
    {
        var m = FindNoArgs(target.GetType(), methodName)
            ?? throw new ArgumentException($"{target.GetType().Name} has no method {methodName}() to call by name", nameof(methodName));
        return m.CreateDelegate<Action>(target);
    }

    /// <summary>A call of <paramref name="methodName"/>(int) on <paramref name="target"/>; throws when there is no such method.</summary>
    public static Action<int> BindInt(object target, string methodName)
    {
        var m = FindIntArg(target.GetType(), methodName)
            ?? throw new ArgumentException($"{target.GetType().Name} has no method {methodName}(int) to call by name", nameof(methodName));
        return m.CreateDelegate<Action<int>>(target);
    }
}
