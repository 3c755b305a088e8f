using System.Numerics;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Physics;

/// <summary>
/// A ray that only asks whether something is in the way stops at the first surface it finds; it must answer exactly
/// as the nearest-hit ray does, for rays that start inside colliders, graze faces, end short of a surface and pass
/// through crowds on layers the mask leaves out.
/// </summary>
public sealed class AnyHitRayTests
{
    /// <summary>A street: the ground, walls (one turned), a crowd of walkers on layer 8, a ball, a trigger, a loose crate.</summary>
    private static PhysicsFixture Street()
    {
        var f = new PhysicsFixture();
        f.Box("wall", new Vector3(0, 1, 6), new Vector3(8, 2, 0.4f));
        f.Box("turned", new Vector3(-5, 1, 0), new Vector3(0.4f, 2, 5)).transform.rotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        f.Box("low", new Vector3(3, 0.2f, -3), new Vector3(2, 0.4f, 2));
        var ball = f.Scene.CreateObject("ball");
        ball.transform.position = new Vector3(4, 1, 2);
        ball.AddComponent<SphereCollider>().radius = 0.7f;
        f.Box("volume", new Vector3(-2, 1, -4), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!.isTrigger = true;
        f.DynamicBox("crate", new Vector3(1, 0.5f, 3));
        for (var x = 0; x < 6; x++)
        for (var z = 0; z < 4; z++)
        {
            var go = f.Scene.CreateObject($"walker{x}{z}");
            go.layer = 8;
            go.transform.position = new Vector3(x * 0.9f - 2.2f, 0, z * 0.9f - 1f);
            var cc = go.AddComponent<CharacterController>();
            cc.radius = 0.35f;
            cc.height = 1.8f;
            cc.center = new Vector3(0, 0.9f, 0);
        }
        f.Run(0.5f);
        return f;
    }

    [Fact]
    public void AnswersAsTheNearestHitRayDoes()
    {
        using var f = Street();
        var rng = new Random(11);
        int[] masks = [~(1 << LayerMask.IgnoreRaycastLayer), LayerMask.Of(0), ~LayerMask.Of(8), LayerMask.Of(8), 0];
        var hits = 0;
        var misses = 0;
        for (var i = 0; i < 4000; i++)
        {
            // Origins on a half-unit grid at the feelers' and the eyes' heights, so rays start on faces and inside walls.
            var origin = new Vector3(rng.Next(-16, 17) * 0.5f, rng.Next(0, 6) * 0.4f, rng.Next(-16, 17) * 0.5f);
            var direction = i % 3 == 0
                ? new Vector3(rng.Next(-1, 2), 0, rng.Next(-1, 2))
                : new Vector3((float)rng.NextDouble() - 0.5f, ((float)rng.NextDouble() - 0.5f) * 0.4f, (float)rng.NextDouble() - 0.5f);
            if (direction.LengthSquared() < 1e-6f) direction = Vector3.UnitZ;
            var length = 0.3f + (float)rng.NextDouble() * 12f;
            var mask = masks[i % masks.Length];
            var nearest = f.World.Raycast(origin, direction, out _, length, mask);
            Assert.True(nearest == f.World.Raycast(origin, direction, length, mask),
                $"ray {i} from {origin} along {direction} for {length} (mask {mask:x}): nearest-hit form says {nearest}");
            var end = origin + Vector3.Normalize(direction) * length;
            Assert.Equal(f.World.Linecast(origin, end, out _, mask), f.World.Linecast(origin, end, mask));
            if (nearest) hits++;
            else misses++;
        }
        Assert.True(hits > 400 && misses > 400, $"{hits} hits and {misses} misses: the table does not test both answers");
    }

    [Fact]
    public void ARayStartingInsideAColliderLooksPastIt()
    {
        using var f = Street();
        // From inside the wall towards nothing, then towards the ball.
        Assert.False(f.World.Raycast(new Vector3(0, 1, 6), Vector3.UnitZ, 5f, LayerMask.Of(0)));
        Assert.True(f.World.Raycast(new Vector3(0, 1, 6), Vector3.Normalize(new Vector3(4, 0, -4)), 8f, LayerMask.Of(0)));
        Assert.False(f.World.Raycast(new Vector3(4, 1, 2), Vector3.UnitY, 3f, LayerMask.Of(0)));
    }
}
