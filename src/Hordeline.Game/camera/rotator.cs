using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>Turns its object about its own axes at set rates (degrees per second).</summary>
#pragma warning disable CS8981 // the game's own lower-case name, which scene data uses
public sealed class rotator : Behaviour
{
    public float xSpeed;
    public float ySpeed = 1f;
    public float zSpeed;

    protected override void Update()
    {
        var dt = Time.deltaTime;
        transform.Rotate(new Vector3(xSpeed * dt, ySpeed * dt, zSpeed * dt), Space.Self);
    }
}
#pragma warning restore CS8981
