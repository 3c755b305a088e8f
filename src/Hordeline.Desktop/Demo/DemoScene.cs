/*
 * Builds the demo field from primitive shapes and blocky figures, and lends its view, ground, prop
 * and shape helpers to the other demo scenes. Build works from the ground up: view and light,
 * ground planes, fighters, zombies, then props. One random source, started from a constant, runs
 * through the zombies and on into AddProps, so adding, removing or reordering a draw moves
 * everything placed after it. Movement is left to the DemoWalker put on each figure.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Rendering;

namespace Hordeline.Desktop.Demo;

/// <summary>
/// The scene the window shows until the real one is read from content: a field with a dirt track and a marked
/// placement area, a line of fighters of ten kinds, a few kinds of zombies walking at them, props and trees.
/// </summary>
internal static class DemoScene
{
    private static readonly Color White = new(1f, 1f, 1f);
    private static readonly Color Skin = Color.FromHex("#E0B48C");
    private static readonly Color DarkSkin = Color.FromHex("#8D5A3B");
    private static readonly Color Gunmetal = Color.FromHex("#2E3338");

    // One shirt per fighter kind, in the order of their kinds.
    private static readonly Color[] FighterShirts =
    [
        Color.FromHex("#D9822B"), Color.FromHex("#2F6FD6"), Color.FromHex("#8E44AD"), Color.FromHex("#F2C230"),
        Color.FromHex("#6B7F2A"), Color.FromHex("#8B5A2B"), Color.FromHex("#D63A2F"), Color.FromHex("#1FA39A"),
        Color.FromHex("#2D5B3A"), Color.FromHex("#273C75"),
    ];

    /// <summary>
    /// Each entry gives skin, shirt and trousers, in the order FigureColors takes them. Build
    /// cycles through the entries, so another one needs no other change.
    /// </summary>
    private static readonly FigureColors[] ZombieKinds =
    [
        new(Color.FromHex("#7FA65A"), Color.FromHex("#6E6A5E"), Color.FromHex("#3F4A5A")),
        new(Color.FromHex("#9DB07A"), Color.FromHex("#7A3B3B"), Color.FromHex("#4D4338")),
        new(Color.FromHex("#6F8F7A"), Color.FromHex("#3D5A6B"), Color.FromHex("#2F2F2F")),
    ];

    public static void Build(Scene scene)
    {
        AddView(scene, new Vector3(0, 11, -19), new Vector3(0, 0.5f, 3));
        AddGround(scene, 300f);

        // The flat surfaces overlap, so each lies slightly above the one below: ground at 0, track
        // at 0.004, area at 0.008. At equal heights they would flicker through each other.
        var track = Shape(scene, "track", PrimitiveType.Plane, new Vector3(0, 0.004f, 8), new Vector3(7, 1, 300), White);
        track.GetComponent<MeshRenderer>()!.texture = SurfaceTexture.Dirt;
        var area = Shape(scene, "SETAREA", PrimitiveType.Plane, new Vector3(0, 0.008f, -6), new Vector3(14, 1, 5), White);
        area.GetComponent<MeshRenderer>()!.texture = SurfaceTexture.Checker;
        area.GetComponent<MeshRenderer>()!.textureTiling = 0.5f;

        for (var i = 0; i < FighterShirts.Length; i++)
        {
            // Centres ten fighters on the area: the first stands at -6.3 and the last at -6.3 +
            // 1.4 * 9 = 6.3, inside the area's half width of 7. An eleventh shirt would put a
            // fighter at 7.7, outside it.
            var x = -6.3f + 1.4f * i;
            var trousers = i % 2 == 0 ? Color.FromHex("#3B3F4A") : Color.FromHex("#54483A");
            // Odd fighters stand 0.8 further up the field, at -5.2 instead of -6, which staggers
            // the line.
            var fighter = BlockyFigure.Build(scene, "Fighter" + i, new Vector3(x, 0, -6 + (i % 2) * 0.8f), 0f,
                new FigureColors(i == 3 || i == 8 ? DarkSkin : Skin, FighterShirts[i], trousers));
            BlockyFigure.GiveWeapon(scene, fighter, Gunmetal, new Vector3(0.08f, 0.7f, 0.1f));
            // Zero speed makes the walker sway on the spot. The phase set from the index keeps
            // neighbours one radian apart, so they do not sway in step.
            fighter.AddComponent<DemoWalker>().speed = 0f;
            fighter.GetComponent<DemoWalker>()!.phase = i;
        }

        var random = new RandomSource(7);
        for (var i = 0; i < 14; i++)
        {
            var kind = i % ZombieKinds.Length;
            // True for zombies 3 and 10 of the fourteen, which are built at 1.3 times the size.
            var big = i % 7 == 3;
            // Arguments are evaluated left to right, so x, z and then yaw are drawn from the
            // random source; swapping them changes the layout. The yaw is a half turn from the
            // fighters', give or take 15 degrees.
            var zombie = BlockyFigure.Build(scene, "Zombie" + i,
                new Vector3(random.Range(-7f, 7f), 0, random.Range(3f, 14f)), 180f + random.Range(-15f, 15f), ZombieKinds[kind], big ? 1.3f : 1f);
            var walker = zombie.AddComponent<DemoWalker>();
            walker.speed = random.Range(0.5f, 0.9f);
            walker.armsForward = true;
            walker.turnBackBeyond = 9f;
            // A range of 6 covers nearly a whole cycle of 2 pi, so the zombies start at different
            // points of their stride.
            walker.phase = random.Range(0f, 6f);
        }

        AddProps(scene, random, 24, 30f);
    }

    /// <summary>
    /// Makes both the camera and the sun, so a scene needs just one call. The eye and the target
    /// must differ, since the view direction is their difference.
    /// </summary>
    public static void AddView(Scene scene, Vector3 eye, Vector3 target)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.transform.SetPositionAndRotation(eye, Rotation.LookRotation(target - eye));
        camera.AddComponent<Camera>().fieldOfView = 50f;
        var sun = scene.CreateObject("Sun");
        sun.transform.rotation = Rotation.Euler(52f, -35f, 0f);
        sun.AddComponent<Lighting>();
    }

    public static void AddGround(Scene scene, float size)
    {
        var ground = Shape(scene, "ground", PrimitiveType.Plane, Vector3.Zero, new Vector3(size, 1, size), White);
        ground.GetComponent<MeshRenderer>()!.texture = SurfaceTexture.Grass;
        ground.GetComponent<MeshRenderer>()!.textureTiling = 0.125f;
    }

    /// <summary>Crates, barrels, rocks, cones, posts and trees scattered away from the middle of the field.</summary>
    public static void AddProps(Scene scene, RandomSource random, int count, float spread)
    {
        for (var i = 0; i < count; i++)
        {
            Vector3 at;
            // Draws again while the spot is in the middle strip, where the figures and the view of
            // them need room. With a spread of 30, (5, 10) is rejected while (5, 20) and (10, 0)
            // are kept. A spread below 8.5 would never leave the strip, and the loop would not
            // end.
            do at = new Vector3(random.Range(-spread, spread), 0, random.Range(-spread * 0.5f, spread));
            while (MathF.Abs(at.X) < 8.5f && at.Z < 16f);
            // Drawn for trees too, although they do not use it; moving it into the other cases
            // would shift all later placements.
            var yaw = random.Range(0f, 360f);
            switch (i % 6)
            {
                // The position is a point on the ground, so each shape is lifted: the crate by
                // half its height of 0.9, to stand on the surface.
                case 0:
                    Shape(scene, "crate", PrimitiveType.Box, at + new Vector3(0, 0.45f, 0), new Vector3(0.9f), Color.FromHex("#A0703C"), yaw);
                    break;
                case 1:
                    // Barrels fall on i = 1, 7, 13, 19 and so on, whose remainders by 4 alternate
                    // between 1 and 3, so red and blue take turns.
                    Shape(scene, "barrel", PrimitiveType.Cylinder, at + new Vector3(0, 0.5f, 0), new Vector3(0.7f, 1f, 0.7f),
                        i % 4 == 1 ? Color.FromHex("#B03A2E") : Color.FromHex("#3A6EA5"), yaw);
                    break;
                case 2:
                    // Lifted by 0.25 with a half height of 0.35, so the rock sits 0.1 deep in the
                    // ground.
                    Shape(scene, "rock", PrimitiveType.Sphere, at + new Vector3(0, 0.25f, 0), new Vector3(1.3f, 0.7f, 1.0f), Color.FromHex("#8A8D91"), yaw);
                    break;
                case 3:
                    Shape(scene, "cone", PrimitiveType.Cone, at + new Vector3(0, 0.35f, 0), new Vector3(0.45f, 0.7f, 0.45f), Color.FromHex("#F0772A"), yaw);
                    break;
                case 4:
                    Shape(scene, "post", PrimitiveType.Capsule, at + new Vector3(0, 0.7f, 0), new Vector3(0.3f, 0.7f, 0.3f), Color.FromHex("#C9C2B0"), yaw);
                    break;
                default:
                    Tree(scene, at, random.Range(0.8f, 1.3f));
                    break;
            }
        }
    }

    private static void Tree(Scene scene, Vector3 at, float scale)
    {
        var tree = scene.CreateObject("tree");
        tree.transform.position = at;
        tree.transform.localScale = new Vector3(scale);
        // The parts overlap so no gap shows: the trunk spans 0 to 1.4, the lower cone 1.2 to 3.0
        // and the upper cone 2.3 to 3.7, all multiplied by the tree's scale.
        Child(scene, tree, PrimitiveType.Cylinder, new Vector3(0, 0.7f, 0), new Vector3(0.35f, 1.4f, 0.35f), Color.FromHex("#6B4A2E"));
        Child(scene, tree, PrimitiveType.Cone, new Vector3(0, 2.1f, 0), new Vector3(2.0f, 1.8f, 2.0f), Color.FromHex("#2F6B34"));
        Child(scene, tree, PrimitiveType.Cone, new Vector3(0, 3.0f, 0), new Vector3(1.4f, 1.4f, 1.4f), Color.FromHex("#3A7D3E"));
        var shadow = scene.CreateObject(RenderList.ShadowObjectName, tree.transform);
        shadow.transform.localScale = new Vector3(2.2f, 1f, 2.2f);
    }

    /// <summary>
    /// Positions the part relative to its parent, so the parent's scale applies to both its place
    /// and its size; the object is named after its primitive in lower case.
    /// </summary>
    private static void Child(Scene scene, GameObject parent, PrimitiveType type, Vector3 at, Vector3 size, Color color)
    {
        var r = scene.CreateObject(type.ToString().ToLowerInvariant(), parent.transform).AddComponent<MeshRenderer>();
        r.gameObject.transform.localPosition = at;
        r.primitive = type;
        r.size = size;
        r.color = color;
    }

    /// <summary>
    /// Creates a shape at the top of the scene, with the position as its centre, and returns it so
    /// the caller can set a texture.
    /// </summary>
    public static GameObject Shape(Scene scene, string name, PrimitiveType type, Vector3 at, Vector3 size, Color color, float yaw = 0f)
    {
        var go = scene.CreateObject(name);
        go.transform.SetPositionAndRotation(at, Rotation.Euler(0, yaw, 0));
        var r = go.AddComponent<MeshRenderer>();
        r.primitive = type;
        r.size = size;
        r.color = color;
        return go;
    }
}
