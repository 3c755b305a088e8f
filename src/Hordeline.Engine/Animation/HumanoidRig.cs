namespace Hordeline.Engine.Animation;

/// <summary>
/// The one skeleton of fighters and zombies. Bone names are child object names below the character's root;
/// ".L" and ".R" are the character's own left and right (left is -x). In the rest pose every bone has no
/// rotation: legs and arms hang straight down (-y), the spine and head point up, the character faces +z.
/// A positive x turn swings a limb backwards and tips the spine and head forward.
/// </summary>
public static class HumanoidRig
{
    /// <summary>Root bone: the pelvis, child of the character's object, at hip height.</summary>
    public const string Hip = "hip";
    public const string Spine = "spine";
    public const string Head = "head";
    public const string UpperArmL = "upperArm.L";
    public const string ForearmL = "forearm.L";
    public const string UpperArmR = "upperArm.R";
    public const string ForearmR = "forearm.R";
    public const string ThighL = "thigh.L";
    public const string ShinL = "shin.L";
    public const string ThighR = "thigh.R";
    public const string ShinR = "shin.R";

    /// <summary>Attachment point at the end of the left forearm.</summary>
    public const string HandL = "hand.L";

    /// <summary>Attachment point at the end of the right forearm; the weapon hangs here.</summary>
    public const string HandR = "hand.R";

    /// <summary>Held weapon, child of the right hand, pointing along the forearm.</summary>
    public const string Weapon = "weapon";

    /// <summary>Muzzle at the weapon's tip: shots, flames, rockets and grenades leave here along its forward.</summary>
    public const string Muzzle = "muzzle";

    /// <summary>The blob shadow, a direct child of the character's object; hidden when the body falls.</summary>
    public const string Shadow = "shadow";

    /// <summary>The eleven bones that carry the body, each with the bone it hangs from (the ragdoll's joints).</summary>
    public static readonly IReadOnlyList<(string Bone, string? Parent)> Bones =
    [
        (Hip, null),
        (ThighL, Hip),
        (ShinL, ThighL),
        (ThighR, Hip),
        (ShinR, ThighR),
        (Spine, Hip),
        (Head, Spine),
        (UpperArmL, Spine),
        (ForearmL, UpperArmL),
        (UpperArmR, Spine),
        (ForearmR, UpperArmR),
    ];

    /// <summary>Attachment points with their parents; the shadow's parent (null) is the character's object.</summary>
    public static readonly IReadOnlyList<(string Point, string? Parent)> AttachmentPoints =
    [
        (HandL, ForearmL),
        (HandR, ForearmR),
        (Weapon, HandR),
        (Muzzle, Weapon),
        (Shadow, null),
    ];

    public static bool IsBone(string name) => Bones.Any(b => b.Bone == name);
}
