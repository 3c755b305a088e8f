using System.Numerics;

namespace Hordeline.Engine;

/// <summary>
/// A component that moves its object when animation root motion asks (a character controller does, so
/// walking characters slide along walls); without one the animator moves the transform directly.
/// </summary>
public interface IRootMotionReceiver
{
    void Move(Vector3 worldDelta);
}
