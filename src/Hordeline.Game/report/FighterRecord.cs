namespace Hordeline.Game;

/// <summary>What one fighter did in a battle: where it stood, what it cost, what it dealt and took, how long it lasted.</summary>
public sealed class FighterRecord
{
    public FighterRecord(string unit, Weapon kind, string cell, int price, int order)
    {
        this.unit = unit;
        this.kind = kind;
        this.cell = cell;
        this.price = price;
        this.order = order;
    }

    /// <summary>The name the report shows: the kind and its number among fighters of that kind ("Shotgun 2").</summary>
    public string unit { get; }

    public Weapon kind { get; }

    /// <summary>The placement cell it stood on, or "" for a fighter the level placed itself.</summary>
    public string cell { get; }

    public int price { get; }

    /// <summary>Which way it faced when the battle began, in degrees about the vertical (placing faces the camera's right).</summary>
    public float yaw { get; init; }

    /// <summary>Place in the team, in the order the fighters joined the roster.</summary>
    public int order { get; }

    public int kills { get; internal set; }

    public float damageTaken { get; internal set; }

    /// <summary>Game time of its death since the battle began; null while it stands.</summary>
    public float? diedAt { get; internal set; }

    /// <summary>Damage dealt to zombies by the kind of damage the hits carried (an SMG's shots carry Shotgun, its grenades Rocket).</summary>
    public SortedDictionary<Weapon, float> damageByKind { get; } = new();

    public float damageDealt => damageByKind.Values.Sum();

    /// <summary>Damage per coin spent on it; 0 for a fighter that cost nothing.</summary>
    public float DamagePerCoin => price > 0 ? damageDealt / price : 0f;

    public float TimeAlive(float battleLength) => diedAt ?? battleLength;
}
