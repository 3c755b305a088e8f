namespace Hordeline.Engine.Tests.Animation;

/// <summary>Another behaviour with the same event method, to show every receiver on the object is called.</summary>
public sealed class SecondRecorder : Behaviour
{
    public int steps;

    private void Step() => steps++;
}
