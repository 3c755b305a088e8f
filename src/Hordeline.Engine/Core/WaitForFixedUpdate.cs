namespace Hordeline.Engine;

/// <summary>Yielded by a routine to resume right after the next physics tick.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
