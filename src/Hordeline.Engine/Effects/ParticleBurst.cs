namespace Hordeline.Engine.Effects;

/// <summary>A number of particles released at once, <see cref="time"/> seconds into each cycle.</summary>
[ContentData]
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
}
