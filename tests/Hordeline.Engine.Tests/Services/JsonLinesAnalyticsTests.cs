/*
 * Checks the analytics log, which holds one JSON object per line. The line builder is compared
 * with JsonSerializer's output, and the file is read back after two events.
 */
using System.Text.Json;
using Hordeline.Engine.Services;

namespace Hordeline.Engine.Tests.Services;

public sealed class JsonLinesAnalyticsTests
{
    [Theory]
    [InlineData("LevelCompleted", 0, 12.35)]
    [InlineData("a \"quoted\" <name>/é", -7, 0.0)]
    [InlineData("LevelCompleted", int.MaxValue, 123456.789)]
    public void LinesReadAsTheSerializerWroteThem(string name, int level, double seconds)
    {
        var values = new Dictionary<string, int> { ["level"] = level, ["kills"] = 3 };
        var utc = new DateTime(2026, 12, 25, 10, 11, 12, 345, DateTimeKind.Utc);

        // The entries stand in the order in which Line must write them, since the comparison is of
        // whole strings. Quotes, angle brackets and the accented letter must be escaped as the
        // serializer does it, and 0.0 must be written as 0.
        var serialized = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["event"] = name,
            ["values"] = values,
            ["game_s"] = seconds,
            ["utc"] = utc.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
        });

        Assert.Equal(serialized, JsonLinesAnalytics.Line(name, values, seconds, utc));
    }

    [Fact]
    public void EachEventIsOneLineAppended()
    {
        using var folder = new TempFolder();
        // The clock is passed in as a function, so game_s is a fixed 4.5.
        var analytics = new JsonLinesAnalytics(folder.Path, () => 4.5);
        analytics.CustomEvent("LevelCompleted", new Dictionary<string, int> { ["level"] = 2 });
        analytics.CustomEvent("LevelCompleted", new Dictionary<string, int> { ["level"] = 3 });

        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.Equal(2, lines.Length);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(3, second.RootElement.GetProperty("values").GetProperty("level").GetInt32());
        Assert.Equal(4.5, second.RootElement.GetProperty("game_s").GetDouble());
    }
}
