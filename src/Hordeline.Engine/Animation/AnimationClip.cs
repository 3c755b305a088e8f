namespace Hordeline.Engine.Animation;

/// <summary>
/// Key-framed bone poses over <see cref="length"/> seconds, events at clip times, and root motion:
/// while the clip plays the character moves forward at <see cref="rootMotionSpeed"/> units per second.
/// </summary>
[ContentData]
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public float rootMotionSpeed;
    public List<BoneCurve> curves = new();
    public List<AnimationEvent> events = new();
}
