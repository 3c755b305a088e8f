using System.Collections.Concurrent;
using System.Reflection;

namespace Hordeline.Engine.Content;

/// <summary>The public instance fields of a type that content may set, by exact name; a derived field hides a base one.</summary>
internal static class FieldTable
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Cache = new();

    private static readonly ConcurrentDictionary<FieldInfo, ContentRangeAttribute?> Ranges = new();

    public static FieldInfo? Find(Type type, string name) => Of(type).GetValueOrDefault(name);

    /// <summary>The values content may give the field, if it limits them.</summary>
    public static ContentRangeAttribute? RangeOf(FieldInfo field) => Ranges.GetOrAdd(field, f => f.GetCustomAttribute<ContentRangeAttribute>());

    public static IEnumerable<string> Names(Type type) => Of(type).Keys;

    private static Dictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, t =>
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral) fields.TryAdd(f.Name, f);
        return fields;
    });
}
