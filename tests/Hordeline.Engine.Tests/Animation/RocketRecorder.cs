namespace Hordeline.Engine.Tests.Animation;

/// <summary>Receives the launcher recoil's event the way a rocket fighter does.</summary>
public sealed class RocketRecorder : Behaviour
{
    public int rockets;

    public void FireRocket() => rockets++;
}
