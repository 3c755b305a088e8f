using System.Numerics;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Physics;

/// <summary>
/// Yes-or-no rays whose layers hold few shapes are answered from the world's layer lists instead of the tree, and
/// rays past a lot of fixed scenery from its ground grid. They must answer as the tree does while shapes join, leave,
/// change layer, move and change size, and the lists must hold exactly the tree's shapes after each of those.
/// </summary>
public sealed class RayIndexTests
{
    private const int CrowdLayer = 8;

    /// <summary>A street of walls (one turned), a ball, a trigger and a loose crate, with more walkers on layer 8 than the lists serve.</summary>
    private static PhysicsFixture Street(bool scenery)
    {
        var f = new PhysicsFixture();
        if (scenery) Scenery(f);
        f.Box("wall", new Vector3(0, 1, 6), new Vector3(8, 2, 0.4f));
        f.Box("turned", new Vector3(-5, 1, 0), new Vector3(0.4f, 2, 5)).transform.rotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        f.Box("low", new Vector3(3, 0.2f, -3), new Vector3(2, 0.4f, 2), layer: 12);
        var ball = f.Scene.CreateObject("ball");
        ball.transform.position = new Vector3(4, 1, 2);
        ball.AddComponent<SphereCollider>().radius = 0.7f;
        f.Box("volume", new Vector3(-2, 1, -4), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!.isTrigger = true;
        f.DynamicBox("crate", new Vector3(1, 0.5f, 3), layer: 17);
        for (var x = 0; x < 9; x++)
        for (var z = 0; z < 8; z++)
            Walker(f, $"walker{x}{z}", new Vector3(x * 0.9f - 4f, 0, z * 0.9f - 3f));
        f.Run(0.5f);
        return f;
    }

    private static void Walker(PhysicsFixture f, string name, Vector3 at)
    {
        var go = f.Scene.CreateObject(name);
        go.layer = CrowdLayer;
        go.transform.position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.35f;
        cc.height = 1.8f;
        cc.center = new Vector3(0, 0.9f, 0);
    }

    /// <summary>
    /// Ninety posts and blocks of many sizes (some turned) on layers 0 and 12 over 28 m, and three long walls across
    /// many grid cells: more fixed shapes than a ray tests one by one.
    /// </summary>
    private static void Scenery(PhysicsFixture f)
    {
        var rng = new Random(5);
        for (var i = 0; i < 90; i++)
        {
            var size = new Vector3(0.2f + (float)rng.NextDouble() * 1.4f, 0.5f + (float)rng.NextDouble() * 2f, 0.2f + (float)rng.NextDouble() * 1.4f);
            var at = new Vector3(-14 + (float)rng.NextDouble() * 28, size.Y / 2, -14 + (float)rng.NextDouble() * 28);
            var block = f.Box($"block{i}", at, size, layer: i % 3 == 0 ? 12 : 0);
            if (i % 4 == 0) block.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 3f);
        }
        f.Box("long x", new Vector3(0, 0.6f, -9.5f), new Vector3(22, 1.2f, 0.3f));
        f.Box("long z", new Vector3(9.5f, 0.6f, 0), new Vector3(0.3f, 1.2f, 22), layer: 12);
        f.Box("long slant", new Vector3(-8, 0.6f, 8), new Vector3(16, 1.2f, 0.3f)).transform.rotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
    }

    /// <summary>What the street goes through, one change at a time, with and without the scenery; each is followed by the table of rays.</summary>
    public static TheoryData<string, bool> Changes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var scenery in new[] { false, true })
        foreach (var change in new[]
                 {
                     "none", "layers swapped", "colliders off and on", "walker destroyed", "wall moved", "box added without a step",
                     "rigid body added and removed", "turned trigger and back", "resized", "crate knocked", "scene reloaded",
                 })
            data.Add(change, scenery);
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void IndexedRaysAnswerAsTheTreeDoes(string change, bool scenery)
    {
        using var f = Street(scenery);
        // A seed of each case's own (string hashes differ from run to run).
        var rng = new Random(change.Sum(ch => ch) * 2 + (scenery ? 1 : 0));
        // Asked before the change too, so the lists and the grid have been used when it comes.
        CompareRays(f, rng, scenery, $"before '{change}'");
        Change(f, change, scenery);
        Assert.Null(f.World.RayIndexMismatch());
        CompareRays(f, rng, scenery, $"after '{change}'");
    }

    /// <summary>A table of seeded rays and segments, each asked with the index and of the tree alone.</summary>
    private static void CompareRays(PhysicsFixture f, Random rng, bool scenery, string when)
    {
        // The sight lines' and the feelers' masks, the crowd alone (too many moving shapes: the tree answers), and none.
        int[] masks = [LayerMask.Of(0), ~LayerMask.Of(LayerMask.IgnoreRaycastLayer, CrowdLayer, 9, 10, 11, 18), LayerMask.Of(12, 17),
            ~LayerMask.Of(CrowdLayer), LayerMask.Of(CrowdLayer), 0];
        const int rays = 1200;
        var hits = 0;
        var indexedBefore = f.World.IndexedRays;
        var griddedBefore = f.World.GriddedRays;
        for (var i = 0; i < rays; i++)
        {
            // Origins on a half-unit grid at the feelers' and the eyes' heights, so rays start on faces and inside walls.
            var origin = new Vector3(rng.Next(-24, 25) * 0.5f, rng.Next(0, 6) * 0.4f, rng.Next(-24, 25) * 0.5f);
            var direction = i % 3 == 0
                ? new Vector3(rng.Next(-1, 2), 0, rng.Next(-1, 2))
                : new Vector3((float)rng.NextDouble() - 0.5f, ((float)rng.NextDouble() - 0.5f) * 0.4f, (float)rng.NextDouble() - 0.5f);
            if (direction.LengthSquared() < 1e-6f) direction = Vector3.UnitZ;
            var length = 0.3f + (float)rng.NextDouble() * (i % 5 == 0 ? 30f : 8f);
            var mask = masks[i % masks.Length];
            var end = origin + Vector3.Normalize(direction) * length;

            f.World.UseRayIndex = false;
            var tree = f.World.Raycast(origin, direction, length, mask);
            var treeLine = f.World.Linecast(origin, end, mask);
            f.World.UseRayIndex = true;
            Assert.True(tree == f.World.Raycast(origin, direction, length, mask),
                $"{when}, ray {i} from {origin} along {direction} for {length} (mask {mask:x}): the tree says {tree}");
            Assert.Equal(treeLine, f.World.Linecast(origin, end, mask));
            if (tree) hits++;
        }
        Assert.InRange(hits, rays / 20, rays - rays / 20);
        // The crowd's mask sees too many moving shapes, so some rays went to the tree; the scenery's went to the grid.
        Assert.InRange(f.World.IndexedRays - indexedBefore, rays, 2 * rays - rays / 4);
        var gridded = f.World.GriddedRays - griddedBefore;
        Assert.True(scenery == gridded > rays / 4, $"{when}: {gridded} rays from the grid");
    }

    private static void Change(PhysicsFixture f, string change, bool scenery)
    {
        var scene = f.Scene;
        GameObject Find(string name) => scene.Find(name) ?? throw new InvalidOperationException(name);
        switch (change)
        {
            case "none":
                break;
            case "layers swapped":
                // A wall joins the crowd's layer and a walker the walls': only the layer lists know.
                Find("wall").layer = CrowdLayer;
                Find("walker44").layer = 0;
                Find("walker45").layer = 12;
                break;
            case "colliders off and on":
                Find("walker30").GetComponent<CharacterController>()!.enabled = false;
                Find("turned").GetComponent<BoxCollider>()!.enabled = false;
                f.Step();
                Find("turned").GetComponent<BoxCollider>()!.enabled = true;
                Find("low").SetActive(false);
                break;
            case "walker destroyed":
                scene.Destroy(Find("walker22"));
                f.Step();
                // Its layer neighbour in the lists takes its place: the last one is moved there.
                Find("walker23").layer = 0;
                break;
            case "wall moved":
                Find("wall").transform.position = new Vector3(1, 1, 2);
                Find("low").transform.position = new Vector3(-9, 0.2f, 9);
                if (scene.Find("block7") is { } block) block.transform.position = new Vector3(3, 1, -5);
                f.Step(3);
                Find("turned").transform.position = new Vector3(-4, 1, 1);
                break;
            case "box added without a step":
                f.Box("late", new Vector3(-1, 1, 0), new Vector3(3, 2, 0.3f));
                f.Box("late crowd", new Vector3(2, 1, 0), new Vector3(0.3f, 2, 3), layer: CrowdLayer);
                break;
            case "rigid body added and removed":
                var rb = Find("wall").AddComponent<Rigidbody>();
                rb.isKinematic = true;
                Find("low").AddComponent<Rigidbody>();
                f.Step(5);
                scene.DestroyImmediate(rb);
                break;
            case "turned trigger and back":
                Find("ball").GetComponent<SphereCollider>()!.isTrigger = true;
                Find("volume").GetComponent<BoxCollider>()!.isTrigger = false;
                f.Step();
                Find("ball").GetComponent<SphereCollider>()!.isTrigger = false;
                f.Step();
                break;
            case "resized":
                Find("wall").GetComponent<BoxCollider>()!.size = new Vector3(8, 3, 2);
                Find("walker11").GetComponent<CharacterController>()!.radius = 0.6f;
                f.Step();
                break;
            case "crate knocked":
                Find("crate").GetComponent<Rigidbody>()!.AddForce(new Vector3(-4, 3, -6), ForceMode.VelocityChange);
                f.Step(20);
                break;
            case "scene reloaded":
                f.Runtime.LoadSceneNow("test");
                f.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
                f.Box("again", new Vector3(0, 1, 3), new Vector3(4, 2, 0.4f));
                f.Box("across", new Vector3(-3, 1, -1), new Vector3(0.4f, 2, 6), layer: 12);
                if (scenery) Scenery(f);
                for (var i = 0; i < 70; i++) Walker(f, $"again{i}", new Vector3(i % 10 - 5, 0, i / 10 - 4));
                f.Step();
                break;
            default:
                throw new ArgumentException(change);
        }
    }
}
