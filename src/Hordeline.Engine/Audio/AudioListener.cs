namespace Hordeline.Engine.Audio;

/// <summary>The ears of the scene, usually on the main camera. The last one switched on is the one heard.</summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => AudioSystem.Of(Runtime!).listener = this;

    protected override void OnDisable()
    {
        if (Runtime?.GetSystem<AudioSystem>() is { } audio && audio.listener == this) audio.listener = null;
    }
}
