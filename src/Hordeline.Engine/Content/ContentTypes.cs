using System.Reflection;

namespace Hordeline.Engine.Content;

/// <summary>
/// The types a content file may name: component classes of the engine and of the assemblies the host registers,
/// and data types marked <see cref="ContentDataAttribute"/> in those assemblies. Nothing else can be built from a file.
/// </summary>
public sealed class ContentTypes
{
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<string, List<Type>> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _data = new(StringComparer.Ordinal);

    public ContentTypes(params Assembly[] assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies) Add(a);
    }

    /// <summary>Allows the component and data types of <paramref name="assembly"/> (the game's, or a test's).</summary>
    public ContentTypes Add(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return this;
        foreach (var type in LoadableTypes(assembly))
        {
            if (type.IsGenericTypeDefinition) continue;
            if (typeof(Component).IsAssignableFrom(type))
            {
                if (!type.IsAbstract && type != typeof(Transform) && HasDefaultConstructor(type)) Index(_components, type);
            }
            else if (type.IsDefined(typeof(ContentDataAttribute), false))
            {
                Index(_data, type);
            }
        }
        return this;
    }

    /// <summary>The layer names files may use; the engine's own unless the host gives its table.</summary>
    public LayerTable Layers { get; private set; } = LayerTable.Engine;

    /// <summary>Lets files name the layers of <paramref name="layers"/> (the game's table).</summary>
    public ContentTypes WithLayers(LayerTable layers)
    {
        Layers = layers;
        return this;
    }

    /// <summary>True when <paramref name="type"/> is a data type files may build.</summary>
    public bool IsDataType(Type type) => type.IsDefined(typeof(ContentDataAttribute), false) && _assemblies.Contains(type.Assembly);

    internal Type? FindComponent(string name, out string? error) => Find(_components, name, "component", out error);

    internal Type? FindData(string name, out string? error) => Find(_data, name, "data", out error);

    private static Type? Find(Dictionary<string, List<Type>> index, string name, string kind, out string? error)
    {
        error = null;
        if (index.TryGetValue(name, out var types))
        {
            if (types.Count == 1) return types[0];
            error = $"{kind} type name '{name}' is ambiguous ({string.Join(", ", types.Select(t => t.FullName))}); write the full name";
            return null;
        }
        var known = kind == "component"
            ? "component types are the engine's and the game's component classes"
            : $"data types are classes marked [{nameof(ContentDataAttribute).Replace("Attribute", "")}]";
        error = $"unknown {kind} type '{name}'{NearestName.Hint(name, index.Keys.Where(k => !k.Contains('.')))} ({known})";
        return null;
    }

    private static void Index(Dictionary<string, List<Type>> index, Type type)
    {
        Add(index, type.Name, type);
        if (type.FullName is { } full)
        {
            Add(index, full, type);
            if (full.Contains('+')) Add(index, full.Replace('+', '.'), type);
        }
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type type)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<Type>();
        if (!list.Contains(type)) list.Add(type);
    }

    private static bool HasDefaultConstructor(Type type) =>
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
