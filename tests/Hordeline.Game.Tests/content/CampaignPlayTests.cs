using System.Globalization;
using System.Text.Json;
using Hordeline.Sim;

namespace Hordeline.Game.Tests.Content;

/// <summary>
/// The guard for content changes: every level of the campaign loads, sets up, takes its answer team within its
/// money and cap, and is played headless to a win. A change to a level, a template or a number that breaks one
/// of these battles shows here first.
/// </summary>
public sealed class CampaignPlayTests
{
    /// <summary>Each level (as the player numbers it) with a team that wins it on seed 1, as measured for docs/balance.md.</summary>
    public static TheoryData<int, string> Campaign() => new()
    {
        { 1, "Hammer:5" },
        { 2, "Shotgun:4" },
        { 3, "Shotgun:6" },
        { 4, "Shotgun:4,AK47:2" },
        { 5, "FThrower:3,Shotgun:4" },
        { 6, "Shotgun:6" },
        { 7, "Sniper:4,Shotgun:4" },
        { 8, "Sniper:3,Shovel:7" },
        { 9, "Knives:3,Sniper:5" },
        { 10, "FThrower:5,Shovel:6" },
        { 11, "Sniper:5,Suicider:3" },
        { 12, "AK47:3,Shotgun:8" },
        { 13, "Sniper:3,Shovel:8" },
        { 14, "FThrower:5,Shovel:7" },
        { 15, "SMG:4,Shotgun:8" },
        { 16, "SMG:4,Shotgun:8" },
        { 17, "SMG:5,Shotgun:7" },
        { 18, "Sniper:4,AK47:4,Shovel:4" },
        { 19, "Sniper:6,Shotgun:6" },
        { 20, "SMG:4,Shotgun:8" },
        { 21, "FThrower:4,AK47:4,Shotgun:4" },
        { 22, "Sniper:3,Shovel:9" },
        { 23, "Sniper:4,SMG:4,Shotgun:4" },
        { 24, "Sniper:4,Shotgun:8" },
        { 25, "Rocket:4,Shotgun:8" },
        { 26, "Sniper:4,SMG:4,Shotgun:4" },
        { 27, "Sniper:4,FThrower:4,Shotgun:4" },
        { 28, "Sniper:6,Shotgun:6" },
        { 29, "Rocket:2,Sniper:10,Shotgun:2" },
    };

    [Theory]
    [MemberData(nameof(Campaign))]
    public void EveryLevelIsWonByItsAnswerTeam(int level, string team)
    {
        using var folder = new TempFolder();
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = PlayCommand.Execute(["--level", level.ToString(CultureInfo.InvariantCulture), "--team", team, "--seed", "1"],
            output, errors, folder.File("data"));
        Assert.True(code == 0, errors.ToString());

        var result = JsonDocument.Parse(output.ToString()).RootElement;
        var size = team.Split(',').Sum(item => int.Parse(item[(item.IndexOf(':') + 1)..], CultureInfo.InvariantCulture));
        Assert.Equal(size, result.GetProperty("placed").GetInt32());
        Assert.Equal(0, result.GetProperty("refused").GetInt32());
        Assert.Equal("won", result.GetProperty("outcome").GetString());
        Assert.Equal(0, result.GetProperty("zombies_left").GetInt32());
    }
}
