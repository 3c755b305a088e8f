/*
 * Builds one layout in two separate worlds, one of them with GatherMoveCandidates switched off,
 * and walks the same controllers through both. Layout runs once per fixture and creates the same
 * objects in the same order, so entry i of one array is the twin of entry i of the other. Each
 * frame gives both twins the same displacement, compares position, collision flags and grounded
 * state, and then steps both worlds. Each layout sets up a different kind of contact: stairs,
 * ramps, corners, other walkers or drops.
 */
using System.Numerics;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Physics;

/// <summary>
/// A move gathers what its sweeps can reach once and tests that list itself; it must move every controller exactly as
/// the library's tree sweeps do, frame by frame, to the last bit.
/// </summary>
public sealed class GatheredMoveTests
{
    /// <summary>
    /// The centre is raised by half the height so that the object's position is at the feet: at
    /// height 1.8 the centre sits at 0.9 and the capsule spans 0 to 1.8 above the position.
    /// </summary>
    private static CharacterController Walker(PhysicsFixture f, string name, Vector3 feet, float radius = 0.4f, float height = 1.8f)
    {
        var go = f.Scene.CreateObject(name);
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = radius;
        cc.height = height;
        cc.center = new Vector3(0, height / 2, 0);
        return cc;
    }

    /// <summary>
    /// The angle is negated so that the +Z end goes up, which makes a walker heading along +Z
    /// climb. The position is the centre of the slab, not its foot.
    /// </summary>
    private static GameObject Ramp(PhysicsFixture f, Vector3 position, float degrees)
    {
        var go = f.Box($"ramp{degrees}", position, new Vector3(3, 0.4f, 8));
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        return go;
    }

    /// <summary>Builds a layout: scenery, then walkers, each with the velocity it walks at.</summary>
    private static (CharacterController Walker, Vector3 Velocity)[] Layout(PhysicsFixture f, string layout)
    {
        switch (layout)
        {
            // Step i has its base at 0 and its top at 0.1 + 0.18 * i, so the tops run 0.1, 0.28,
            // 0.46, 0.64 and 0.82. With depth and spacing both 0.6 the steps touch and fill z =
            // 1.7 to 4.7.
            case "steps":
                for (var i = 0; i < 5; i++)
                    f.Box($"step{i}", new Vector3(0, 0.05f + 0.09f * i, 2 + 0.6f * i), new Vector3(6, 0.1f + 0.18f * i, 0.6f));
                // Stands behind a 0.6 gap after the last step, with its top at 1.
                f.Box("too high", new Vector3(0, 0.5f, 5.6f), new Vector3(6, 1f, 0.6f));
                return [(Walker(f, "a", new Vector3(0, 0, 0)), new Vector3(0, 0, 2)),
                    (Walker(f, "b", new Vector3(1.5f, 0, 0.3f)), new Vector3(0.3f, 0, 2.4f)),
                    (Walker(f, "c", new Vector3(-2f, 0, 0)), new Vector3(-0.2f, 0, 1.7f))];
            // Two walkers meet a ramp head on, at 20 and at 55 degrees; the third comes at the
            // gentle one from its side.
            case "slopes":
                Ramp(f, new Vector3(-2, 0.4f, 5), 20f);
                Ramp(f, new Vector3(2, 0.9f, 5), 55f);
                return [(Walker(f, "gentle", new Vector3(-2, 0, 0)), new Vector3(0, 0, 2)),
                    (Walker(f, "steep", new Vector3(2, 0, 0)), new Vector3(0, 0, 2)),
                    (Walker(f, "across", new Vector3(-4, 0, 3)), new Vector3(2, 0, 0.5f))];
            case "walls":
                // The near faces of this wall and the side wall are at z = 2.8 and x = 3.8, so the
                // walker heading diagonally from (2, 0, 1) runs into the corner they form.
                f.Box("wall", new Vector3(0, 1, 3), new Vector3(8, 2, 0.4f));
                f.Box("side", new Vector3(4, 1, 0), new Vector3(0.4f, 2, 6.4f));
                f.Box("slanted", new Vector3(-3, 1, -1), new Vector3(4, 2, 0.4f)).transform.rotation =
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
                return [(Walker(f, "corner", new Vector3(2, 0, 1)), new Vector3(2, 0, 2)),
                    (Walker(f, "along", new Vector3(-2, 0, 2)), new Vector3(2, 0, 1.5f)),
                    (Walker(f, "glance", new Vector3(-3, 0, -3)), new Vector3(0.3f, 0, 2.5f))];
            case "crowd":
            {
                var list = new List<(CharacterController, Vector3)>();
                for (var x = 0; x < 4; x++)
                for (var z = 0; z < 4; z++)
                {
                    // Columns and rows fall at -1.65, -0.55, 0.55 and 1.65. None is at 0, so feet
                    // has a length and can be normalized below.
                    var feet = new Vector3(x * 1.1f - 1.65f, 0, z * 1.1f - 1.65f);
                    // Cycles through radii 0.3, 0.35 and 0.4, so neighbours in a row differ in
                    // size while all of them press towards the post at the centre.
                    var radius = 0.3f + 0.05f * ((x + z) % 3);
                    list.Add((Walker(f, $"z{x}{z}", feet, radius), -Vector3.Normalize(feet) * 2f));
                }
                f.Box("post", new Vector3(0, 1, 0), new Vector3(0.5f, 2, 0.5f));
                return list.ToArray();
            }
            case "ledges":
                // The platform's top is at y = 1, where two walkers start; one starts 2 m above
                // it, and the small one walks on the ground into its side at x = -2.
                f.Box("platform", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
                f.Box("kerb", new Vector3(0, 0.1f, 4), new Vector3(4, 0.2f, 1));
                return [(Walker(f, "off", new Vector3(0, 1, 0)), new Vector3(0, 0, 2.5f)),
                    (Walker(f, "edge", new Vector3(1.9f, 1, -1)), new Vector3(0.2f, 0, 1f)),
                    (Walker(f, "dropped", new Vector3(-1, 3, 0)), new Vector3(-1.5f, 0, 0.5f)),
                    (Walker(f, "small", new Vector3(-3, 0, 1), 0.2f, 0.6f), new Vector3(2, 0, 0))];
            default:
                // A mistyped layout name has to fail here, since an empty layout would compare
                // nothing.
                throw new ArgumentException(layout);
        }
    }

    [Theory]
    [InlineData("steps")]
    [InlineData("slopes")]
    [InlineData("walls")]
    [InlineData("crowd")]
    [InlineData("ledges")]
    public void MovesExactlyAsTheTreeSweeps(string layout)
    {
        using var gathered = new PhysicsFixture();
        using var tree = new PhysicsFixture();
        // Only this world is switched over. The other keeps its default, which the last assertion
        // relies on.
        tree.World.GatherMoveCandidates = false;
        var a = Layout(gathered, layout);
        var b = Layout(tree, layout);
        gathered.Step();
        tree.Step();
        for (var frame = 0; frame < 200; frame++)
        {
            for (var i = 0; i < a.Length; i++)
            {
                // Turning as they go, so slides meet surfaces from many angles.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f * frame * (i % 2 == 0 ? 1 : -1));
                // Velocity is per second and Move takes a displacement, so 2 m/s becomes about
                // 0.033 m a frame. By frame 199 the heading has turned 1.99 radians, about 114
                // degrees, with odd walkers turning the other way.
                var v = Vector3.Transform(a[i].Velocity, turn) * PhysicsFixture.Frame;
                var fa = a[i].Walker.Move(v);
                var fb = b[i].Walker.Move(v);
                var where = $"{layout} frame {frame} '{a[i].Walker.name}'";
                // Compared without tolerance and after every move, so a failure names the first
                // frame and walker that part ways instead of a difference grown over many frames.
                Assert.True(a[i].Walker.transform.position == b[i].Walker.transform.position,
                    $"{where}: {a[i].Walker.transform.position} against {b[i].Walker.transform.position}");
                Assert.True(fa == fb && a[i].Walker.isGrounded == b[i].Walker.isGrounded, $"{where}: {fa} against {fb}");
            }
            // Both worlds step only once every walker has moved and been compared, which keeps
            // them on the same tick.
            gathered.Step();
            tree.Step();
        }
        // If the gathered path were never taken, both worlds would run the same code and the
        // comparisons above would prove nothing.
        Assert.True(gathered.World.GatheredSweeps > 0, "the gathered sweeps never answered");
    }
}
