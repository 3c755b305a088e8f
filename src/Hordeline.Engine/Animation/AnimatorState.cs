namespace Hordeline.Engine.Animation;

/// <summary>
/// A state of the controller: plays one clip, or, with <see cref="choiceParameter"/>, the choice whose
/// value is nearest that int or float parameter (read on entry and again at every loop of the clip).
/// </summary>
[ContentData]
public sealed class AnimatorState
{
    public string name = "";
    public string clip = "";
    public string choiceParameter = "";
    public List<AnimatorStateChoice> choices = new();

    /// <summary>Playback rate of the clip (and of its root motion); 1 is as authored.</summary>
    public float speed = 1f;

    public List<AnimatorTransition> transitions = new();
}
