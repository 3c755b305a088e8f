namespace Hordeline.Engine;

/// <summary>
/// A <see cref="GameObject.GetComponent{T}"/> answer kept for the next asks, for lookups made every frame: it is
/// looked up again only when the object's components changed (added, removed, destroyed) or the object is another
/// one (a copied behaviour keeps its original's field until then), so it always answers what the lookup would.
/// </summary>
public struct KeptComponent<T> where T : class
{
    private T? _value;
    private GameObject? _owner;
    private int _version;

    public T? Of(GameObject owner)
    {
        if (!ReferenceEquals(_owner, owner) || _version != owner.ComponentsVersion)
        {
            _value = owner.GetComponent<T>();
            _owner = owner;
            _version = owner.ComponentsVersion;
        }
        return _value;
    }
}
