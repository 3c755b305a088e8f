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
    /// <summary>Each level (as the player numbers it) with a team within its money and cap that wins it on seed 1, as measured for docs/balance.md.</summary>
    public static TheoryData<int, string> Campaign() => new()
    {
        { 1, "Hammer:5" },
        { 2, "Shotgun:4" },
        { 3, "Shotgun:6" },
        { 4, "Hammer:6,Shovel:3" },
        { 5, "Shotgun:1,Shovel:1,FThrower:2" },
        { 6, "Shotgun:6" },
        { 7, "Hammer:1,Shotgun:8,Knives:1" },
        { 8, "Sniper:3,Shovel:7" },
        { 9, "Knives:3,Sniper:5" },
        { 10, "Shotgun:11" },
        { 11, "Sniper:5,Suicider:3" },
        { 12, "Shotgun:10,Shovel:1" },
        { 13, "Sniper:3,Shovel:8" },
        { 14, "Knives:1,Sniper:5" },
        { 15, "Hammer:2,Shotgun:9,Knives:1" },
        { 16, "Shotgun:11" },
        { 17, "Hammer:1,Rocket:1,Sniper:4" },
        { 18, "Sniper:6" },
        { 19, "Sniper:7" },
        { 20, "Hammer:1,Shotgun:10,Shovel:1" },
        { 21, "Shovel:1,Rocket:1,Sniper:4" },
        { 22, "Hammer:1,Sniper:5" },
        { 23, "Shotgun:1,Sniper:7" },
        { 24, "Suicider:1,Sniper:7" },
        { 25, "Shotgun:1,Rocket:1,Sniper:5" },
        { 26, "Hammer:1,Sniper:8" },
        { 27, "AK47:1,Sniper:6" },
        { 28, "AK47:1,Sniper:7" },
        { 29, "Shotgun:1,Knives:1,Sniper:9" },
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
