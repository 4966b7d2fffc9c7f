/*
 * Resolves a method from a type, a name and a parameter count, then calls it by reflection.
 * InvokeAction serves the delayed calls of InvokeScheduler, and InvokeRoutine hands back an
 * enumerator to be stepped.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyramp.Platform.Core;

/// <summary>Finds methods by name for delayed calls and routines started by name; lookups are cached per type.</summary>
static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// A failed lookup is cached as null too, so it is not searched again.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name, int parameterCount)
    {
        return Cache.GetOrAdd((type, name, parameterCount), key =>
        {
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                // Reflection on a derived type leaves out private methods of its bases, so each
                // level is searched by itself, the most derived first.
                var m = t.GetMethods(Flags | BindingFlags.DeclaredOnly)
                    .FirstOrDefault(x => x.Name == key.Item2 && x.GetParameters().Length == key.Item3);
                if (m != null) return m;
            }
            return null;
        });
    }

    public static void InvokeAction(object target, string name)
    {
        var m = Find(target.GetType(), name, 0)
            ?? throw new MissingMethodException(target.GetType().Name, name);
        // Exceptions from the method arrive wrapped by reflection, which is why InvokeScheduler
        // reports the inner one.
        m.Invoke(target, null);
    }

    public static IEnumerator InvokeRoutine(object target, string name, object? argument)
    {
        // A null argument selects the overload without parameters.
        var m = Find(target.GetType(), name, argument == null ? 0 : 1)
            ?? throw new MissingMethodException(target.GetType().Name, name);
        if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            throw new InvalidOperationException($"{target.GetType().Name}.{name} is not a routine.");
        return (IEnumerator)m.Invoke(target, argument == null ? null : [argument])!;
    }
}
