namespace Hordeline.Engine.Tests.Animation;

/// <summary>A behaviour that animation events call; records each call with the game time.</summary>
public sealed class EventRecorder : Behaviour
{
    public readonly List<(string Call, float Time)> calls = new();

    public void Step() => calls.Add(("Step", Time.time));

    public void IsHitting(bool on) => calls.Add(($"IsHitting {on}", Time.time));

    public void Count(int n) => calls.Add(($"Count {n}", Time.time));
}
