/*
 * Fills the public fields of components and data objects from parsed nodes. SetFields finds the
 * field for each key and hands the node to TryConvert, which picks a handler by the field's type.
 * Collections, dictionaries and method arguments come back to TryConvert for their parts, and data
 * objects come back to SetFields, so values can nest. Handlers return a bool and log faults in the
 * error sink; on false the out value may be half filled and callers must drop it. Object paths go
 * to the scope, so its trees must stand first: TreeBuilder sets fields only after building them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Hordeline.Engine.Audio;

namespace Hordeline.Engine.Content;

/// <summary>
/// Turns a parsed value into what a field of a given type holds: numbers, bools, strings, enums by name,
/// vectors, colours, layer masks, lists, references, method bindings and data objects. Faults are reported
/// with the value's line and what the field expected.
/// </summary>
internal sealed class ValueConverter
{
    /// <summary>
    /// TryData reads this key to pick the concrete type, then has SetFields skip it, as it would
    /// otherwise be looked up as a field.
    /// </summary>
    public const string TypeKey = "$type";

    /// <summary>
    /// Shared by all converters, hence the concurrent dictionary; the inner name tables are only
    /// read once they are built.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, object>> EnumValues = new();

    private readonly ContentLibrary _library;
    /// <summary>
    /// Null when the values come from a data file, which has no object tree: then only template
    /// names can be resolved as references.
    /// </summary>
    private readonly IObjectScope? _scope;

    public ValueConverter(ContentLibrary library, IObjectScope? scope)
    {
        // TreeBuilder passes itself here from its own constructor, before it has built any object,
        // so the scope may only be stored at this point, not asked to resolve anything.
        _library = library;
        _scope = scope;
    }

    /// <summary>Sets every key of <paramref name="node"/> except <paramref name="skipKey"/> on the same-named public field of <paramref name="target"/>.</summary>
    public void SetFields(object target, ContentNode node, string? skipKey, ContentErrorSink errors)
    {
        // The run-time type is used, so fields of the concrete class are found even when the
        // caller holds a plain Component. A key that fails is reported and its field keeps the
        // value it had; the loop goes on, so one pass reports the faults of all keys.
        var type = target.GetType();
        foreach (var p in node.Properties)
        {
            // Components skip "type" and data objects skip "$type", which name the class rather
            // than a field. Overrides pass null, which equals no key, so there every key must be a
            // field or "enabled".
            if (p.Key == skipKey) continue;
            // The switch is handled apart from the field table, and only for components: a data
            // object with a field called "enabled" takes the ordinary path below.
            if (p.Key == "enabled" && target is Component)
            {
                if (target is not Behaviour b) errors.At(p.Line, $"{type.Name} is not a behaviour and has no \"enabled\" switch");
                else if (p.Value.Kind != ContentNodeKind.Bool) errors.At(p.Value.Line, $"\"enabled\" of {type.Name} expects true or false, got {p.Value.Describe()}");
                else b.enabled = p.Value.Bool;
                continue;
            }
            var field = FieldTable.Find(type, p.Key);
            if (field is null)
            {
                errors.At(p.Line, $"{type.Name} has no public field '{p.Key}'{NearestName.Hint(p.Key, FieldTable.Names(type))}");
                continue;
            }
            if (!TryConvert(p.Value, field.FieldType, Subject.Field(p.Key, type), errors, out var value)) continue;
            // The range is tested on the converted value, so it sees what the field would hold,
            // while the message quotes the node as written in the file.
            if (FieldTable.RangeOf(field) is { } range && !range.Accepts(value))
            {
                errors.At(p.Value.Line, $"{Subject.Field(p.Key, type)} expects {range.Describe(IsInteger(field.FieldType))}, got {p.Value.Describe()}");
                continue;
            }
            // Reflection does not narrow a boxed value, so each handler must deliver exactly the
            // type the field holds (or null); a boxed double would throw on a float field.
            field.SetValue(target, value);
        }
    }

    public bool TryConvert(ContentNode node, Type type, Subject what, ContentErrorSink errors, out object? value)
    {
        // The order of the tests below matters where types overlap: clip lists must be caught
        // before general lists. A type that no test accepts is reported as one content cannot set.
        value = null;
        if (node.Kind == ContentNodeKind.Null)
        {
            // A null in the file is a valid value for reference types and for nullable ones such
            // as int?, and clears the field. For a plain int or enum it is a fault.
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null) return true;
            return Fail(node, what, $"{Expectation(type)}", errors);
        }
        // From here int? is treated as int; a boxed int can be stored in an int? field as it is.
        type = Nullable.GetUnderlyingType(type) ?? type;

        if (type == typeof(string))
        {
            if (node.Kind != ContentNodeKind.String) return Fail(node, what, "a string", errors);
            value = node.Text;
            return true;
        }
        if (type == typeof(bool))
        {
            if (node.Kind != ContentNodeKind.Bool) return Fail(node, what, "true or false", errors);
            value = node.Bool;
            return true;
        }
        if (type.IsEnum) return TryEnum(node, type, what, errors, out value);
        if (IsInteger(type)) return TryInteger(node, type, what, errors, out value);
        if (type == typeof(float) || type == typeof(double))
        {
            if (!TryNumber(node, out var d)) return Fail(node, what, NumberExpected(node), errors);
            // The cast to object keeps the float a float. Without it the conditional would widen
            // both branches to double, and the boxed result could not be stored in a float field.
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return TryVector(node, type, what, errors, out value);
        if (type == typeof(Color)) return TryColor(node, what, errors, out value);
        if (type == typeof(LayerMask)) return TryLayerMask(node, what, errors, out value);
        // A field declared as the interface also receives a MethodBinding.
        if (type == typeof(MethodBinding) || type == typeof(UI.IInvokable)) return TryBinding(node, what, errors, out value);
        // Must stand before the general list test, which would refuse the single string
        // "sounds/name" that a clip list may be given as.
        if (type == typeof(AudioClip) || type == typeof(List<AudioClip>) || type == typeof(AudioClip[])) return TrySound(node, type, what, errors, out value);
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)) return TryReference(node, type, what, errors, out value);
        if ((type.IsArray && type.GetArrayRank() == 1) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            return TryCollection(node, type, what, errors, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            return TryDictionary(node, type, what, errors, out value);
        // The attribute is looked for on the type itself, not on its base types, so a derived data
        // class used as a field type needs its own mark. A field of type object is let through
        // because "$type" can name the class.
        if (type.IsDefined(typeof(ContentDataAttribute), false) || type == typeof(object)) return TryData(node, type, what, errors, out value);

        errors.At(node.Line, $"{what} has type {type.Name}, which content cannot set");
        return false;
    }

    private static bool Fail(ContentNode node, Subject what, string expected, ContentErrorSink errors)
    {
        // The subject's text is put together here, on failure only. Returning false lets a handler
        // report and leave in one statement.
        errors.At(node.Line, $"{what} expects {expected}, got {node.Describe()}");
        return false;
    }

    /// <summary>
    /// A number that was refused can only have been too large, so the message states the limit
    /// instead of asking for a number again.
    /// </summary>
    private static string NumberExpected(ContentNode node) =>
        node.Kind == ContentNodeKind.Number ? "a number a float can hold (at most about 3.4e38 either way)" : "a number";

    private static string Expectation(Type type) => type.IsEnum ? $"a name of {type.Name}" : $"a value of type {type.Name}, not null";

    /// <summary>
    /// Compares exact types, so an enum does not count as an integer even though it is stored as
    /// one.
    /// </summary>
    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>A number every field can hold: finite as a float, so 1e39 (float infinity) and 1e309 are refused.</summary>
    private static bool TryNumber(ContentNode node, out double value)
    {
        value = 0;
        // Written as a negated "<=" so that NaN, for which every comparison is false, is refused
        // as well. The limit holds for double fields too.
        if (node.Kind != ContentNodeKind.Number || !(Math.Abs(node.Number) <= float.MaxValue)) return false;
        value = node.Number;
        return true;
    }

    private static bool TryInteger(ContentNode node, Type type, Subject what, ContentErrorSink errors, out object? value)
    {
        value = null;
        if (node.Kind != ContentNodeKind.Number || !node.IsInteger)
            return Fail(node, what, $"a whole number ({type.Name})", errors);
        // Shortcut for the common case. An int outside the range, such as 3000000000, falls
        // through to ChangeType, whose OverflowException becomes the range message; 300 for a byte
        // or -1 for a uint ends the same way.
        if (type == typeof(int) && node.Integer is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)node.Integer;
            return true;
        }
        try
        {
            value = Convert.ChangeType(node.Integer, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            errors.At(node.Line, $"{what} expects a {type.Name}; {node.Integer} is out of its range");
            return false;
        }
    }

    private static bool TryEnum(ContentNode node, Type type, Subject what, ContentErrorSink errors, out object? value)
    {
        // Names match exactly, including case, and numbers are refused. A combination such as "A,
        // B" is looked up as one name, so it is not found.
        var values = EnumValues.GetOrAdd(type, static t => Enum.GetNames(t).ToDictionary(n => n, n => Enum.Parse(t, n), StringComparer.Ordinal));
        if (node.Kind == ContentNodeKind.String && values.TryGetValue(node.Text!, out value)) return true;
        // Needed because the lookup above is skipped when the node is not a string, which would
        // leave the out value unassigned.
        value = null;
        var hint = node.Kind == ContentNodeKind.String ? NearestName.Hint(node.Text!, values.Keys) : "";
        return Fail(node, what, $"one of {string.Join(", ", values.Keys)} ({type.Name}){hint}", errors);
    }

    private static bool TryVector(ContentNode node, Type type, Subject what, ContentErrorSink errors, out object? value)
    {
        value = null;
        // Vector3 and Quaternion both take three numbers; a rotation is written as Euler angles,
        // not as its four components.
        var n = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
        var expected = type == typeof(Quaternion) ? "Euler angles in degrees [x, y, z]" : $"a list of {n} numbers";
        if (node.Kind != ContentNodeKind.Array || node.Items.Length != n) return Fail(node, what, expected, errors);
        var v = new float[n];
        for (var i = 0; i < n; i++)
        {
            // Stops at the first bad number and reports it on its own line with its 1-based
            // position, so index 0 is named "item 1".
            if (!TryNumber(node.Items[i], out var d)) return Fail(node.Items[i], what.Item(i + 1), NumberExpected(node.Items[i]), errors);
            v[i] = (float)d;
        }
        value = n switch
        {
            2 => new Vector2(v[0], v[1]),
            4 => new Vector4(v[0], v[1], v[2], v[3]),
            _ when type == typeof(Quaternion) => Rotation.Euler(v[0], v[1], v[2]),
            _ => new Vector3(v[0], v[1], v[2]),
        };
        return true;
    }

    private static bool TryColor(ContentNode node, Subject what, ContentErrorSink errors, out object? value)
    {
        value = null;
        const string expected = "a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0-1";
        if (node.Kind == ContentNodeKind.String)
        {
            if (!Color.TryParse(node.Text, out var c)) return Fail(node, what, expected, errors);
            value = c;
            return true;
        }
        if (node.Kind != ContentNodeKind.Array || node.Items.Length is not (3 or 4)) return Fail(node, what, expected, errors);
        // Alpha starts at 1, so [1, 0, 0] gives an opaque red; a fourth number replaces it.
        var v = new float[] { 0, 0, 0, 1 };
        for (var i = 0; i < node.Items.Length; i++)
        {
            // Components are fractions, so [255, 0, 0] is refused at item 1 rather than clamped.
            if (!TryNumber(node.Items[i], out var d) || d is < 0 or > 1) return Fail(node.Items[i], what.Item(i + 1), "a number in 0-1", errors);
            v[i] = (float)d;
        }
        value = new Color(v[0], v[1], v[2], v[3]);
        return true;
    }

    private bool TryLayerMask(ContentNode node, Subject what, ContentErrorSink errors, out object? value)
    {
        value = null;
        const string expected = "a list of layer names (or numbers 0-31), or the mask's bits as one whole number";
        if (node.Kind == ContentNodeKind.Number)
        {
            // The range covers both the signed and the unsigned way to write 32 bits: -1 and
            // 4294967295 both pass, and the unchecked cast turns both into a mask with all bits
            // set.
            if (!node.IsInteger || node.Integer is < int.MinValue or > uint.MaxValue)
                return Fail(node, what, expected, errors);
            value = new LayerMask(unchecked((int)node.Integer));
            return true;
        }
        if (node.Kind != ContentNodeKind.Array) return Fail(node, what, expected, errors);
        // Each listed layer sets one bit, so [0, 3] gives 1 | 8 = 9, a repeated layer changes
        // nothing and an empty list gives 0. A bare number is read as bits instead: 8 means layer
        // 3, while [8] means layer 8. A bad entry does not stop the loop, so the others are still
        // checked, but the result is then false.
        var mask = 0;
        var ok = true;
        foreach (var item in node.Items)
        {
            if (TryLayer(item, $"a layer of {what}", errors, out var layer)) mask |= 1 << layer;
            else ok = false;
        }
        value = new LayerMask(mask);
        return ok;
    }

    /// <summary>One layer: a name of the layer table, or (in older files) its number 0-31.</summary>
    public bool TryLayer(ContentNode node, Subject what, ContentErrorSink errors, out int layer)
    {
        // TreeBuilder calls this too, for the "layer" key of objects. The number is meant for use
        // only when the result is true.
        layer = -1;
        var table = _library.Types.Layers;
        // Numbers are taken as they are, without asking the layer table whether that layer has a
        // name.
        if (node is { Kind: ContentNodeKind.Number, IsInteger: true, Integer: >= 0 and <= 31 })
        {
            layer = (int)node.Integer;
            return true;
        }
        if (node.Kind == ContentNodeKind.String)
        {
            if (table.TryGetNumber(node.Text!, out layer)) return true;
            errors.At(node.Line, $"{what}: {table.UnknownName(node.Text!)}");
            return false;
        }
        return Fail(node, what, "a layer name (or number 0-31)", errors);
    }

    /// <summary>A JSON list into a <c>T[]</c> or a <c>List&lt;T&gt;</c>; an item that does not convert is reported and left out.</summary>
    private bool TryCollection(ContentNode node, Type type, Subject what, ContentErrorSink errors, out object? value)
    {
        value = null;
        var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        if (node.Kind != ContentNodeKind.Array) return Fail(node, what, $"a list of {element.Name}", errors);
        // For a List the count goes to the constructor as its capacity, so the list starts empty
        // and is filled with Add; an array has its full length at once and is filled by index.
        // IsFixedSize tells the two apart below.
        var items = type.IsArray ? Array.CreateInstance(element, node.Items.Length) : (IList)Activator.CreateInstance(type, node.Items.Length)!;
        var ok = true;
        for (var i = 0; i < node.Items.Length; i++)
        {
            // After a bad item the rest are still converted, so that their faults are reported in
            // the same pass. One failure makes the whole result false, and SetFields then leaves
            // the field as it was. In an array the failed slot keeps its default value.
            if (!TryConvert(node.Items[i], element, what.Item(i + 1), errors, out var item)) ok = false;
            else if (items.IsFixedSize) items[i] = item;
            else items.Add(item);
        }
        value = items;
        return ok;
    }

    /// <summary>An object whose keys are the dictionary's keys (clips by name, sounds by event).</summary>
    private bool TryDictionary(ContentNode node, Type type, Subject what, ContentErrorSink errors, out object? value)
    {
        value = null;
        var element = type.GetGenericArguments()[1];
        if (node.Kind != ContentNodeKind.Object) return Fail(node, what, $"an object of {element.Name} values by name", errors);
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        var ok = true;
        foreach (var p in node.Properties)
        {
            // Setting through the indexer means a repeated key would replace the earlier value
            // instead of throwing.
            if (TryConvert(p.Value, element, $"\"{p.Key}\" of {what}", errors, out var item)) dictionary[p.Key] = item;
            else ok = false;
        }
        value = dictionary;
        return ok;
    }

    /// <summary>"path", "path:Type", "templates/..." or "levels/..."; the field's type says which part of the object is wanted.</summary>
    private bool TryReference(ContentNode node, Type type, Subject what, ContentErrorSink errors, out object? value)
    {
        value = null;
        if (node.Kind != ContentNodeKind.String)
            return Fail(node, what, "a reference: a path such as \"ENEMIES/Zombie3\" (\"path:Type\" for a component) or a template such as \"templates/props/crate\"", errors);
        var text = node.Text!;
        // The last colon splits path from type: "ENEMIES/Zombie3:Animator" gives the path
        // "ENEMIES/Zombie3" and the type Animator. Without a colon the field's own type is the one
        // wanted.
        var colon = text.LastIndexOf(':');
        var path = colon < 0 ? text : text[..colon];
        Type? wanted = type;
        if (colon >= 0)
        {
            var typeName = text[(colon + 1)..];
            string? typeError = null;
            // Transform is answered here rather than by the type table.
            wanted = typeName == nameof(Transform) ? typeof(Transform) : _library.Types.FindComponent(typeName, out typeError);
            if (wanted is null)
            {
                errors.At(node.Line, $"{what}: {typeError}");
                return false;
            }
            // A named type may be more derived than the field's, so a field of a base component
            // class accepts any of its subclasses. A GameObject field accepts no component,
            // whatever its type.
            if (!type.IsAssignableFrom(wanted))
            {
                errors.At(node.Line, type == typeof(GameObject)
                    ? $"{what} takes an object, not a component; drop \":{typeName}\""
                    : $"{what} expects a {type.Name}, and {wanted.Name} is not one");
                return false;
            }
        }
        // The base class does not say which of an object's components is meant, so the lookup is
        // refused instead of taking whichever comes first.
        if (wanted == typeof(Component))
        {
            errors.At(node.Line, $"{what} takes any component; name the one wanted with \"{path}:Type\"");
            return false;
        }
        var go = FindObject(path, node.Line, what, errors);
        if (go is null) return false;
        if (wanted == typeof(GameObject))
        {
            value = go;
            return true;
        }
        value = go.GetComponent(wanted);
        if (value != null) return true;
        errors.At(node.Line, $"{what}: '{path}' has no {wanted.Name} component");
        return false;
    }

    /// <summary>
    /// "sounds/name" or "sounds/name#k" for one clip; for a list, "sounds/name" gives every variant and a JSON list
    /// gives one clip per item.
    /// </summary>
    private bool TrySound(ContentNode node, Type type, Subject what, ContentErrorSink errors, out object? value)
    {
        value = null;
        var many = type != typeof(AudioClip);
        // Each item returns through TryConvert with the type AudioClip, so it reaches this method
        // again and yields one clip.
        if (many && node.Kind == ContentNodeKind.Array)
            return TryCollection(node, type, what, errors, out value);
        if (node.Kind != ContentNodeKind.String || !ContentLibrary.IsSoundName(node.Text!))
            return Fail(node, what, many
                ? "sounds: \"sounds/name\" for all variants of a recipe, or a list of \"sounds/name#k\""
                : "a sound: \"sounds/name\" (its first variant) or \"sounds/name#k\"", errors);
        var clips = _library.ResolveSound(node.Text!, many, node.Line, errors);
        if (clips is null) return false;
        // A list field gets a new array or list, so changing it later does not alter the one the
        // library returned. For a single clip a non-null result must hold at least one, as the
        // first is read unchecked.
        value = !many ? clips[0] : type.IsArray ? clips.ToArray() : new List<AudioClip>(clips);
        return true;
    }

    private GameObject? FindObject(string path, int line, Subject what, ContentErrorSink errors)
    {
        // Template names are tried first, so they work without a scope and refer to the library's
        // template, not to a copy of it in the scene.
        if (ContentLibrary.IsTemplateName(path)) return _library.ResolveTemplate(path, line, errors);
        if (_scope is null)
        {
            errors.At(line, $"{what}: a data file holds no objects to refer to; only templates (\"templates/...\", \"levels/...\") can be named here");
            return null;
        }
        return _scope.Resolve(path, line, errors);
    }

    /// <summary>{ "target": "path[:Type]", "method": "Name", "argument": value }: the target is the object itself when no type is given.</summary>
    private bool TryBinding(ContentNode node, Subject what, ContentErrorSink errors, out object? value)
    {
        value = null;
        if (node.Kind != ContentNodeKind.Object)
            return Fail(node, what, "a method binding { \"target\": \"path[:Component]\", \"method\": \"Name\", \"argument\": value }", errors);
        // An unknown key makes the result false but does not stop the work, so faults in the
        // target, method or argument are reported too.
        var ok = true;
        foreach (var p in node.Properties)
            if (p.Key is not ("target" or "method" or "argument"))
            {
                errors.At(p.Line, $"unknown key \"{p.Key}\" in a method binding; expected target, method and optionally argument");
                ok = false;
            }
        var targetNode = node["target"];
        var methodNode = node["method"];
        if (targetNode?.Kind != ContentNodeKind.String)
        {
            errors.At(targetNode?.Line ?? node.Line, $"{what} needs \"target\": the path of an object, with \":Component\" to call a component");
            return false;
        }
        if (methodNode?.Kind != ContentNodeKind.String || methodNode.Text!.Length == 0)
        {
            errors.At(methodNode?.Line ?? node.Line, $"{what} needs \"method\": the name of the method to call");
            return false;
        }
        // With a colon, Component as the expected type lets TryReference accept whichever
        // component class the text names; without one, the method is called on the object itself.
        var targetType = targetNode.Text!.Contains(':') ? typeof(Component) : typeof(GameObject);
        if (!TryReference(targetNode, targetType, $"target of {what}", errors, out var target) || target is null) return false;
        var methodName = methodNode.Text;

        var argumentNode = node["argument"];
        if (argumentNode is null)
        {
            value = MethodBinding.TryCreate(target, methodName, null, null, out var error);
            if (value is null) errors.At(methodNode.Line, $"{what}: {error}");
            return ok && value != null;
        }
        // Kept as a list because it is walked in the trials and again for the error text.
        var overloads = MethodLookup.FindAll(target.GetType(), methodName).Where(m => m.GetParameters().Length == 1).ToList();
        foreach (var m in overloads)
        {
            var parameter = m.GetParameters()[0].ParameterType;
            // Each overload is tried with its own sink, so a misfit leaves no error in the real
            // one. The first overload that converts cleanly and binds wins: 5 skips a string
            // parameter and fits an int one, and if both int and float would do, the order of
            // FindAll decides.
            var quiet = new ContentErrorSink(errors.File);
            if (!TryConvert(argumentNode, parameter, "argument", quiet, out var argument) || quiet.Count > 0) continue;
            value = MethodBinding.TryCreate(target, methodName, parameter, argument, out _);
            if (value != null) return ok;
        }
        if (overloads.Count == 0)
            errors.At(methodNode.Line, $"{what}: {MethodBinding.DescribeMissing(target.GetType(), methodName, typeof(object))}");
        else
            errors.At(argumentNode.Line, $"{what}: {target.GetType().Name}.{methodName} takes ({string.Join(" or ", overloads.Select(m => m.GetParameters()[0].ParameterType.Name))}); {argumentNode.Describe()} does not fit");
        return false;
    }

    /// <summary>A data object written in place ({ "$type": ..., fields }) or the name of a data file.</summary>
    private bool TryData(ContentNode node, Type type, Subject what, ContentErrorSink errors, out object? value)
    {
        value = null;
        // A file name needs a declared type to be looked up with, so a field of type object cannot
        // be given one and must use an object with "$type".
        if (node.Kind == ContentNodeKind.String && type != typeof(object))
        {
            value = _library.ResolveData(node.Text!, type, node.Line, errors);
            return value != null;
        }
        if (node.Kind != ContentNodeKind.Object)
            return Fail(node, what, $"a {type.Name}: an object of its fields, or the name of a data file", errors);
        var concrete = type;
        if (node[TypeKey] is { } typeNode)
        {
            if (typeNode.Kind != ContentNodeKind.String) return Fail(typeNode, $"\"{TypeKey}\" of {what}", "the name of a data type", errors);
            var named = _library.Types.FindData(typeNode.Text!, out var typeError);
            if (named is null)
            {
                errors.At(typeNode.Line, typeError!);
                return false;
            }
            if (!type.IsAssignableFrom(named))
            {
                errors.At(typeNode.Line, $"{what} expects a {type.Name}, and {named.Name} is not one");
                return false;
            }
            concrete = named;
        }
        else if (type == typeof(object))
        {
            errors.At(node.Line, $"{what} needs \"{TypeKey}\": the name of a data type");
            return false;
        }
        // Checked on the final type, so an abstract field type is fine as long as "$type" names a
        // concrete data class.
        if (concrete.IsAbstract || concrete.IsInterface || !_library.Types.IsDataType(concrete))
        {
            errors.At(node.Line, $"{what}: {concrete.Name} cannot be built from content; name a concrete type marked [ContentData] with \"{TypeKey}\"");
            return false;
        }
        object instance;
        try
        {
            // Non-public constructors are accepted, but one without arguments must exist.
            instance = Activator.CreateInstance(concrete, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            errors.At(node.Line, $"{what}: {concrete.Name} has no constructor without arguments");
            return false;
        }
        // SetFields returns nothing, so success is read from the error count: 2 before and 3 after
        // means a field failed. Errors in nested objects raise the same count, so one bad inner
        // field also makes the outer objects fail, and the field at the top stays unset.
        var before = errors.Count;
        SetFields(instance, node, TypeKey, errors);
        value = instance;
        return errors.Count == before;
    }
}
