using System.Collections;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>A zombie: registers with the roster, hunts the nearest human and strikes it.</summary>
public sealed class EnemyAI : Behaviour
{
    /// <summary>The running target search.</summary>
    public Routine? checkTargets;

    /// <summary>The only way a zombie is hurt: hit points, what dealt the hit, the push a killing hit gives, the kind of hit.</summary>
    public void InjectDamage(int dama, Transform attackPos, float power, Weapon wep) { }

    public IEnumerator GetClosestTarget()
    {
        yield break;
    }
}
