/*
 * Gives access by name to the transforms that HumanoidRigBuilder made, with a property for each
 * standard bone and point. Every property goes through the indexer, so it does a dictionary lookup
 * on each access and throws if the name is absent.
 */
namespace Hordeline.Engine.Animation;

/// <summary>The bones and attachment points of one built rig, for callers that hang meshes, colliders or weapons on them.</summary>
public sealed class HumanoidBones
{
    private readonly Dictionary<string, Transform> _byName;

    /// <summary>
    /// Keeps the given dictionary itself rather than a copy.
    /// </summary>
    internal HumanoidBones(Dictionary<string, Transform> byName) => _byName = byName;

    /// <summary>
    /// Throws with the missing name in the message, so callers need no null check; use All to test
    /// whether a name exists.
    /// </summary>
    public Transform this[string name] => _byName.TryGetValue(name, out var t)
        ? t
        : throw new KeyNotFoundException($"the humanoid rig has no bone or point named '{name}'");

    public Transform hip => this[HumanoidRig.Hip];
    public Transform spine => this[HumanoidRig.Spine];
    public Transform head => this[HumanoidRig.Head];
    public Transform upperArmL => this[HumanoidRig.UpperArmL];
    public Transform forearmL => this[HumanoidRig.ForearmL];
    public Transform upperArmR => this[HumanoidRig.UpperArmR];
    public Transform forearmR => this[HumanoidRig.ForearmR];
    public Transform thighL => this[HumanoidRig.ThighL];
    public Transform shinL => this[HumanoidRig.ShinL];
    public Transform thighR => this[HumanoidRig.ThighR];
    public Transform shinR => this[HumanoidRig.ShinR];
    public Transform handL => this[HumanoidRig.HandL];
    public Transform handR => this[HumanoidRig.HandR];
    public Transform weapon => this[HumanoidRig.Weapon];
    public Transform muzzle => this[HumanoidRig.Muzzle];
    public Transform shadow => this[HumanoidRig.Shadow];

    public IReadOnlyDictionary<string, Transform> All => _byName;
}
