using System.Numerics;

namespace Hordeline.Engine.Effects;

/// <summary>One object of an effect file: a named emitter placed under the effect's root or another part.</summary>
public sealed class EffectNode
{
    public string name = "";

    /// <summary>The part this one hangs under; empty for the effect's root (the first part).</summary>
    public string parent = "";

    public Vector3 position;

    /// <summary>Euler angles in degrees; an emitter sprays along its forward (+z) axis.</summary>
    public Vector3 rotation;

    /// <summary>The emitter's settings, by the emitter's field names.</summary>
    public ParticleEmitter emitter = new();
}
