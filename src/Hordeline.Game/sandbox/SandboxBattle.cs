using System.Globalization;
using System.Text;
using Hordeline.Engine;
using Hordeline.Engine.Content;

namespace Hordeline.Game;

/// <summary>
/// A sandbox set-up as it is saved in the data folder's battles/: the level whose ground it stands on (1 is the
/// first) and every fighter and zombie with its place. The file is content like any other ("$type": "SandboxBattle"),
/// read and checked as content is, so a damaged or edited file is refused with its errors, never half loaded.
/// </summary>
[ContentData]
public sealed class SandboxBattle
{
    [ContentRange(1, 1000)]
    public int level = 1;

    public List<SandboxUnit> fighters = new();

    public List<SandboxUnit> zombies = new();

    /// <summary>What makes this set-up unplayable in a game of <paramref name="levels"/> levels with these zombie templates.</summary>
    public IEnumerable<string> Faults(int levels, IReadOnlyCollection<string> zombieTemplates)
    {
        if (level > levels) yield return $"level {level} does not exist (1 to {levels})";
        if (fighters.Count > SandboxSession.MostPerSide) yield return $"{fighters.Count} fighters; at most {SandboxSession.MostPerSide}";
        if (zombies.Count > SandboxSession.MostPerSide) yield return $"{zombies.Count} zombies; at most {SandboxSession.MostPerSide}";
        for (var i = 0; i < fighters.Count; i++)
        {
            if (!Enum.TryParse<Weapon>(fighters[i].kind, ignoreCase: false, out var w) || !Enum.IsDefined(w) || int.TryParse(fighters[i].kind, out _))
                yield return $"fighter {i + 1}: '{fighters[i].kind}' is no fighter kind ({string.Join(", ", Enum.GetNames<Weapon>())})";
            if (!float.IsFinite(fighters[i].at.X + fighters[i].at.Y + fighters[i].at.Z)) yield return $"fighter {i + 1} stands nowhere";
        }
        for (var i = 0; i < zombies.Count; i++)
        {
            if (!zombieTemplates.Contains(zombies[i].kind)) yield return $"zombie {i + 1}: '{zombies[i].kind}' is no zombie template of the game";
            if (!float.IsFinite(zombies[i].at.X + zombies[i].at.Y + zombies[i].at.Z)) yield return $"zombie {i + 1} stands nowhere";
        }
    }

    /// <summary>The file's text, in the content format it is read back with.</summary>
    public string ToContent()
    {
        var text = new StringBuilder();
        text.Append("// A sandbox battle, saved by the game.\n{\n");
        text.Append(CultureInfo.InvariantCulture, $"  \"$type\": \"SandboxBattle\",\n  \"level\": {level},\n");
        Units(text, "fighters", fighters);
        Units(text, "zombies", zombies);
        text.Append("}\n");
        return text.ToString();
    }

    private static void Units(StringBuilder text, string name, List<SandboxUnit> units)
    {
        text.Append(CultureInfo.InvariantCulture, $"  \"{name}\": [\n");
        foreach (var u in units)
            text.Append(CultureInfo.InvariantCulture, $"    {{\"kind\": \"{u.kind}\", \"at\": [{u.at.X:0.###}, {u.at.Y:0.###}, {u.at.Z:0.###}]}},\n");
        text.Append("  ],\n");
    }
}
