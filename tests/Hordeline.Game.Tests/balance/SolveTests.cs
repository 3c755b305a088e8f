/*
 * Runs the solve and balance commands and the team search inside the test process, on the
 * fixture's altered content. Results are read as a user would get them: exit code, captured output
 * and errors, JSON lines, or the report file. Level 1 has a cheap known win and level 2 has no
 * money, so both the found and the not found answers are covered.
 */
using System.Text.Json;
using Hordeline.Sim.Balance;

namespace Hordeline.Game.Tests.Balance;

public sealed class SolveTests(SolveFixture fixture) : IClassFixture<SolveFixture>
{
    private (int code, string output, string errors) Solve(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = SolveCommand.Execute(args, output, errors, fixture.Content);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Skips lines that are not JSON objects. Clone detaches each element from its document, so it
    /// can be used after the document is gone.
    /// </summary>
    private static List<JsonElement> Lines(string output) =>
        output.Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void OneFeebleZombieIsBeatenMostCheaplyByOneHammerWhateverTheJobs()
    {
        var one = Solve("--level", "1", "--seeds", "1-2", "--budget", "12", "--jobs", "1");
        var four = Solve("--level", "1", "--seeds", "1-2", "--budget", "12", "--jobs", "4");

        Assert.True(one.code == 0, one.errors);
        // The whole text is compared, so neither the results nor their order may depend on how
        // many jobs share the work.
        Assert.Equal(one.output, four.output);
        var lines = Lines(one.output);
        var cheapest = lines.Single(l => l.TryGetProperty("role", out var r) && r.GetString() == "cheapest_win");
        Assert.Equal("Hammer:1", cheapest.GetProperty("team").GetString());
        // Two wins are one for each of the seeds 1 and 2, and the single hammer costs 20 of the 70
        // money.
        Assert.Equal(2, cheapest.GetProperty("wins").GetInt32());
        Assert.Equal(20, cheapest.GetProperty("money").GetInt32());
        var summary = lines.Single(l => l.TryGetProperty("battles", out _));
        Assert.Equal(12, summary.GetProperty("battles").GetInt32());
    }

    [Fact]
    public void EveryTeamTriedFitsTheMoneyTheCapAndTheOpenKinds()
    {
        var content = GameBoot.LoadContent(fixture.Content);
        var level = LevelFacts.ReadAll(content)[0];
        Assert.Equal((70, 2), (level.Money, level.MaxFighters));
        using var pool = new BattlePool(fixture.Content, jobs: 4, content);

        var result = new TeamSearch(level, [1], budget: 12, pool).Run();

        // Seven teams fit (one or two of the three open kinds within 70): a search this small tries them all, and no more.
        Assert.Equal(7, result.Tried.Count);
        // Seven battles for seven teams means one each, as there is a single seed; the rest of the
        // budget of 12 stays unspent.
        Assert.Equal(7, result.Battles);
        Assert.All(result.Tried, s =>
        {
            Assert.InRange(s.Team.Size, 1, 2);
            Assert.True(s.Money <= 70, $"{s.Team} costs {s.Money}");
            Assert.All(s.Team.Kinds, k => Assert.Contains(k, level.OpenKinds));
        });
    }

    [Fact]
    public void ALevelWithNoMoneyHasNoTeamAndSaysWhy()
    {
        var (code, output, errors) = Solve("--level", "2", "--seeds", "1", "--jobs", "1");

        // Having no possible team is an answer and not a failure: the exit code is 0, the role
        // lines carry a null team and no battle is fought.
        Assert.True(code == 0, errors);
        Assert.Contains("no team fits", output);
        Assert.All(Lines(output).Where(l => l.TryGetProperty("role", out _)), l => Assert.Equal(JsonValueKind.Null, l.GetProperty("team").ValueKind));
        Assert.Contains("\"battles\":0", output);
    }

    [Theory]
    [InlineData("solve: level 99 does not exist: the scene has", "--level", "99")]
    [InlineData("solve: --level is missing", "--seeds", "1-3")]
    [InlineData("solve: --seeds '3-1' runs backwards", "--level", "1", "--seeds", "3-1")]
    [InlineData("solve: --jobs '0' is not a whole number of 1 or more", "--level", "1", "--jobs", "0")]
    [InlineData("solve: unknown argument '--levels'", "--levels", "1-3")]
    public void WrongRequestsAreUsageErrorsNamingTheFault(string message, params string[] args)
    {
        var (code, output, errors) = Solve(args);

        // A usage error gives code 2 and leaves the output empty; the errors begin with the
        // particular fault and also hold the usage text.
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith(message, errors);
        Assert.Contains(SolveOptions.SolveUsage, errors);
    }

    [Fact]
    public void BalanceWritesOneRowPerLevelWithTheCheapestWinAndSaysWhereNothingFits()
    {
        using var report = new TempFolder();
        var errors = new StringWriter();
        var code = BalanceCommand.Execute(["--levels", "1-2", "--seeds", "1", "--budget", "6", "--jobs", "4", "--out", report.Path],
            new StringWriter(), errors, fixture.Content, charts: false);

        Assert.True(code == 0, errors.ToString());
        var rows = File.ReadAllLines(report.File(BalanceReport.FileName)).Where(l => l.StartsWith("| ", StringComparison.Ordinal)).ToArray();
        // Row 0 is the table's heading, so levels 1 and 2 are at rows 1 and 2.
        Assert.Equal(3, rows.Length);
        // 20 of 70 money is 28.6 percent, shown as 29, and 1/1 is one win on the one seed.
        Assert.StartsWith("| 1 | 70 | 2 | `Hammer:1` 20 (29 %), 1/1 |", rows[1]);
        Assert.StartsWith("| 2 | 0 |", rows[2]);
        Assert.Contains("none found", rows[2]);
        Assert.False(File.Exists(report.File(BalanceCharts.DifficultyFile)));
    }
}
