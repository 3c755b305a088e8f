using System.Numerics;

namespace Hordeline.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the object's place in the hierarchy.
/// World values are derived on demand from the chain of parents.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    // A template whose children this object copies the first time anyone looks at them (see DeferChildren).
    private GameObject? _childrenFrom;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => Attach(owner);

    public Transform? parent { get; private set; }

    public IReadOnlyList<Transform> Children => BuiltChildren();

    public int childCount => BuiltChildren().Count;

    public Transform GetChild(int index) => BuiltChildren()[index];

    /// <summary>The children made so far: an object whose children wait to be copied has none yet. For walks that must not make them.</summary>
    internal IReadOnlyList<Transform> ChildrenMadeSoFar => _children;

    /// <summary>
    /// Lets an inactive object copied from <paramref name="template"/> take that template's children only when someone
    /// first looks at them (finds one, activates the object, walks its children). Until then nothing can see them:
    /// they are not awake, not drawn and not in the physics.
    /// </summary>
    internal void DeferChildren(GameObject template) => _childrenFrom = template;

    /// <summary>
    /// What a look that must not build anything reads for this object's children: while they wait to be copied (see
    /// <see cref="DeferChildren"/>), the template they will be copied from, whose children are the same tree; else this
    /// object itself. The template is shared by every copy and never runs: read it, never change it.
    /// </summary>
    public GameObject ChildrenToRead => _childrenFrom ?? gameObject;

    private List<Transform> BuiltChildren()
    {
        if (_childrenFrom is { } template)
        {
            _childrenFrom = null;
            ObjectCloner.CopyChildren(template, gameObject);
            gameObject.Scene?.Join(gameObject);
        }
        return _children;
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    /// <summary>Bumped on every change of this transform's local pose, so followers can tell it moved.</summary>
    public int Version { get; private set; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Version++; }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Version++; }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get => parent is null ? _localPosition : parent.TransformPoint(_localPosition);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent is null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>Product of the scales up the chain (exact while no parent is both rotated and non-uniformly scaled).</summary>
    public Vector3 lossyScale => parent is null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPose(Vector3 localPos, Quaternion localRot)
    {
        _localPosition = localPos;
        _localRotation = Quaternion.Normalize(localRot);
        Version++;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = _localPosition + Vector3.Transform(local * _localScale, _localRotation);
        return parent is null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent is null ? world : parent.InverseTransformPoint(world);
        return SafeDivide(Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation)), _localScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>The object-to-world matrix (row vectors, as System.Numerics composes them).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return parent is null ? m : m * parent.localToWorldMatrix;
        }
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    }

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Rotation.Euler(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        var q = Rotation.AngleAxis(angleDegrees, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() > 1e-12f) rotation = Rotation.LookRotation(dir, worldUp);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"cannot parent '{gameObject.name}' under its own descendant '{newParent!.gameObject.name}'");
        if (newParent != null && newParent.gameObject.Scene != gameObject.Scene)
            throw new InvalidOperationException($"cannot parent '{gameObject.name}' under '{newParent.gameObject.name}' of another scene or a template");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var wasActive = gameObject.activeInHierarchy;

        if (parent != null) parent._children.Remove(this);
        else gameObject.Scene?.RemoveRoot(gameObject);
        parent = newParent;
        if (parent != null) parent.BuiltChildren().Add(this);
        else gameObject.Scene?.AddRoot(gameObject);

        if (worldPositionStays)
        {
            rotation = worldRot;
            position = worldPos;
            var parentScale = parent?.lossyScale ?? Vector3.One;
            localScale = SafeDivide(worldScale, parentScale);
        }
        Version++;
        gameObject.Scene?.OnActiveInHierarchyMayHaveChanged(gameObject, wasActive);
    }

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? gameObject.Scene?.RootIndex(gameObject) ?? 0;

    public void SetAsFirstSibling()
    {
        if (parent is null) return;
        parent._children.Remove(this);
        parent.BuiltChildren().Insert(0, this);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("ENEMIES/Zombie3"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.BuiltChildren())
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds the first descendant with this name at any depth, breadth first.</summary>
    public Transform? FindDeep(string childName)
    {
        var queue = new Queue<Transform>(BuiltChildren());
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (c.gameObject.name == childName) return c;
            foreach (var g in c.BuiltChildren()) queue.Enqueue(g);
        }
        return null;
    }

    /// <summary>Adds a child without any pose bookkeeping; used while building copies and loading content.</summary>
    internal void AttachChildRaw(Transform child)
    {
        child.parent = this;
        BuiltChildren().Add(child);
    }

    internal void DetachFromParentRaw()
    {
        parent?._children.Remove(this);
        parent = null;
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) => new(
        s.X == 0 ? 0 : v.X / s.X,
        s.Y == 0 ? 0 : v.Y / s.Y,
        s.Z == 0 ? 0 : v.Z / s.Z);
}
