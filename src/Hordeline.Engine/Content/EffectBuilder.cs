/*
 * Turns a parsed effect file into a tree of objects, one per part, each carrying a ParticleEmitter
 * filled from the file. Build checks the file's shape, then walks the parts once in file order,
 * recording each finished part by name so that later parts can hang under it. Most faults are
 * reported and the walk goes on, so one run can show several mistakes. The tree is returned only
 * if nothing was reported along the way; otherwise the result is null.
 */
using System.Numerics;
using Hordeline.Engine.Effects;

namespace Hordeline.Engine.Content;

/// <summary>
/// Builds the template of an effect file: { "name": ..., "parts": [ { "name", "parent", "position", "rotation",
/// "emitter": { fields } } ] }. The first part is the root; the others hang under the earlier part they name,
/// or under the root.
/// </summary>
internal static class EffectBuilder
{
    private static readonly string[] FileKeys = ["name", "parts"];
    private static readonly string[] PartKeys = ["name", "parent", "position", "rotation", "emitter"];

    public static GameObject? Build(ContentNode file, string fileName, ValueConverter values, ContentErrorSink errors)
    {
        // The sink may already hold errors when this is called, so success is judged by whether
        // the count grew, not by whether it is zero.
        var before = errors.Count;
        if (file.Kind != ContentNodeKind.Object)
        {
            errors.At(file.Line, $"an effect file holds one object {{ \"name\": ..., \"parts\": [...] }}, got {file.Describe()}");
            return null;
        }
        CheckKeys(file, FileKeys, "an effect file", errors);
        // Takes the text after the last slash: "effects/fire" gives "fire". With no slash
        // LastIndexOf gives -1, so the slice starts at 0 and keeps the whole name.
        var expectedName = fileName[(fileName.LastIndexOf('/') + 1)..];
        var nameNode = file["name"];
        if (nameNode is null) errors.At(file.Line, $"an effect needs \"name\": \"{expectedName}\"");
        else if (nameNode.Kind != ContentNodeKind.String || nameNode.Text != expectedName)
            errors.At(nameNode.Line, $"\"name\" of an effect must be its file's name \"{expectedName}\" (references use it), got {nameNode.Describe()}");
        var parts = file["parts"];
        if (parts is null || parts.Kind != ContentNodeKind.Array || parts.Items.Length == 0)
        {
            errors.At(parts?.Line ?? file.Line, $"an effect needs \"parts\": a list of one or more emitter parts, got {parts?.Describe() ?? "nothing"}");
            return null;
        }

        // Keyed by the part's name in the file, which for the root differs from its object's name:
        // in "fire" with first part "core", the root object is called "fire" but children write
        // "parent": "core".
        var objects = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        GameObject? root = null;
        foreach (var part in parts.Items)
        {
            if (part.Kind != ContentNodeKind.Object)
            {
                errors.At(part.Line, $"an effect part is an object {{ \"name\", \"emitter\": {{...}} }}, got {part.Describe()}");
                continue;
            }
            CheckKeys(part, PartKeys, "an effect part", errors);
            var partName = part["name"];
            if (partName is not { Kind: ContentNodeKind.String, Text.Length: > 0 })
            {
                errors.At(partName?.Line ?? part.Line, "an effect part needs a \"name\"");
                continue;
            }
            if (objects.ContainsKey(partName.Text!))
            {
                errors.At(partName.Line, $"part '{partName.Text}' appears twice");
                continue;
            }
            var go = new GameObject(root is null ? expectedName : partName.Text!);
            var parentNode = part["parent"];
            if (root is null)
            {
                if (parentNode != null) errors.At(parentNode.Line, $"the first part '{partName.Text}' is the effect's root and cannot have a parent");
                root = go;
            }
            else
            {
                // Without "parent" the first part's name is looked up, which finds the root.
                var parentName = parentNode?.Text ?? parts.Items[0]["name"]?.Text ?? "";
                if (parentNode is { Kind: not ContentNodeKind.String }) errors.At(parentNode.Line, $"\"parent\" expects the name of an earlier part, got {parentNode.Describe()}");
                else if (!objects.TryGetValue(parentName, out var parent))
                    errors.At(parentNode?.Line ?? part.Line, $"part '{partName.Text}' names parent '{parentName}', which is not an earlier part{NearestName.Hint(parentName, objects.Keys)}");
                else parent.transform.AttachChildRaw(go.transform);
            }
            // Position and rotation are optional; a part that leaves one out keeps zero for it,
            // with no error.
            var position = Vector3.Zero;
            var euler = Vector3.Zero;
            if (part["position"] is { } p && values.TryConvert(p, typeof(Vector3), "\"position\"", errors, out var pv)) position = (Vector3)pv!;
            if (part["rotation"] is { } r && values.TryConvert(r, typeof(Vector3), "\"rotation\"", errors, out var rv)) euler = (Vector3)rv!;
            go.transform.SetLocalPose(position, Rotation.Euler(euler));
            var emitter = go.AddComponent<ParticleEmitter>();
            if (part["emitter"] is not { } settings) errors.At(part.Line, $"part '{partName.Text}' needs \"emitter\": the emitter's fields");
            else if (settings.Kind != ContentNodeKind.Object) errors.At(settings.Line, $"\"emitter\" expects an object of ParticleEmitter fields, got {settings.Describe()}");
            else values.SetFields(emitter, settings, null, errors);
            // Recorded last, so a part cannot name itself or a later part as its parent, and the
            // hierarchy cannot form a loop.
            objects[partName.Text!] = go;
        }
        return errors.Count == before ? root : null;
    }

    /// <summary>
    /// Matches keys by exact case and reports each unknown one, which makes Build return null.
    /// "nmae" is two edits from "name", close enough for a hint.
    /// </summary>
    private static void CheckKeys(ContentNode node, string[] keys, string what, ContentErrorSink errors)
    {
        foreach (var p in node.Properties)
            if (Array.IndexOf(keys, p.Key) < 0)
                errors.At(p.Line, $"unknown key \"{p.Key}\" in {what}{NearestName.Hint(p.Key, keys)}; expected {string.Join(", ", keys)}");
    }
}
