namespace Hordeline.Engine;

/// <summary>
/// A part of the engine that the runtime steps alongside the behaviours (physics, animation, audio, particles).
/// Each hook has an empty default; see docs/architecture.md for where each runs in the frame.
/// </summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>After the behaviours' physics tick; physics steps the world and reports contacts here.</summary>
    public virtual void FixedTick(float fixedDeltaTime) { }

    /// <summary>After the frame tick, timed calls and routines, before the late tick (animation runs here).</summary>
    public virtual void FrameTick(float deltaTime) { }

    /// <summary>After the late tick, before end-of-frame destroys (audio and particles follow their objects here).</summary>
    public virtual void LateFrameTick(float deltaTime) { }

    /// <summary>After every object of the old scene was destroyed, before the new one is built.</summary>
    public virtual void SceneUnloaded() { }

    /// <summary>After a new scene was built (its objects awake and enabled), before its first frame.</summary>
    public virtual void SceneLoaded() { }
}
