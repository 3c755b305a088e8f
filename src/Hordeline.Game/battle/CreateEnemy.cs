using Hordeline.Engine;
using Hordeline.Engine.Content;

namespace Hordeline.Game;

/// <summary>
/// A spawner: a marker that, when it first becomes active, makes one zombie from the roster's templates where it
/// stands and hands it its walk variant. It does nothing after that.
/// </summary>
public sealed class CreateEnemy : Behaviour, IContentChecked
{
    /// <summary>How many templates a random pick draws from.</summary>
    public const int RandomModels = 12;

    /// <summary>Index into the roster's zombie templates; -1 draws one of the first twelve.</summary>
    public int model;

    /// <summary>Walk variant handed to the zombie; 0 lets the zombie draw one of 1-4 itself.</summary>
    public int speed;

    /// <summary>A model below -1 is no template; one past the roster's list is found by the roster's own check.</summary>
    public void CheckContent(ContentCheck check)
    {
        if (model < -1) check.Error("model", $"model {model} is not a zombie template: give an index of the roster's list, or -1 for a random one of the first {RandomModels}");
    }

    // Awake, not Start: a group released by a death must have its zombies in the roster before that death is over.
    protected override void Awake()
    {
        if (model == -1) model = Random.Range(0, RandomModels);
        var roster = CharacterMANAGER.Instance
            ?? throw new InvalidOperationException($"spawner '{transform.PathInScene()}' needs a CharacterMANAGER in the scene");
        if (model < 0 || model >= roster.enemyTemplates.Count)
            throw new InvalidOperationException(
                $"spawner '{transform.PathInScene()}': model {model} is not an index of the roster's {roster.enemyTemplates.Count} zombie templates");
        var zombie = Instantiate(roster.enemyTemplates[model].gameObject, transform.position, transform.rotation, transform.parent);
        var ai = zombie.GetComponent<EnemyAI>()
            ?? throw new InvalidOperationException($"spawner '{transform.PathInScene()}': zombie template {model} ('{zombie.name}') has no EnemyAI");
        ai.walkType = speed;
    }
}
