/*
 * Synthesises the game's sound recipes and checks the resulting samples, then feeds faulty recipes
 * to the synthesizer and the content loader. Tests of the real sounds share one lazily loaded
 * library and bank, so the synthesis cost is paid once. Tests of repeatability and of bad input go
 * around that bank: they call SoundSynthesizer directly or load a temporary folder.
 */
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Tests.Audio;

public sealed class SoundBankTests
{
    // The recipes need no game types, so the engine's own types load them out of the real content folder.
    private static readonly Lazy<ContentLibrary> Library = new(() =>
        ContentLibrary.Load(Path.GetDirectoryName(TestContent.Folder("sounds"))!, new ContentTypes()));

    /// <summary>
    /// Lazy also keeps an exception from its factory, so if the content folder fails to load, every
    /// test that uses the bank fails with that same error.
    /// </summary>
    private static readonly Lazy<SoundBank> Bank = new(() => Library.Value.Sounds);

    // Every clip and clip list the game plays, by the names it plays them by.
    public static TheoryData<string> GameSounds => new()
    {
        "uiClick", "selectUnit", "placeUnit", "removeUnit", "noMoneySpace", "levelWon", "levelFailed",
        "shotgunShots", "ak47Shots", "smg", "sniperHits", "rocket", "grenLaunch", "flameStart", "flameLoop",
        "meleeHits", "swingHits", "zombieHits", "zombieDies", "humanDeaths", "propFalls", "stops", "explosions",
        "ambienceWind", "ambienceNight", "ambienceBattle",
    };

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void EverySoundOfTheGameIsAudibleAndClean(string name)
    {
        // List returns all variants of a recipe, so one bad variant fails the row for its name.
        foreach (var clip in Bank.Value.List(name))
        {
            var sumSquares = 0.0;
            var peak = 0f;
            foreach (var s in clip.samples)
            {
                // Checked before the sums, since a single NaN would spread into both rms and peak
                // and hide which rule was broken.
                Assert.True(float.IsFinite(s), $"{clip.name} has a sample that is not a number");
                sumSquares += s * s;
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            // Root mean square over the clip, so one loud click in a long silence does not pass as
            // audible. An empty clip gives 0 / 0, which is NaN, and fails the comparison below.
            var rms = Math.Sqrt(sumSquares / clip.samples.Length);
            Assert.True(rms > 0.01, $"{clip.name} is nearly silent (rms {rms:0.####})");
            Assert.True(peak <= 1f, $"{clip.name} clips (peak {peak})");
            // In seconds.
            Assert.InRange(clip.length, 0.05f, 10f);
        }
    }

    [Fact]
    public void EveryRecipeInTheFolderSynthesisesNonSilentClips()
    {
        // Goes by the bank's own names, so a recipe missing from GameSounds is covered too, though
        // only by the weaker rule that some sample exceeds 0.05.
        foreach (var name in Bank.Value.Names)
            Assert.All(Bank.Value.List(name), c => Assert.Contains(c.samples, s => MathF.Abs(s) > 0.05f));
        Assert.True(Bank.Value.List("shotgunShots").Length >= 3);
    }

    [Fact]
    public void VariantsDifferAndTheSameSeedGivesTheSameSamples()
    {
        // The bank hands out finished clips, so the recipe itself is read from its file in order
        // to synthesise it twice.
        var file = ContentLibrary.ReadData<SoundRecipeFile>(File.ReadAllText(Path.Combine(TestContent.Folder("sounds"), "weapons.json")), new ContentTypes());
        var recipe = file.sounds.First(s => s.name == "shotgunShots");
        var first = SoundSynthesizer.Synthesize(recipe, 22050);
        var again = SoundSynthesizer.Synthesize(recipe, 22050);
        // Compares the second variant, which shows that repeatability holds beyond the first clip
        // of a recipe.
        Assert.Equal(first[1].samples, again[1].samples);
        Assert.NotEqual(first[0].samples, first[1].samples);
    }

    [Fact]
    public void LoopsJoinWithoutAJump()
    {
        foreach (var name in new[] { "flameLoop", "ambienceWind", "ambienceNight", "ambienceBattle" })
        {
            var s = Bank.Value.Clip(name).samples;
            // When a loop repeats, the last sample is followed directly by the first. A step of
            // 0.25 is an eighth of the full range from -1 to 1.
            Assert.True(MathF.Abs(s[^1] - s[0]) < 0.25f, $"{name} jumps by {s[^1] - s[0]} where it repeats");
        }
    }

    [Fact]
    public void SilentRecipeIsRefusedByName()
    {
        // With its only layer at gain 0, nothing can be heard. The third argument below is the
        // file name the message has to quote.
        var recipe = new SoundRecipe { name = "mute", layers = { new SoundLayer { gain = 0f } } };
        var e = Assert.Throws<InvalidDataException>(() => SoundSynthesizer.Synthesize(recipe, 22050, "test.json"));
        Assert.Contains("test.json", e.Message);
        Assert.Contains("'mute'", e.Message);
    }

    /// <summary>
    /// The rows cover an unknown field, an unknown enum value, a number out of range and an empty
    /// list. Each must be the only error of its load.
    /// </summary>
    [Theory]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "sorce": "White" } ] } ] }""", "sorce")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [ { "source": "Violin" } ] } ] }""", "'source'")]
    [InlineData("""{ "sounds": [ { "name": "a", "duration": -1, "layers": [ {} ] } ] }""", "duration")]
    [InlineData("""{ "sounds": [ { "name": "a", "layers": [] } ] }""", "no layers")]
    public void BadRecipeFileIsReportedWithFileAndPlace(string json, string mentioned)
    {
        using var dir = new TempFolder("hordeline-sounds-");
        Directory.CreateDirectory(Path.Combine(dir.Path, "sounds"));
        File.WriteAllText(Path.Combine(dir.Path, "sounds", "bad.json"), "// a comment is fine\n" + json);
        // Load does not throw for bad files but collects what it finds in the report.
        var report = ContentLibrary.Load(dir.Path, new ContentTypes()).Report;
        var error = Assert.Single(report.Errors);
        Assert.Contains("bad.json", error.ToString());
        Assert.Equal(2, error.Line);
        Assert.Contains(mentioned, error.Message);
    }
}
