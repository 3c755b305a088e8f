using System.Numerics;

namespace Hordeline.Engine.Tests.Animation;

/// <summary>Stands in for a character controller: takes root motion instead of the transform.</summary>
public sealed class RootMotionRecorder : Component, IRootMotionReceiver
{
    public Vector3 total;

    public void Move(Vector3 worldDelta) => total += worldDelta;
}
