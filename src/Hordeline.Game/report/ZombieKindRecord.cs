namespace Hordeline.Game;

/// <summary>The zombies of one kind in a battle: how many came, and which fighter kinds killed them.</summary>
public sealed class ZombieKindRecord
{
    public ZombieKindRecord(string kind) => this.kind = kind;

    public string kind { get; }

    public int count { get; internal set; }

    public SortedDictionary<Weapon, int> killedBy { get; } = new();

    /// <summary>Killed by something no fighter owned (nothing in the shipped game does this).</summary>
    public int killedByNobody { get; internal set; }

    public int killed => killedBy.Values.Sum() + killedByNobody;
}
