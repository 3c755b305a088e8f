using Hordeline.Engine.Audio;
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.Content;

/// <summary>A behaviour with the asset references content can set: sounds, an effect, interface bindings; it answers the "Step" event.</summary>
public sealed class TestVoice : Behaviour
{
    public AudioClip? hit;
    public List<AudioClip> shots = new();
    public AudioClip[] steps = [];
    public GameObject? effect;
    public List<IInvokable> onClick = new();

    public int steppedCount;
    public int clickedCount;

    public void Step() => steppedCount++;

    public void Clicked() => clickedCount++;
}
