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
        foreach (var c in original.Components)
        {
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

    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case ICloneRemapped r:
                return r.CloneRemapped(v => RemapValue(v, map));
            case Array array:
                var arrayCopy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < arrayCopy.Length; i++)
                        if (arrayCopy.GetValue(i) is { } e) arrayCopy.SetValue(RemapValue(e, map), i);
                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list) listCopy.Add(e is null ? null : RemapValue(e, map));
                return listCopy;
            case ICloneable cloneable and not string:
                return cloneable.Clone();
            default:
                return value;
        }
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
                if (!f.FieldType.IsValueType && !f.IsDefined(typeof(NotClonedAttribute)))
                    fields.Add(f);
        return fields.ToArray();
    });
}
