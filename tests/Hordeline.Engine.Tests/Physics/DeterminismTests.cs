/*
 * Runs the same crate pile twice in fresh worlds and requires identical final poses.
 */
using System.Numerics;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void SameSeedAndInputsGiveTheSameSimulation()
    {
        Assert.Equal(Simulate(), Simulate());
    }

    /// <summary>
    /// HashCode is seeded per process, so the result can be compared only within one run, never
    /// with a stored number.
    /// </summary>
    private static long Simulate()
    {
        using var f = new PhysicsFixture();
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 40; i++)
        {
            var p = new Vector3(f.Runtime.Random.Range(-2f, 2f), 1 + i * 0.6f, f.Runtime.Random.Range(-2f, 2f));
            var rb = f.DynamicBox("crate" + i, p);
            rb.transform.rotation = Rotation.Euler(0, f.Runtime.Random.Range(0f, 90f), 0);
            bodies.Add(rb);
        }
        f.Run(2f);
        foreach (var c in f.World.OverlapSphere(Vector3.Zero, 3f))
            c.attachedRigidbody?.AddForce((c.transform.position - new Vector3(0, -1, 0)) * 2f, ForceMode.Impulse);
        f.Run(2f);
        var hash = new HashCode();
        foreach (var rb in bodies)
        {
            hash.Add(rb.transform.position);
            hash.Add(rb.transform.rotation);
        }
        return hash.ToHashCode();
    }
}
