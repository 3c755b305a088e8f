using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;
using Hordeline.Game;

namespace Hordeline.Sim.Balance;

/// <summary>
/// What a team for one level must fit: its money, its unit cap and cells, each kind's price, and the kinds the
/// unlock table has opened by then (a kind whose card opens with the win of level index i is open from index i + 1).
/// </summary>
public sealed record LevelFacts(int Level, int Money, int Cap, int Cells, IReadOnlyList<int> Prices, IReadOnlyList<Weapon> OpenKinds)
{
    public static IReadOnlyList<Weapon> AllKinds { get; } = Enum.GetValues<Weapon>();

    /// <summary>The most fighters a team may have: the cap, and no more than there are cells to place them on.</summary>
    public int MaxFighters => Math.Min(Cap, Cells);

    public int PriceOf(Weapon kind) => Prices[(int)kind];

    /// <summary>Reads every level the scene has from a freshly booted game (its menu), numbering them from 1 as `play` does.</summary>
    public static IReadOnlyList<LevelFacts> ReadAll(ContentLibrary library)
    {
        using var data = new ScratchFolder("hordeline-levels-");
        using var runtime = GameBoot.Start(library, new RecordingAudioBackend(capacity: 16), new HeadlessApplicationHost(),
            new RuntimeOptions { Seed = 1, DataFolder = data.Path }).Runtime;
        runtime.Step(PlayCommand.FrameTime);
        var gm = GameManager.Instance ?? throw new InvalidOperationException("the scene has no GameManager");
        var setChars = gm.setChars ?? throw new InvalidOperationException("the GameManager has no placement controller (setChars)");
        var count = Math.Min(gm.levels.Count, Math.Min(gm.moneys.Count, Math.Min(gm.units.Count, GameManager.LastLevel + 1)));
        if (setChars.prices.Count < AllKinds.Count)
            throw new InvalidOperationException($"the placement controller lists {setChars.prices.Count} prices for {AllKinds.Count} fighter kinds");

        var opensAfter = new Dictionary<Weapon, int>();
        foreach (var card in runtime.Scene.FindObjectsOfType<CheckUnitAvalability>(includeInactive: true))
            if (KindOf(card) is { } kind) opensAfter[kind] = card.level;

        var levels = new List<LevelFacts>();
        for (var i = 0; i < count; i++)
        {
            var open = AllKinds.Where(k => !opensAfter.TryGetValue(k, out var after) || after < i).ToArray();
            levels.Add(new LevelFacts(i + 1, gm.moneys[i], gm.units[i], CellCount(gm.levels[i]), setChars.prices.ToArray(), open));
        }
        return levels;
    }

    /// <summary>The kind a fighter card selects: the argument of its button's "SetCurModel".</summary>
    private static Weapon? KindOf(CheckUnitAvalability card)
    {
        if (card.GetComponent<Button>() is not { } button) return null;
        foreach (var call in button.onClick)
            if (call is MethodBinding { MethodName: "SetCurModel", Argument: int model } && Enum.IsDefined((Weapon)model))
                return (Weapon)model;
        return null;
    }

    private static int CellCount(GameObject level)
    {
        var area = level.transform.Find("SETAREA");
        if (area is null) return 0;
        return area.gameObject.GetComponentsInChildren<Hordeline.Engine.Physics.Collider>(includeInactive: true).Select(c => c.gameObject).Distinct().Count();
    }
}
