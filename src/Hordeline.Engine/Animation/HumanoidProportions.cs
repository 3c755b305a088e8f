namespace Hordeline.Engine.Animation;

/// <summary>Lengths of a humanoid rig in units, before <see cref="scale"/>; the defaults are an adult of about 1.75.</summary>
[ContentData]
public sealed class HumanoidProportions
{
    /// <summary>Height of the ankle above the character's origin (the ground).</summary>
    public float ankleHeight = 0.08f;
    public float thighLength = 0.45f;
    public float shinLength = 0.42f;
    /// <summary>Distance between the two hip joints.</summary>
    public float hipWidth = 0.22f;
    /// <summary>From the hip to the lower back, where the spine turns.</summary>
    public float waistHeight = 0.1f;
    /// <summary>From the spine's pivot to the shoulders.</summary>
    public float spineLength = 0.45f;
    public float shoulderWidth = 0.4f;
    /// <summary>From the shoulders to the head's pivot.</summary>
    public float neckLength = 0.12f;
    public float upperArmLength = 0.3f;
    public float forearmLength = 0.28f;
    public float weaponLength = 0.5f;

    /// <summary>Uniform scale of the whole character (a big zombie is a scaled rig).</summary>
    public float scale = 1f;
}
