/*
 * Assembles a figure from box renderers under one root object, with every bone parented to the
 * joint above it, so turning a joint carries all that hangs below. Build lays out the tree and
 * Part makes each bone. DemoWalker and GiveWeapon later find bones by the names given here, so
 * renaming one breaks them.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Rendering;

namespace Hordeline.Desktop.Demo;

/// <summary>
/// A person of eleven boxes on the shared bone tree (hip, spine, head, upper arms, forearms, thighs, shins),
/// each box hanging from its joint, with a blob "shadow" at the feet. About 1.8 units tall.
/// </summary>
internal static class BlockyFigure
{
    public static GameObject Build(Scene scene, string name, Vector3 position, float yaw, FigureColors colors, float scale = 1f)
    {
        var root = scene.CreateObject(name);
        root.transform.SetPositionAndRotation(position, Rotation.Euler(0, yaw, 0));
        root.transform.localScale = new Vector3(scale);

        // Each joint is placed relative to its parent, and the heights must add up: hip at 0.95,
        // thigh at 0.90, shin at 0.45, and a shin box 0.45 long that ends exactly at 0, on the
        // ground.
        var hip = Part(scene, root.transform, "hip", new Vector3(0, 0.95f, 0), new Vector3(0.36f, 0.2f, 0.22f), Vector3.Zero, colors.trousers);
        var spine = Part(scene, hip, "spine", new Vector3(0, 0.08f, 0), new Vector3(0.44f, 0.55f, 0.26f), new Vector3(0, 0.3f, 0), colors.shirt);
        Part(scene, spine, "head", new Vector3(0, 0.6f, 0), new Vector3(0.28f, 0.28f, 0.28f), new Vector3(0, 0.16f, 0), colors.skin);
        // The factor x mirrors the side offsets, so the arms hang at -0.29 and 0.29 and the thighs
        // at -0.1 and 0.1.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var upper = Part(scene, spine, "upperArm." + side, new Vector3(0.29f * x, 0.52f, 0), new Vector3(0.13f, 0.34f, 0.14f), new Vector3(0, -0.15f, 0), colors.shirt);
            Part(scene, upper, "forearm." + side, new Vector3(0, -0.32f, 0), new Vector3(0.12f, 0.32f, 0.13f), new Vector3(0, -0.15f, 0), colors.skin);
            var thigh = Part(scene, hip, "thigh." + side, new Vector3(0.1f * x, -0.05f, 0), new Vector3(0.17f, 0.46f, 0.2f), new Vector3(0, -0.22f, 0), colors.trousers);
            Part(scene, thigh, "shin." + side, new Vector3(0, -0.45f, 0), new Vector3(0.15f, 0.45f, 0.18f), new Vector3(0, -0.225f, 0.02f), colors.trousers);
        }

        // Parented to the root, not to a bone, so swinging limbs leave the shadow where it is
        // while the figure's scale still applies to it.
        var shadow = scene.CreateObject(RenderList.ShadowObjectName, root.transform);
        shadow.transform.localScale = new Vector3(1.1f, 1f, 1.1f);
        return root;
    }

    /// <summary>A weapon-like bar in the right hand, for figures that carry one.</summary>
    public static void GiveWeapon(Scene scene, GameObject figure, Color color, Vector3 size)
    {
        // There is no hand bone, so the forearm carries the weapon; the figure must come from
        // Build, or have a bone of this name.
        var hand = figure.transform.FindDeep("forearm.R")!;
        var weapon = scene.CreateObject("weapon", hand);
        weapon.transform.localPosition = new Vector3(0, -0.3f, 0.05f);
        weapon.transform.localRotation = Rotation.Euler(90, 0, 0);
        var r = weapon.AddComponent<MeshRenderer>();
        r.size = size;
        // Slides the bar along its length so the grip is not at its middle: a bar 0.7 long reaches
        // 0.56 to one side of the grip and 0.14 to the other.
        r.offset = new Vector3(0, -size.Y * 0.3f, 0);
        r.color = color;
    }

    /// <summary>
    /// Puts the transform at the joint and shifts only the box by the offset, so a rotation swings
    /// the part about its joint instead of its centre.
    /// </summary>
    private static Transform Part(Scene scene, Transform parent, string name, Vector3 joint, Vector3 size, Vector3 offset, Color color)
    {
        var go = scene.CreateObject(name, parent);
        go.transform.localPosition = joint;
        var r = go.AddComponent<MeshRenderer>();
        r.size = size;
        r.offset = offset;
        r.color = color;
        return go.transform;
    }
}
