using System.Numerics;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Content;

/// <summary>
/// Builds the object trees of one scene or template file. Objects and components are made first, then every
/// field is set, so a reference may name any object of the file, wherever it stands.
/// </summary>
internal sealed class TreeBuilder : IObjectScope
{
    private static readonly string[] ObjectKeys = ["name", "template", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides", "parts"];

    /// <summary>What a part of a template copy may change: its pose, layer and activity, and what it gains.</summary>
    private static readonly string[] PartKeys = ["layer", "active", "position", "rotation", "scale", "components", "children"];

    private readonly ContentLibrary _library;
    private readonly ContentErrorSink _errors;
    private readonly bool _isScene;
    private readonly ValueConverter _values;
    private readonly List<GameObject> _roots = new();
    private readonly List<(Component Component, ContentNode Entry)> _fieldSets = new();
    private readonly List<(GameObject Instance, string Template, ContentNode Overrides)> _overrides = new();
    private readonly Dictionary<GameObject, int> _copyLines = new();
    private readonly List<(Component Component, ContentNode Entry)> _overridden = new();

    public TreeBuilder(ContentLibrary library, ContentErrorSink errors, bool isScene)
    {
        _library = library;
        _errors = errors;
        _isScene = isScene;
        _values = new ValueConverter(library, this);
    }

    /// <summary>
    /// A scene file: { "objects": [ ... ] }. Returns its detached root objects. <paramref name="check"/> false skips
    /// the components' own content checks, for a scene the library already checked when it loaded.
    /// </summary>
    public List<GameObject> BuildScene(ContentNode file, bool check = true)
    {
        if (file.Kind != ContentNodeKind.Object)
        {
            _errors.At(file.Line, "a scene file holds an object: { \"objects\": [ ... ] }");
            return _roots;
        }
        foreach (var p in file.Properties)
            if (p.Key != "objects") _errors.At(p.Line, $"unknown key \"{p.Key}\" in a scene file; expected \"objects\"");
        var objects = file["objects"];
        if (objects is null) _errors.At(file.Line, "a scene file needs \"objects\": the list of its root objects");
        else if (objects.Kind != ContentNodeKind.Array) _errors.At(objects.Line, $"\"objects\" expects a list of objects, got {objects.Describe()}");
        else
            foreach (var item in objects.Items)
                if (BuildObject(item) is { } root) _roots.Add(root);
        SetFields(check);
        return _roots;
    }

    /// <summary>A template file: one object tree. Returns its detached root.</summary>
    public GameObject? BuildTemplate(ContentNode file)
    {
        var root = BuildObject(file);
        if (root is null) return null;
        _roots.Add(root);
        SetFields();
        CheckAnimationEvents();
        return root;
    }

    public GameObject? Resolve(string path, int line, ContentErrorSink errors)
    {
        if (_roots.Count == 0) return null;
        var found = ObjectPath.Find(_roots, _isScene, path, out var error);
        if (found is null) errors.At(line, error!);
        return found;
    }

    private GameObject? BuildObject(ContentNode node)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            _errors.At(node.Line, $"expected an object {{ \"name\": ..., \"components\": [...], \"children\": [...] }}, got {node.Describe()}");
            return null;
        }
        foreach (var p in node.Properties)
            if (Array.IndexOf(ObjectKeys, p.Key) < 0)
                _errors.At(p.Line, $"unknown key \"{p.Key}\" on an object{NearestName.Hint(p.Key, ObjectKeys)}; expected {string.Join(", ", ObjectKeys)}");

        var nameNode = node["name"];
        string? name = null;
        if (nameNode != null)
        {
            if (nameNode.Kind == ContentNodeKind.String && nameNode.Text!.Length > 0 && !nameNode.Text.Contains('/') && !nameNode.Text.Contains(':')) name = nameNode.Text;
            else _errors.At(nameNode.Line, $"\"name\" expects a non-empty string without '/' or ':', got {nameNode.Describe()}");
        }

        GameObject go;
        var templateNode = node["template"];
        if (templateNode != null)
        {
            go = Instantiate(templateNode, WaitsForChildren(node)) ?? new GameObject(name ?? "missing template");
            _copyLines[go] = templateNode.Line;
            if (name != null) go.name = name;
            if (node["overrides"] is { } overrides)
                _overrides.Add((go, templateNode.Text ?? "", overrides));
        }
        else
        {
            if (name is null && nameNode is null) _errors.At(node.Line, "an object needs a \"name\" (or a \"template\" to copy)");
            go = new GameObject(name ?? "unnamed");
            if (node["overrides"] is { } overrides)
                _errors.At(overrides.Line, "\"overrides\" only applies to an object made from a \"template\"");
            if (node["parts"] is { } strayParts)
                _errors.At(strayParts.Line, "\"parts\" only applies to an object made from a \"template\"");
        }
        ApplyObjectKeys(go, node);
        if (templateNode != null && node["parts"] is { } parts) ApplyParts(go, templateNode.Text ?? "", parts);
        return go;
    }

    /// <summary>The keys an object and a part of a copy share: layer, active, pose, and components and children added.</summary>
    private void ApplyObjectKeys(GameObject go, ContentNode node)
    {
        if (node["layer"] is { } layer)
        {
            if (_values.TryLayer(layer, "\"layer\"", _errors, out var number)) go.layer = number;
        }
        if (node["active"] is { } active)
        {
            if (active.Kind == ContentNodeKind.Bool) go.SetActive(active.Bool);
            else _errors.At(active.Line, $"\"active\" expects true or false, got {active.Describe()}");
        }
        SetPose(go, node);

        if (node["components"] is { } components)
        {
            if (components.Kind != ContentNodeKind.Array) _errors.At(components.Line, $"\"components\" expects a list of components, got {components.Describe()}");
            else
                foreach (var entry in components.Items) AddComponent(go, entry);
        }
        if (node["children"] is { } children)
        {
            if (children.Kind != ContentNodeKind.Array) _errors.At(children.Line, $"\"children\" expects a list of objects, got {children.Describe()}");
            else
                foreach (var item in children.Items)
                    if (BuildObject(item) is { } child) go.transform.AttachChildRaw(child.transform);
        }
    }

    /// <summary>
    /// { "child/path": { "position": ..., "components": [...], "children": [...] } } on a copy of a template: moves
    /// or re-layers a named descendant of the copy and adds components and children to it, after its own.
    /// </summary>
    private void ApplyParts(GameObject instance, string template, ContentNode parts)
    {
        if (parts.Kind != ContentNodeKind.Object)
        {
            _errors.At(parts.Line, "\"parts\" expects an object: { \"child/path\": { \"position\": ..., \"children\": [...] } }");
            return;
        }
        foreach (var p in parts.Properties)
        {
            if (p.Key.Contains(':'))
            {
                _errors.At(p.Line, $"part '{p.Key}' of '{template}' names a component; component fields go in \"overrides\"");
                continue;
            }
            var target = ObjectPath.Find([instance], fromRoots: false, p.Key, out var pathError);
            if (target is null)
            {
                _errors.At(p.Line, $"part of '{template}': {pathError}");
                continue;
            }
            if (p.Value.Kind != ContentNodeKind.Object)
            {
                _errors.At(p.Value.Line, $"part '{p.Key}' expects an object of {string.Join(", ", PartKeys)}, got {p.Value.Describe()}");
                continue;
            }
            foreach (var key in p.Value.Properties)
                if (Array.IndexOf(PartKeys, key.Key) < 0)
                    _errors.At(key.Line, $"unknown key \"{key.Key}\" on part '{p.Key}'{NearestName.Hint(key.Key, PartKeys)}; expected {string.Join(", ", PartKeys)}");
            ApplyObjectKeys(target, p.Value);
        }
    }

    /// <summary>
    /// A plain inactive copy of a template (no overrides, components or children of its own) in a scene: the levels
    /// the scene holds. Every reload builds them all, yet only the one being played is ever looked into.
    /// </summary>
    private bool WaitsForChildren(ContentNode node) =>
        _isScene && node["active"] is { Kind: ContentNodeKind.Bool, Bool: false }
        && node["overrides"] is null && node["components"] is null && node["children"] is null;

    private GameObject? Instantiate(ContentNode templateNode, bool deferChildren = false)
    {
        if (templateNode.Kind != ContentNodeKind.String || !ContentLibrary.IsTemplateName(templateNode.Text!))
        {
            _errors.At(templateNode.Line, $"\"template\" expects the name of a template file such as \"templates/props/crate\" or \"levels/level01\", got {templateNode.Describe()}");
            return null;
        }
        var template = _library.ResolveTemplate(templateNode.Text!, templateNode.Line, _errors);
        if (template is null) return null;
        if (!deferChildren || !ObjectCloner.CanDeferChildren(template)) return ObjectCloner.Clone(template);
        var shell = ObjectCloner.CloneShell(template);
        shell.transform.DeferChildren(template);
        return shell;
    }

    private void SetPose(GameObject go, ContentNode node)
    {
        var t = go.transform;
        var position = t.localPosition;
        var rotation = t.localRotation;
        if (node["position"] is { } p && _values.TryConvert(p, typeof(Vector3), "\"position\"", _errors, out var pv)) position = (Vector3)pv!;
        if (node["rotation"] is { } r && _values.TryConvert(r, typeof(Quaternion), "\"rotation\"", _errors, out var rv)) rotation = (Quaternion)rv!;
        t.SetLocalPose(position, rotation);
        if (node["scale"] is { } s)
        {
            Vector3? scale = null;
            if (s.Kind == ContentNodeKind.Number && _values.TryConvert(s, typeof(float), "\"scale\"", _errors, out var uniform)) scale = new Vector3((float)uniform!);
            else if (s.Kind != ContentNodeKind.Number && _values.TryConvert(s, typeof(Vector3), "\"scale\"", _errors, out var sv)) scale = (Vector3)sv!;
            // A scale of 0 flattens the object to nothing, which no collider, mesh or bone can be built from.
            if (scale is { } v && !(v.X > 0 && v.Y > 0 && v.Z > 0)) _errors.At(s.Line, $"\"scale\" expects numbers above 0, got {v}");
            else if (scale is { } ok) t.localScale = ok;
        }
    }

    private void AddComponent(GameObject go, ContentNode entry)
    {
        if (entry.Kind != ContentNodeKind.Object)
        {
            _errors.At(entry.Line, $"expected a component {{ \"type\": \"Name\", fields... }}, got {entry.Describe()}");
            return;
        }
        var typeNode = entry["type"];
        if (typeNode?.Kind != ContentNodeKind.String)
        {
            _errors.At(typeNode?.Line ?? entry.Line, "a component needs \"type\": the name of its class");
            return;
        }
        if (typeNode.Text is nameof(Transform) or "Hordeline.Engine.Transform")
        {
            _errors.At(typeNode.Line, "every object has its transform already; set it with position, rotation and scale");
            return;
        }
        var type = _library.Types.FindComponent(typeNode.Text!, out var error);
        if (type is null)
        {
            _errors.At(typeNode.Line, error!);
            return;
        }
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        go.AddComponent(component);
        _fieldSets.Add((component, entry));
    }

    /// <summary>
    /// An event of a clip with no method to call fails only when the clip plays, deep into a battle; a template's
    /// animators are bound here so their events can be matched against the behaviours beside them.
    /// </summary>
    private void CheckAnimationEvents()
    {
        var lines = new Dictionary<Component, int>();
        foreach (var (component, entry) in _fieldSets)
            if (component is Animator) lines[component] = entry["controller"]?.Line ?? entry.Line;
        // Animators copied with a template are checked too: the copy's overrides and parts may change what they need.
        var animators = new List<Animator>();
        // A level copied in late is an unchanged template copy, checked when its template was built: it is not opened here.
        foreach (var root in _roots) CollectMadeSoFar(root, animators);
        foreach (var animator in animators)
        {
            if (animator.controller is not { IsBound: true }) continue;
            var line = lines.TryGetValue(animator, out var own) ? own : CopyLineOf(animator.gameObject);
            IReadOnlyList<string> missing;
            try
            {
                missing = animator.FindEventsWithoutReceiver();
            }
            catch (AnimationDataException e)
            {
                foreach (var problem in e.Problems) _errors.At(line, $"Animator on '{animator.name}': {problem}");
                continue;
            }
            foreach (var m in missing)
                _errors.At(line, $"Animator on '{animator.name}': {m} has no receiver; no behaviour on '{animator.name}' has a method of that name");
        }
    }

    private static void CollectMadeSoFar(GameObject go, List<Animator> into)
    {
        into.AddRange(go.GetComponents<Animator>());
        foreach (var child in go.transform.ChildrenMadeSoFar) CollectMadeSoFar(child.gameObject, into);
    }

    /// <summary>The line of the template copy an object came with.</summary>
    private int CopyLineOf(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (_copyLines.TryGetValue(t.gameObject, out var line)) return line;
        return 0;
    }

    private void SetFields(bool check = true)
    {
        foreach (var (component, entry) in _fieldSets) _values.SetFields(component, entry, "type", _errors);
        foreach (var (instance, template, overrides) in _overrides) ApplyOverrides(instance, template, overrides);
        foreach (var root in _roots) FitCollidersToMeshes(root);
        if (!check) return;
        foreach (var (component, entry) in Checked)
            if (component is IContentChecked checkedComponent)
                checkedComponent.CheckContent(new ContentCheck(_errors, entry, _isScene, _roots));
    }

    /// <summary>
    /// A box collider marked <see cref="BoxCollider.sizeFromMesh"/> takes the size and offset of the mesh on its object,
    /// after every field and override is set, so a copy whose mesh was changed gets a collider to match.
    /// </summary>
    private void FitCollidersToMeshes(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is not BoxCollider { sizeFromMesh: true } box) continue;
            var mesh = go.GetComponent<Rendering.MeshRenderer>();
            if (mesh is null)
            {
                _errors.At(FileLineOf(box), $"BoxCollider on '{go.name}' takes its size from the mesh (sizeFromMesh), but '{go.name}' has no MeshRenderer");
                continue;
            }
            box.size = mesh.size;
            box.center = mesh.offset;
        }
        // A level copied in late brings its template's fitted colliders.
        foreach (var child in go.transform.ChildrenMadeSoFar) FitCollidersToMeshes(child.gameObject);
    }

    private int FileLineOf(Component component)
    {
        foreach (var (c, entry) in _fieldSets)
            if (c == component) return entry.Line;
        return 0;
    }

    // Each component this file sets, with the last entry that set it (an override wins over the template's own).
    private IEnumerable<(Component Component, ContentNode Entry)> Checked =>
        _fieldSets.Concat(_overridden).GroupBy(c => c.Component).Select(g => g.Last());

    /// <summary>{ "Type": { fields }, "child/path:Type": { fields } } on a copy of a template; values resolve in this file.</summary>
    private void ApplyOverrides(GameObject instance, string template, ContentNode overrides)
    {
        if (overrides.Kind != ContentNodeKind.Object)
        {
            _errors.At(overrides.Line, "\"overrides\" expects an object: { \"Component\": { fields }, \"child/path:Component\": { fields } }");
            return;
        }
        foreach (var p in overrides.Properties)
        {
            var colon = p.Key.LastIndexOf(':');
            var path = colon < 0 ? ObjectPath.Root : p.Key[..colon];
            var typeName = colon < 0 ? p.Key : p.Key[(colon + 1)..];
            var target = ObjectPath.Find([instance], fromRoots: false, path, out var pathError);
            if (target is null)
            {
                _errors.At(p.Line, $"override in '{template}': {pathError}");
                continue;
            }
            if (typeName == nameof(Transform))
            {
                _errors.At(p.Line, "a transform is set with position, rotation and scale, not by override");
                continue;
            }
            var type = _library.Types.FindComponent(typeName, out var typeError);
            if (type is null)
            {
                _errors.At(p.Line, $"override in '{template}': {typeError}");
                continue;
            }
            Component? match = null;
            var matches = 0;
            foreach (var c in target.Components)
                if (type.IsInstanceOfType(c)) { match ??= c; matches++; }
            if (matches != 1)
            {
                _errors.At(p.Line, matches == 0
                    ? $"override in '{template}': '{path}' has no {type.Name} component"
                    : $"override in '{template}': '{path}' has {matches} {type.Name} components; the one to change is ambiguous");
                continue;
            }
            if (p.Value.Kind != ContentNodeKind.Object)
            {
                _errors.At(p.Value.Line, $"override of {type.Name} expects an object of its fields, got {p.Value.Describe()}");
                continue;
            }
            _values.SetFields(match!, p.Value, null, _errors);
            _overridden.Add((match!, p.Value));
        }
    }
}
