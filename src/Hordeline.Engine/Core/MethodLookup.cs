using System.Collections.Concurrent;
using System.Reflection;

namespace Hordeline.Engine;

/// <summary>
/// Finds a behaviour's method by name, for timed calls, interface bindings and animation events.
/// Looked up once per type and name; public and private instance methods both count.
/// </summary>
public static class MethodLookup
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A method taking no argument, or null.</summary>
    public static MethodInfo? FindNoArgument(Type type, string name) => Find(type, name, null);

    /// <summary>A method taking one argument of <paramref name="argumentType"/> (or nothing when null).</summary>
    public static MethodInfo? Find(Type type, string name, Type? argumentType) => Cache.GetOrAdd((type, name, argumentType), key =>
    {
        var (t, n, arg) = key;
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
        {
            foreach (var m in k.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != n || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (arg is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(arg)) return m;
            }
        }
        return null;
    });

    /// <summary>Names of the one-argument overloads' parameter types, so content can say what a binding may pass.</summary>
    public static IEnumerable<MethodInfo> FindAll(Type type, string name)
    {
        for (var k = type; k != null && k != typeof(object); k = k.BaseType)
            foreach (var m in k.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
                    yield return m;
    }
}
