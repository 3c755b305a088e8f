using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>
/// The game's physics layers, one table: the number each behaviour compares and the name content files use
/// (<c>"layer": "zombie"</c>, <c>"lineSight": ["default"]</c>). The numbers are fixed by the scene data.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = LayerMask.IgnoreRaycastLayer;
    public const int Zombie = 8;
    public const int Human = 9;
    public const int BodyPart = 10;
    public const int Projectile = 11;
    public const int Cell = 12;
    public const int Prop = 17;
    public const int Loose = 18;

    public static LayerTable Table { get; } = new([
        new("default", Default, "the ground, scenery and walls: what blocks sight and steering"),
        new("ignoreRaycast", IgnoreRaycast, "objects that rays without a mask of their own pass through"),
        new("zombie", Zombie, "zombie bodies (a living zombie's character controller) and their strike volumes; blasts and weapons damage them"),
        new("human", Human, "placed human fighters; a placement press on one takes it back"),
        new("bodyPart", BodyPart, "a character's bone colliders, solid once it falls as a ragdoll; blasts leave them alone"),
        new("projectile", Projectile, "rockets and grenades in flight; they never meet the fighters that launch them"),
        new("cell", Cell, "placement cells; a placement press on one stands a fighter there"),
        new("prop", Prop, "loose props not yet knocked free; a bump or a blast frees them"),
        new("loose", Loose, "props knocked free and other loose bodies; blasts throw them"),
    ]);
}
