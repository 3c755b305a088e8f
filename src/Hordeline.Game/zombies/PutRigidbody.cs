using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// A loose prop: it stands fixed until something bumps into it or a blast reaches it, then it becomes a free body
/// with a push, and it makes a falling sound on its contacts.
/// </summary>
public sealed class PutRigidbody : Behaviour
{
    public PlayCrashes? playCrash;

    /// <summary>Contacts before this game time are silent and push nothing.</summary>
    public float colliTime;

    /// <summary>Least spacing of the prop's contact sounds, in seconds.</summary>
    public float dTime = 0.5f;

    public Transform? trans;

    /// <summary>Mass of the prop once it is free.</summary>
    public float mass = 1f;

    /// <summary>True once a contact has knocked the prop free.</summary>
    public bool hit;

    protected override void Start()
    {
        playCrash = PlayCrashes.Instance;
        trans = transform;
    }

    /// <summary>Knocks the prop free, pushing it away from <paramref name="pos"/> with an impulse of <paramref name="force"/>.</summary>
    public void PutRB(Vector3 pos, float force)
    {
        var go = gameObject;
        var shape = GetComponent<Collider>()
            ?? throw new InvalidOperationException($"PutRigidbody on '{name}': the prop has no collider");
        shape.isTrigger = false;
        transform.SetParent(null, worldPositionStays: true);
        go.layer = Layers.Loose;
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.mass = mass;
            body.isKinematic = false;
        }
        else
        {
            body = go.AddComponent<Rigidbody>();
            body.mass = mass;
            body.drag = 0.2f;
        }
        var push = VectorMath.NormalizedOrZero(transform.position - pos) * force;
        body.AddForce(push, ForceMode.Impulse);
        Runtime?.Services.Find<BattleTrace>()?.PropLoose(go, push);
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other) => Contact(other);

    protected override void OnCollisionEnter(Collision collision) => Contact(collision.collider);

    private void Contact(Collider other)
    {
        if (!(Time.time > colliTime)) return;
        var bank = playCrash ?? PlayCrashes.Instance
            ?? throw new InvalidOperationException($"PutRigidbody on '{name}': the scene has no PlayCrashes sound bank to play its fall");
        bank.PlayPropFall(transform.position);
        colliTime = Time.time + dTime;
        if (hit) return;
        hit = true;
        PutRB(other.transform.position, 15f);
    }
}
