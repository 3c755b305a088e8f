using System.Collections;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>A zombie: registers with the roster, hunts the nearest human and strikes it.</summary>
public sealed class EnemyAI : Behaviour
{
    /// <summary>The running target search.</summary>
    public Routine? checkTargets;

    public IEnumerator GetClosestTarget()
    {
        yield break;
    }
}
