namespace Hordeline.Engine.Animation;

/// <summary>A template's own clip for one state of a shared controller (a rifle fighter's aim in place of the swing).</summary>
[ContentData]
public sealed class AnimatorStateOverride
{
    public string state = "";
    public string clip = "";
}
