namespace Hordeline.Engine;

/// <summary>Where a frame's time goes, as <see cref="FrameProfile"/> splits it.</summary>
public enum FrameCost
{
    /// <summary>The engine's own bookkeeping: routine and timed-call scheduling, destroys, effects, interface, sound.</summary>
    Engine,

    /// <summary>Behaviours' first runs, ticks, routines and timed calls, less the parts below that they call.</summary>
    Behaviours,

    /// <summary>Units choosing their targets.</summary>
    Searches,

    /// <summary>Character controllers sweeping their capsules (root motion, steps, falling).</summary>
    Controllers,

    /// <summary>Keeping the physics world in step with the scene: rebuilt bodies, followed transforms, written-back poses, contact reports.</summary>
    PhysicsUpkeep,

    /// <summary>Trigger volumes tested for what entered or left them.</summary>
    Triggers,

    /// <summary>The physics library's own step.</summary>
    PhysicsStep,

    /// <summary>Animators evaluating their poses.</summary>
    Animation,
}
