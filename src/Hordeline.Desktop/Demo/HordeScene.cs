using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Content;
using Hordeline.Engine.Rendering;

namespace Hordeline.Desktop.Demo;

/// <summary>
/// The drawing benchmark's horde: the shipped zombie kinds, copied from their templates, walking in place in a
/// block that fills the view from a battle camera's height, one in ten of them lying dead and still as a frozen
/// body does. Only the looks and the animator are kept: this measures drawing, not the battle.
/// </summary>
internal static class HordeScene
{
    public const int DefaultCount = 2000;

    private const string ZombieFolder = "templates/zombies/";

    public static void Build(Scene scene, ContentLibrary content, int count)
    {
        var kinds = content.TemplateNames.Where(n => n.StartsWith(ZombieFolder, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        if (kinds.Length == 0) throw new InvalidOperationException($"the content in '{content.Folder}' has no zombie templates under {ZombieFolder}");

        // Rows of 50 across, 1.3 units apart: 2,000 make a block of 65 by 52 units in front of the camera.
        const int across = 50;
        const float spacing = 1.3f;
        var rows = (count + across - 1) / across;
        var depth = rows * spacing;
        DemoScene.AddView(scene, new Vector3(0, 26f, -30f), new Vector3(0, 0, depth * 0.42f));
        DemoScene.AddGround(scene, 300f);

        // Copies are made under an inactive holder so that nothing of the game wakes up before it is stripped.
        var holder = scene.CreateObject("horde");
        holder.SetActive(false);
        var random = new RandomSource(5);
        for (var i = 0; i < count; i++)
        {
            var (row, column) = (i / across, i % across);
            var at = new Vector3((column - across / 2f) * spacing + random.Range(-0.3f, 0.3f), 0f, row * spacing + random.Range(-0.3f, 0.3f));
            var zombie = scene.Instantiate(content.GetTemplate(kinds[i % kinds.Length]), holder.transform);
            zombie.transform.SetPositionAndRotation(at, Rotation.Euler(0f, 180f + random.Range(-25f, 25f), 0f));
            KeepLooksOnly(scene, zombie);
            var animator = zombie.GetComponent<Animator>();
            if (i % 10 == 9)
            {
                // A dead body: on its back, arms out, never moving again.
                zombie.transform.SetPositionAndRotation(at + new Vector3(0f, 0.15f, 0f), Rotation.Euler(-90f, random.Range(0f, 360f), 0f));
                if (animator != null) animator.enabled = false;
                continue;
            }
            if (animator is null) continue;
            animator.applyRootMotion = false;
            animator.speed = random.Range(0.8f, 1.2f);
            animator.SetFloat("walkType", random.Range(1, 8));
            animator.SetBool("walk", true);
        }
        holder.SetActive(true);
    }

    /// <summary>Drops everything but the transforms, renderers and the animator: no behaviours, bodies, sounds.</summary>
    private static void KeepLooksOnly(Scene scene, GameObject zombie)
    {
        foreach (var component in zombie.GetComponentsInChildren<Component>(includeInactive: true))
            if (component is not (Transform or MeshRenderer or Animator))
                scene.DestroyImmediate(component);
    }
}
