namespace Hordeline.Game;

/// <summary>Which blood a hit sheds; each family has its own gate.</summary>
internal enum BloodFamily
{
    None,
    /// <summary>Blades and blunt weapons: at chest height.</summary>
    Slash,
    /// <summary>Bullets: where the shot came in.</summary>
    Shot,
}
