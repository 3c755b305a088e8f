namespace Hordeline.Engine.Animation;

/// <summary>The clips of one file of content/animation.</summary>
[ContentData]
public sealed class AnimationClipSet
{
    public string name = "";
    public List<AnimationClip> clips = new();
}
