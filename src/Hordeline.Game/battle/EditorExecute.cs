using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>
/// A level-authoring aid on a zombie placed by hand: <see cref="Start2"/> swaps it for a spawner at the same spot
/// that makes the same kind of zombie with the same walk. Nothing calls it in play.
/// </summary>
public sealed class EditorExecute : Behaviour
{
    /// <summary>The zombie template number the spawner will use (-1 for a random one).</summary>
    public int model;

    /// <summary>The spawner template; it carries a <see cref="CreateEnemy"/>.</summary>
    public GameObject? spawnObject;

    public void Start2()
    {
        var template = spawnObject ?? throw new InvalidOperationException($"'{transform.PathInScene()}': EditorExecute has no spawnObject");
        if (template.GetComponent<CreateEnemy>() is null)
            throw new InvalidOperationException($"'{transform.PathInScene()}': spawnObject '{template.name}' has no CreateEnemy");
        var zombie = GetComponent<EnemyAI>()
            ?? throw new InvalidOperationException($"'{transform.PathInScene()}': EditorExecute sits on an object without EnemyAI");
        var scene = Runtime!.Scene;
        var parent = transform.parent;

        // A spawner makes its zombie as soon as it is active, so it is filled in while held inactive, then let go.
        var holder = scene.CreateObject("spawner in the making", parent);
        holder.SetActive(false);
        var copy = scene.Instantiate(template, transform.position, transform.rotation, holder.transform);
        var spawner = copy.GetComponent<CreateEnemy>()!;
        spawner.model = model;
        spawner.speed = zombie.walkType;

        // The hand-placed zombie is replaced, not killed: it leaves the roster quietly.
        CharacterMANAGER.Instance?.enemies.Remove(transform);
        scene.DestroyImmediate(gameObject);
        copy.transform.SetParent(parent);
        scene.DestroyImmediate(holder);
    }
}
