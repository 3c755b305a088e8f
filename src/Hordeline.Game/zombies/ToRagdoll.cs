using System.Collections;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// Turns an animated character into a physical body when it dies: bodies and joints are added to its eleven bones at
/// that moment, the body is thrown away from the hit, and it freezes where it lies once the hip has come to rest, or
/// after 3 s at the latest. The frozen body stays as scenery without colliders.
/// </summary>
public sealed class ToRagdoll : Behaviour
{
    public GameObject? hip;
    public GameObject? lThigh;
    public GameObject? lKnee;
    public GameObject? rThigh;
    public GameObject? rKnee;
    public GameObject? spine;
    public GameObject? head;
    public GameObject? lUparm;
    public GameObject? lForearm;
    public GameObject? rUparm;
    public GameObject? rForearm;

    /// <summary>Blood effects, one of which may be left at the hip after the death; may be empty.</summary>
    public List<GameObject> bloods = new();

    /// <summary>Strength of the push; the caller's power replaces it.</summary>
    public float pov = 27f;

    public Animator? anim;
    public bool hit;
    public List<Collider> collis = new();

    /// <summary>Mass of every body part.</summary>
    public float mass = 1f;

    public Rigidbody? rbHip;
    public GameObject? shadow;

    private bool _initialised;
    private bool _frozen;

    protected override void Start() => Initialise();

    private void Initialise()
    {
        if (_initialised) return;
        _initialised = true;
        anim = GetComponent<Animator>();
        collis = GetComponentsInChildren<Collider>();
        shadow = null;
        foreach (var child in transform.Children)
        {
            if (child.gameObject.name != HumanoidRig.Shadow) continue;
            shadow = child.gameObject;
            break;
        }
    }

    public void RagdollThis(Vector3 hitPos, float power)
    {
        if (hit) return;
        hit = true;
        // A character killed before its first frame still falls as one that lived.
        Initialise();
        shadow?.SetActive(false);
        transform.SetParent(null, worldPositionStays: true);
        StopAllCoroutines();
        if (anim != null) anim.enabled = false;
        pov = power;
        if (GetComponent<CharacterController>() is { } controller) controller.enabled = false;
        foreach (var c in collis) c.enabled = true;
        CreateRagdoll(hitPos);
        if (GetComponent<Collider>() is { } body) body.enabled = false;
        if (Random.Range(0, 3) == 0 && bloods.Count > 0) Invoke(nameof(SetBlood), 0.5f);
        StartCoroutine(CheckSleep());
    }

    public void CreateRagdoll(Vector3 hitPos)
    {
        var bodies = new Dictionary<GameObject, Rigidbody>();
        foreach (var (bone, parent) in Skeleton())
        {
            var rb = bone.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.drag = 0.5f;
            bodies.Add(bone, rb);
            if (parent is null) continue;
            var joint = bone.AddComponent<CharacterJoint>();
            joint.connectedBody = bodies[parent];
        }
        rbHip = bodies[hip!];
        Push(rbHip, hitPos);
        Push(bodies[spine!], hitPos);
    }

    private void Push(Rigidbody body, Vector3 hitPos) =>
        body.AddForce(VectorMath.NormalizedOrZero(body.transform.position - hitPos) * pov, ForceMode.Impulse);

    /// <summary>The bones in the order their bodies are built, each with the bone its joint hangs from.</summary>
    private IEnumerable<(GameObject Bone, GameObject? Parent)> Skeleton()
    {
        yield return (Bone(hip, nameof(hip)), null);
        yield return (Bone(lThigh, nameof(lThigh)), hip);
        yield return (Bone(lKnee, nameof(lKnee)), lThigh);
        yield return (Bone(rThigh, nameof(rThigh)), hip);
        yield return (Bone(rKnee, nameof(rKnee)), rThigh);
        yield return (Bone(spine, nameof(spine)), hip);
        yield return (Bone(head, nameof(head)), spine);
        yield return (Bone(lUparm, nameof(lUparm)), spine);
        yield return (Bone(lForearm, nameof(lForearm)), lUparm);
        yield return (Bone(rUparm, nameof(rUparm)), spine);
        yield return (Bone(rForearm, nameof(rForearm)), rUparm);
    }

    private GameObject Bone(GameObject? bone, string field) =>
        bone ?? throw new InvalidOperationException($"ToRagdoll on '{name}': bone '{field}' is not set");

    public void SetBlood()
    {
        var template = bloods[Random.Range(0, bloods.Count)];
        Instantiate(template, hip!.transform.position, Quaternion.Identity);
        Runtime?.Services.Find<BattleTrace>()?.Blood(gameObject, template, hip.transform.position);
    }

    public IEnumerator CheckSleep()
    {
        Invoke(nameof(RemoveRagdoll), 3f);
        yield return new WaitForSeconds(1f);
        while (true)
        {
            if (rbHip != null && rbHip.IsSleeping())
            {
                RemoveRagdoll();
                yield break;
            }
            yield return new WaitForSeconds(0.5f);
        }
    }

    public void RemoveRagdoll()
    {
        if (!_frozen) Runtime?.Services.Find<BattleTrace>()?.RagdollFrozen(gameObject);
        _frozen = true;
        foreach (var c in collis)
        {
            if (c.attachedRigidbody is { } body) body.isKinematic = true;
            c.enabled = false;
        }
        StopAllCoroutines();
        CancelInvoke();
    }
}
