/*
 * Creates the humanoid skeleton as child objects of a character, working from the root outwards.
 * Build checks the proportions, refuses a character that already has a hip, then adds each bone
 * and attachment point through a local function that records it by name. Later parts find their
 * parent in that record, so the order of the calls matters. Positions are local to the parent and
 * unscaled; the scale goes on the character's object at the end.
 */
using System.Numerics;

namespace Hordeline.Engine.Animation;

/// <summary>
/// Builds the <see cref="HumanoidRig"/> tree of child objects below a character's object (a template or a
/// live object) with the given proportions, in the rest pose, and scales the character's object.
/// </summary>
public static class HumanoidRigBuilder
{
    public static HumanoidBones Build(GameObject character, HumanoidProportions? proportions = null)
    {
        var p = proportions ?? new HumanoidProportions();
        // Checked before anything is created, so bad proportions leave the character untouched.
        Check(p);
        if (character.transform.FindDeep(HumanoidRig.Hip) != null)
            throw new InvalidOperationException($"'{character.name}' already has a '{HumanoidRig.Hip}' bone");

        var made = new Dictionary<string, Transform>();
        Transform Add(string name, string? parent, Vector3 position, Quaternion rotation)
        {
            // A named parent must have been added already, or this lookup throws.
            var parentTransform = parent is null ? character.transform : made[parent];
            GameObject go;
            // A character in a scene gets its parts created by that scene; one without a scene
            // gets plain objects attached directly.
            if (character.Scene is { } scene) go = scene.CreateObject(name, parentTransform);
            else
            {
                go = new GameObject(name);
                parentTransform.AttachChildRaw(go.transform);
            }
            go.layer = character.layer;
            go.transform.SetLocalPose(position, rotation);
            made.Add(name, go.transform);
            return go.transform;
        }

        var none = Quaternion.Identity;
        var halfHip = p.hipWidth / 2f;
        var halfShoulder = p.shoulderWidth / 2f;
        // The hip stands a full leg above the origin: with the defaults 0.08 + 0.42 + 0.45 = 0.95.
        Add(HumanoidRig.Hip, null, new Vector3(0f, p.ankleHeight + p.shinLength + p.thighLength, 0f), none);
        Add(HumanoidRig.ThighL, HumanoidRig.Hip, new Vector3(-halfHip, 0f, 0f), none);
        Add(HumanoidRig.ShinL, HumanoidRig.ThighL, new Vector3(0f, -p.thighLength, 0f), none);
        Add(HumanoidRig.ThighR, HumanoidRig.Hip, new Vector3(halfHip, 0f, 0f), none);
        Add(HumanoidRig.ShinR, HumanoidRig.ThighR, new Vector3(0f, -p.thighLength, 0f), none);
        Add(HumanoidRig.Spine, HumanoidRig.Hip, new Vector3(0f, p.waistHeight, 0f), none);
        // The head shares the spine as parent with the upper arms, so its height is counted from
        // the spine's pivot: 0.45 + 0.12 = 0.57 by default.
        Add(HumanoidRig.Head, HumanoidRig.Spine, new Vector3(0f, p.spineLength + p.neckLength, 0f), none);
        Add(HumanoidRig.UpperArmL, HumanoidRig.Spine, new Vector3(-halfShoulder, p.spineLength, 0f), none);
        Add(HumanoidRig.ForearmL, HumanoidRig.UpperArmL, new Vector3(0f, -p.upperArmLength, 0f), none);
        Add(HumanoidRig.UpperArmR, HumanoidRig.Spine, new Vector3(halfShoulder, p.spineLength, 0f), none);
        Add(HumanoidRig.ForearmR, HumanoidRig.UpperArmR, new Vector3(0f, -p.upperArmLength, 0f), none);
        Add(HumanoidRig.HandL, HumanoidRig.ForearmL, new Vector3(0f, -p.forearmLength, 0f), none);
        Add(HumanoidRig.HandR, HumanoidRig.ForearmR, new Vector3(0f, -p.forearmLength, 0f), none);
        // The weapon's forward runs down the forearm, so a forearm raised level aims it ahead.
        Add(HumanoidRig.Weapon, HumanoidRig.HandR, Vector3.Zero, Rotation.Euler(90f, 0f, 0f));
        Add(HumanoidRig.Muzzle, HumanoidRig.Weapon, new Vector3(0f, 0f, p.weaponLength), none);
        Add(HumanoidRig.Shadow, null, new Vector3(0f, 0.01f, 0f), none);
        // Replaces any scale the character had. All lengths above grow with it: at scale 2 the
        // default hip sits 1.9 above the origin.
        character.transform.localScale = new Vector3(p.scale);
        return new HumanoidBones(made);
    }

    /// <summary>
    /// Gathers every bad field before throwing, so one exception names them all. Lengths that may
    /// collapse to nothing, such as the hip width, accept 0; the limb segments, the spine and the
    /// scale do not.
    /// </summary>
    private static void Check(HumanoidProportions p)
    {
        var bad = new List<string>();
        void Positive(float v, string field)
        {
            // Written as a negation so that NaN fails too.
            if (!(v > 0f) || !float.IsFinite(v)) bad.Add($"{field} must be positive, not {v}");
        }
        void NotNegative(float v, string field)
        {
            if (!(v >= 0f) || !float.IsFinite(v)) bad.Add($"{field} must be 0 or more, not {v}");
        }
        NotNegative(p.ankleHeight, nameof(p.ankleHeight));
        Positive(p.thighLength, nameof(p.thighLength));
        Positive(p.shinLength, nameof(p.shinLength));
        NotNegative(p.hipWidth, nameof(p.hipWidth));
        NotNegative(p.waistHeight, nameof(p.waistHeight));
        Positive(p.spineLength, nameof(p.spineLength));
        NotNegative(p.shoulderWidth, nameof(p.shoulderWidth));
        NotNegative(p.neckLength, nameof(p.neckLength));
        Positive(p.upperArmLength, nameof(p.upperArmLength));
        Positive(p.forearmLength, nameof(p.forearmLength));
        NotNegative(p.weaponLength, nameof(p.weaponLength));
        Positive(p.scale, nameof(p.scale));
        if (bad.Count > 0) throw new ArgumentException($"humanoid proportions: {string.Join("; ", bad)}", nameof(p));
    }
}
