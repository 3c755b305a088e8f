namespace Hordeline.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over the next physics tick (mass matters).</summary>
    Force,
    /// <summary>Newton-seconds, at once: the velocity changes by impulse / mass.</summary>
    Impulse,
    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>Metres per second squared, over the next physics tick, whatever the mass.</summary>
    Acceleration,
}
