/*
 * Plays battles headless with both a trace and a report, then adds up the trace's events and
 * demands the same figures from the report. Play runs one battle and returns both, and Is picks
 * events by name. Placement events tell which units are fighters; a unit that dies without one
 * counts as a zombie. The last class guards the content side: the report counts zombies by the
 * kind their template names, so each zombie template needs a kind of its own.
 */
using System.Text.Json;
using Hordeline.Sim;

namespace Hordeline.Game.Tests.Report;

public sealed class BattleReportTests
{
    private static (JsonElement report, string[] trace) Play(string level, string team, ulong seed)
    {
        using var dir = new TempFolder("hordeline-report-");
        var tracePath = Path.Combine(dir.Path, "trace.jsonl");
        var reportPath = Path.Combine(dir.Path, "report.json");
        var errors = new StringWriter();
        var code = PlayCommand.Execute(["--level", level, "--team", team, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--trace", tracePath, "--report", reportPath], new StringWriter(), errors, Path.Combine(dir.Path, "data"));
        Assert.True(code == 0, errors.ToString());
        // The folder is disposed on return, so the report and the trace are read into memory
        // first, and Clone frees the element from its document.
        return (JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement.Clone(), File.ReadAllLines(tracePath));
    }

    [Theory]
    [InlineData("3", "Shotgun:1,AK47:1,Rocket:1,SMG:1,Hammer:1", 4UL)]   // rockets and grenades count for their launchers
    [InlineData("2", "Suicider:2,Knives:2,FThrower:1", 9UL)]             // charges and flame
    public void TheReportAddsUpToWhatTheTraceRecords(string level, string team, ulong seed)
    {
        var (report, lines) = Play(level, team, seed);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        // The units placed as fighters. The checks below tell the two sides apart by membership in
        // this set.
        var fighters = events.Where(e => Is(e, "placement")).Select(e => e.GetProperty("unit").GetString()).ToHashSet();

        // Hits on zombies carry a kind of damage; a zombie's claw on a fighter carries none.
        var zombieHits = events.Where(e => Is(e, "damage") && e.GetProperty("kind").ValueKind == JsonValueKind.String).ToList();
        var byKind = zombieHits.GroupBy(e => e.GetProperty("kind").GetString()!).ToDictionary(g => g.Key, g => g.Sum(e => e.GetProperty("damage").GetDouble()));
        // Sums the report over its fighters: if one dealt 70 and another 140 of kind Rocket, the
        // entry is 210, to be compared with the trace's own sum.
        var reported = new Dictionary<string, double>();
        foreach (var f in report.GetProperty("fighters").EnumerateArray())
            foreach (var p in f.GetProperty("damage_by_kind").EnumerateObject())
                reported[p.Name] = reported.GetValueOrDefault(p.Name) + p.Value.GetDouble();
        Assert.NotEmpty(byKind);
        // Sorted keys must be equal both ways, so neither side may know a kind of damage the other
        // lacks.
        Assert.Equal(byKind.Keys.Order(), reported.Keys.Order());
        foreach (var (kind, damage) in byKind) Assert.Equal(damage, reported[kind], 1);
        // Hits by rockets, grenades, charges and flame must each find the fighter behind them; one
        // without an owner would show up here.
        Assert.Equal(0, report.GetProperty("totals").GetProperty("unattributed_damage").GetDouble());

        var zombieDeaths = events.Count(e => Is(e, "death") && !fighters.Contains(e.GetProperty("unit").GetString()));
        var totals = report.GetProperty("totals");
        Assert.Equal(zombieDeaths, totals.GetProperty("kills").GetInt32());
        // The same deaths are counted by kind of zombie here and by kind of fighter below, and
        // both sums must equal the total.
        Assert.Equal(zombieDeaths, report.GetProperty("zombies").EnumerateArray().Sum(z => z.GetProperty("killed").GetInt32()));
        Assert.Equal(zombieDeaths, report.GetProperty("kinds").EnumerateArray().Sum(k => k.GetProperty("kills").GetInt32()));

        var taken = events.Where(e => Is(e, "damage") && fighters.Contains(e.GetProperty("unit").GetString())).Sum(e => e.GetProperty("damage").GetDouble());
        Assert.Equal(taken, totals.GetProperty("damage_taken").GetDouble(), 1);
        var fighterDeaths = events.Count(e => Is(e, "death") && fighters.Contains(e.GetProperty("unit").GetString()));
        // A fighter is reported as not surviving exactly when the trace holds its death, so the
        // two counts agree.
        Assert.Equal(fighterDeaths, report.GetProperty("fighters").EnumerateArray().Count(f => !f.GetProperty("survived").GetBoolean()));
        Assert.Equal(seed, report.GetProperty("seed").GetUInt64());
    }

    [Fact]
    public void EachFighterKeepsItsCellPriceAndKindAndTheBestDamageDealerIsMostValuable()
    {
        var (report, lines) = Play("3", "Shotgun:2,AK47:1,Rocket:1", 4);
        var placements = lines.Select(l => JsonDocument.Parse(l).RootElement).Where(e => Is(e, "placement")).ToList();
        var fighters = report.GetProperty("fighters").EnumerateArray().ToList();

        // Compared as sequences, so the report must also keep the order in which the fighters were
        // placed.
        Assert.Equal(placements.Select(p => (p.GetProperty("kind").GetString(), p.GetProperty("cell").GetString())),
            fighters.Select(f => (f.GetProperty("kind").GetString(), f.GetProperty("cell").GetString())));
        // Two shotguns at 45, an AK47 at 70 and a rocket fighter at 80 make the 240 of money
        // checked next.
        Assert.Equal([45, 45, 70, 80], fighters.Select(f => f.GetProperty("price").GetInt32()));
        Assert.Equal(240, report.GetProperty("totals").GetProperty("money").GetInt32());
        Assert.Equal(["Shotgun 1", "Shotgun 2", "AK47 1", "Rocket 1"], fighters.Select(f => f.GetProperty("unit").GetString()));

        var best = fighters.Max(f => f.GetProperty("damage_dealt").GetDouble());
        var mvp = report.GetProperty("mvp");
        // Compares the damage, not the name, so a tie between two fighters passes whichever of
        // them is chosen.
        Assert.Equal(best, mvp.GetProperty("damage").GetDouble());
        var shotgunKind = report.GetProperty("kinds").EnumerateArray().Single(k => k.GetProperty("kind").GetString() == "Shotgun");
        Assert.Equal(2, shotgunKind.GetProperty("fighters").GetInt32());
        // The two shotguns cost 90 together, so 270 damage would give 3 per coin. The report's
        // figure has to agree to two decimals.
        Assert.Equal(shotgunKind.GetProperty("damage").GetDouble() / 90, shotgunKind.GetProperty("damage_per_coin").GetDouble(), 2);
    }

    private static bool Is(JsonElement e, string kind) => e.GetProperty("event").GetString() == kind;
}

public sealed class ZombieKindContentTests
{
    [Fact]
    public void EveryZombieTemplateNamesTheKindTheReportCountsItUnder()
    {
        var library = GameBoot.LoadContent(Engine.Content.ContentFolder.FindFrom(AppContext.BaseDirectory));
        var zombies = library.TemplateNames.Where(n => n.StartsWith("templates/zombies/", StringComparison.Ordinal)).ToList();

        // Without a match the loop below would check nothing and pass.
        Assert.NotEmpty(zombies);
        foreach (var name in zombies)
        {
            var ai = library.GetTemplate(name).GetComponent<EnemyAI>();
            // "Zombie" counts as having no kind, and a template without an EnemyAI fails too.
            Assert.True(ai != null && ai.kind != "Zombie", $"{name} has no kind of its own for the battle report");
        }
    }
}
