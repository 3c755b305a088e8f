namespace Hordeline.Game;

/// <summary>The kind of a fighter, and the kind of damage a hit carries.</summary>
public enum Weapon
{
    Hammer = 0,
    Shotgun = 1,
    Knives = 2,
    Suicider = 3,
    AK47 = 4,
    Shovel = 5,
    FThrower = 6,
    Rocket = 7,
    Sniper = 8,
    SMG = 9,
}
