using Hordeline.Engine.Content;

namespace Hordeline.Engine;

/// <summary>
/// The names of the physics layers a game uses, each with its number and what it holds. Content files name layers
/// by these (<c>"layer": "zombie"</c>, masks <c>["zombie", "human"]</c>); numbers are still read for old files.
/// </summary>
public sealed class LayerTable
{
    /// <summary>One named layer: its name in content, its number 0-31 and what is put on it.</summary>
    public readonly record struct Layer(string Name, int Number, string Holds);

    private readonly Dictionary<string, Layer> _byName = new(StringComparer.Ordinal);
    private readonly Layer?[] _byNumber = new Layer?[32];
    private readonly List<Layer> _layers = new();

    /// <summary>The engine's own layers: everything starts on 0, and rays pass layer 2 unless their mask names it.</summary>
    public static LayerTable Engine { get; } = new([
        new Layer("default", 0, "anything not put elsewhere: the ground, scenery, walls"),
        new Layer("ignoreRaycast", LayerMask.IgnoreRaycastLayer, "objects that rays without a mask of their own pass through"),
    ]);

    public LayerTable(IEnumerable<Layer> layers)
    {
        foreach (var layer in layers)
        {
            if (layer.Number is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer.Number, $"layer '{layer.Name}': layers are 0-31");
            if (string.IsNullOrEmpty(layer.Name)) throw new ArgumentException($"layer {layer.Number} has no name", nameof(layers));
            if (!_byName.TryAdd(layer.Name, layer)) throw new ArgumentException($"two layers are named '{layer.Name}'", nameof(layers));
            if (_byNumber[layer.Number] is { } other) throw new ArgumentException($"layer {layer.Number} is named both '{other.Name}' and '{layer.Name}'", nameof(layers));
            _byNumber[layer.Number] = layer;
            _layers.Add(layer);
        }
    }

    /// <summary>The layers in the order they were given.</summary>
    public IReadOnlyList<Layer> Layers => _layers;

    public bool TryGetNumber(string name, out int number)
    {
        var found = _byName.TryGetValue(name, out var layer);
        number = found ? layer.Number : -1;
        return found;
    }

    /// <summary>The name of layer <paramref name="number"/>, or null when it has none.</summary>
    public string? NameOf(int number) => number is >= 0 and <= 31 ? _byNumber[number]?.Name : null;

    /// <summary>The mask of the named layers; an unknown name throws, naming it.</summary>
    public LayerMask Mask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
            mask |= 1 << (TryGetNumber(name, out var n) ? n : throw new ArgumentException(UnknownName(name), nameof(names)));
        return new LayerMask(mask);
    }

    /// <summary>"unknown layer 'x' (did you mean 'y'?); the layers are default (0), ..." for an error message.</summary>
    public string UnknownName(string name) =>
        $"unknown layer '{name}'{NearestName.Hint(name, _byName.Keys)}; the layers are {string.Join(", ", Layers.Select(l => $"{l.Name} ({l.Number})"))}";
}
