namespace Hordeline.Engine.Effects;

public enum ParticleLook
{
    /// <summary>A square facing the camera: smoke, fire, sparks.</summary>
    Billboard,

    /// <summary>A small cube: blood drops, debris.</summary>
    Cube,

    /// <summary>A camera-facing strip along the velocity, long by stretch x speed: tracers, flame tongues.</summary>
    Streak,
}
