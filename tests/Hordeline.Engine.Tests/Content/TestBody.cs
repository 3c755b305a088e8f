namespace Hordeline.Engine.Tests.Content;

/// <summary>A plain (non-running) component.</summary>
public sealed class TestBody : Component
{
    public float mass = 1f;
    public bool isKinematic;
}
