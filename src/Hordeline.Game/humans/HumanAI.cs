using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>A human fighter: finds the nearest zombie, turns and walks to it and attacks with its weapon.</summary>
public sealed class HumanAI : Behaviour
{
    /// <summary>The fighter's kind, which is also the kind of damage its hits carry.</summary>
    public Weapon unit;

    public Weapon weapon;

    public void LevelStarted() { }

    /// <summary>The only way a fighter is hurt: hit points and what dealt the hit.</summary>
    public void InjectDamage(int dama, Transform attackPos) { }
}
