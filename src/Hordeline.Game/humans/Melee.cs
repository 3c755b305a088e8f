namespace Hordeline.Game;

/// <summary>The kind of a melee weapon; it picks the hit sounds only, the damage kind is the owner's.</summary>
public enum Melee
{
    hammer = 0,
    machete = 1,
    shovel = 2,
}
