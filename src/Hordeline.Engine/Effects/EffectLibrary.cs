/*
 * Turns a folder of JSON effect descriptions into ready object trees, looked up by effect name.
 * LoadFolder runs each file through ReadFile, which parses it, and Build, which checks the parts
 * and links them into a tree, then stores the root under its name. Bad content stops the load with
 * an InvalidDataException that starts with the file's path.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hordeline.Engine.Effects;

/// <summary>
/// The particle effects of content/effects as templates: instantiate one where the effect happens. The first
/// part of a file is the template's root; the others hang under the part they name, so playing or stopping the
/// root reaches them all.
/// </summary>
public sealed class EffectLibrary
{
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _templates.Keys;

    public GameObject Template(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no particle effect named '{name}'");

    /// <summary>
    /// IncludeFields is needed because the effect types hold their data in public fields, which the
    /// serializer otherwise skips. Disallow makes a misspelled key an error instead of a silently
    /// ignored setting.
    /// </summary>
    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(), new JsonVector3Converter(), new JsonColorConverter() },
    };

    public static EffectLibrary LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"effect folder '{folder}' does not exist");
        var library = new EffectLibrary();
        // Sorted because GetFiles guarantees no order; with two files of the same effect name, the
        // later path is the one reported.
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var template = Build(ReadFile(path), path);
            if (!library._templates.TryAdd(template.name, template))
                throw new InvalidDataException($"{path}: effect '{template.name}' is defined twice");
        }
        return library;
    }

    public static EffectFile ReadFile(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            // Null comes from a file holding just the JSON literal null; a file of zero bytes
            // raises JsonException and takes the catch below.
            return JsonSerializer.Deserialize<EffectFile>(stream, JsonOptions) ?? throw new InvalidDataException($"{path}: the file is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Builds the template object tree of an effect; <paramref name="where"/> names the source in errors.</summary>
    public static GameObject Build(EffectFile file, string where)
    {
        if (string.IsNullOrWhiteSpace(file.name)) throw new InvalidDataException($"{where}: the effect has no name");
        if (file.parts.Count == 0) throw new InvalidDataException($"{where}: effect '{file.name}' has no parts");
        // Holds the parts built so far, keyed by part name.
        var objects = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        GameObject? root = null;
        foreach (var part in file.parts)
        {
            if (string.IsNullOrWhiteSpace(part.name)) throw new InvalidDataException($"{where}: a part of '{file.name}' has no name");
            if (objects.ContainsKey(part.name)) throw new InvalidDataException($"{where}: part '{part.name}' appears twice");
            // The root object takes the effect's name but is still registered under its part name.
            // With effect "Blast" and first part "core", children name "core" as their parent.
            var go = new GameObject(root is null ? file.name : part.name);
            if (root is null)
            {
                if (part.parent.Length > 0) throw new InvalidDataException($"{where}: the first part '{part.name}' is the root and cannot have a parent");
                root = go;
            }
            else
            {
                // An empty parent means the first part. Only earlier parts can be found, so a part
                // cannot hang under itself or form a loop.
                var parentName = part.parent.Length == 0 ? file.parts[0].name : part.parent;
                if (!objects.TryGetValue(parentName, out var parent))
                    throw new InvalidDataException($"{where}: part '{part.name}' names parent '{parentName}', which is not an earlier part");
                parent.transform.AttachChildRaw(go.transform);
            }
            // The pose is local, so it is relative to the parent attached above.
            go.transform.SetLocalPose(part.position, Rotation.Euler(part.rotation));
            go.AddComponent(part.emitter);
            objects[part.name] = go;
        }
        return root!;
    }
}
