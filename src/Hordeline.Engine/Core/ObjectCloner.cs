using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hordeline.Engine;

/// <summary>
/// Deep copy of an object tree for instantiation. Fields that point into the copied tree are redirected
/// to the copies; lists and arrays are copied so copies never share a mutable collection.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    // Loading a level copies thousands of templates; one map per thread saves growing a new one each time.
    [ThreadStatic] private static Dictionary<object, object>? _spareMap;

    public static GameObject Clone(GameObject original)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot instantiate destroyed object '{original.name}'");
        var map = _spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _spareMap = null;
        try
        {
            // A level of thousands of objects would otherwise grow the map a dozen times over, each a large array to collect.
            map.EnsureCapacity(EntriesFor(original));
            var copy = CopyTree(original, map);
            foreach (var pair in map)
                if (pair.Value is Component c and not Transform) Remap(c, map);
            return copy;
        }
        finally
        {
            // A map grown by a huge tree would make every later small copy pay to clear it.
            if (map.Count <= 4096)
            {
                map.Clear();
                _spareMap = map;
            }
        }
    }

    // The map holds every object of the tree and each of its components, the transform among them.
    private static int EntriesFor(GameObject original)
    {
        var count = 1 + original.Components.Count;
        foreach (var child in original.transform.ChildrenMadeSoFar) count += EntriesFor(child.gameObject);
        return count;
    }

    /// <summary>The object alone: name, layer, active flag and pose, without its components or children.</summary>
    public static GameObject CloneShell(GameObject original)
    {
        var copy = new GameObject(original.name) { layer = original.layer };
        if (!original.activeSelf) copy.SetActive(false);
        copy.transform.SetLocalPose(original.transform.localPosition, original.transform.localRotation);
        copy.transform.localScale = original.transform.localScale;
        return copy;
    }

    /// <summary>
    /// Copies the children of <paramref name="original"/> under <paramref name="target"/>, a shell of it (see
    /// <see cref="CloneShell"/>): fields that pointed at the original or into its tree point at the target and the copies.
    /// </summary>
    public static void CopyChildren(GameObject original, GameObject target)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance)
        {
            [original] = target,
            [original.transform] = target.transform,
        };
        foreach (var child in original.transform.Children)
        {
            if (child.gameObject.IsDestroyed) continue;
            target.transform.AttachChildRaw(CopyTree(child.gameObject, map).transform);
        }
        foreach (var pair in map)
            if (pair.Value is Component c and not Transform) Remap(c, map);
    }

    /// <summary>Whether a copy may start as a shell and take its children later: the original's own object carries no components.</summary>
    public static bool CanDeferChildren(GameObject original) => original.Components.Count == 1;

    private static GameObject CopyTree(GameObject original, Dictionary<object, object> map)
    {
        var copy = new GameObject(original.name);
        copy.layer = original.layer;
        if (!original.activeSelf) copy.SetActive(false);
        map[original] = copy;
        map[original.transform] = copy.transform;
        copy.transform.SetLocalPose(original.transform.localPosition, original.transform.localRotation);
        copy.transform.localScale = original.transform.localScale;
        var components = original.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            map[c] = cc;
            copy.AddComponent(cc);
        }
        foreach (var child in original.transform.Children)
        {
            if (child.gameObject.IsDestroyed) continue;
            var childCopy = CopyTree(child.gameObject, map);
            copy.transform.AttachChildRaw(childCopy.transform);
        }
        return copy;
    }

    private static void Remap(Component target, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(target.GetType()))
        {
            var value = field.GetValue(target);
            if (value is null) continue;
            var remapped = RemapValue(value, map);
            if (!ReferenceEquals(remapped, value)) field.SetValue(target, remapped);
        }
    }

    // What a copy does with a value depends on its type alone; sorting a type once spares a level of thousands of
    // objects the type tests for every field, and the copy of each list the reflection that finds its constructor.
    private enum ValueKind
    {
        Plain,
        ObjectOrComponent,
        Delegate,
        Remapped,
        ValueArray,
        ReferenceArray,
        List,
        Cloneable,
    }

    private static readonly ConcurrentDictionary<Type, ValueKind> KindCache = new();
    private static readonly ConcurrentDictionary<Type, Func<object, Dictionary<object, object>, object>> ListCopiers = new();

    private static ValueKind KindOf(Type type) => KindCache.GetOrAdd(type, static t =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) ? ValueKind.ObjectOrComponent
        : typeof(Delegate).IsAssignableFrom(t) ? ValueKind.Delegate
        : typeof(ICloneRemapped).IsAssignableFrom(t) ? ValueKind.Remapped
        : t.IsArray ? (t.GetElementType()!.IsValueType ? ValueKind.ValueArray : ValueKind.ReferenceArray)
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? ValueKind.List
        : typeof(ICloneable).IsAssignableFrom(t) && t != typeof(string) ? ValueKind.Cloneable
        : ValueKind.Plain);

    // A value of this type is always kept as it is (a string, a sealed data class): nothing to look at.
    private static bool AlwaysKept(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        return (t.IsSealed || t.IsValueType) && KindOf(t) == ValueKind.Plain;
    }

    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        switch (KindOf(value.GetType()))
        {
            case ValueKind.ObjectOrComponent:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case ValueKind.Delegate:
                return RemapDelegate((Delegate)value, map);
            case ValueKind.Remapped:
                return ((ICloneRemapped)value).CloneRemapped(v => RemapValue(v, map));
            case ValueKind.ValueArray:
                return ((Array)value).Clone();
            case ValueKind.ReferenceArray:
                var arrayCopy = (Array)((Array)value).Clone();
                if (arrayCopy is object?[] items)
                {
                    for (var i = 0; i < items.Length; i++)
                        if (items[i] is { } e) items[i] = RemapValue(e, map);
                }
                else
                {
                    for (var i = 0; i < arrayCopy.Length; i++)
                        if (arrayCopy.GetValue(i) is { } e) arrayCopy.SetValue(RemapValue(e, map), i);
                }
                return arrayCopy;
            case ValueKind.List:
                return ListCopiers.GetOrAdd(value.GetType(), static t =>
                    typeof(ObjectCloner).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!
                        .MakeGenericMethod(t.GetGenericArguments()[0])
                        .CreateDelegate<Func<object, Dictionary<object, object>, object>>())(value, map);
            case ValueKind.Cloneable:
                return ((ICloneable)value).Clone();
            default:
                return value;
        }
    }

    private static List<T> CopyList<T>(object value, Dictionary<object, object> map)
    {
        var list = (List<T>)value;
        var copy = new List<T>(list.Count);
        if (AlwaysKept(typeof(T))) copy.AddRange(list);
        else
            foreach (var e in list)
                copy.Add(e is null ? e : (T)RemapValue(e, map));
        return copy;
    }

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var result = new Delegate[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target != null && map.TryGetValue(p.Target, out var newTarget))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result)! : d;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && !AlwaysKept(f.FieldType) && !f.IsDefined(typeof(NotClonedAttribute)))
                    fields.Add(f);
        return fields.ToArray();
    });
}
