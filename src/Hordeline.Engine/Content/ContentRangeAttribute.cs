using System.Globalization;
using System.Numerics;

namespace Hordeline.Engine.Content;

/// <summary>
/// The values content may give a numeric field (or each part of a vector field): a radius above 0, a mass above 0,
/// a particle count from 1 to 100,000. A value outside is an error at its line, and the field keeps its default.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentRangeAttribute : Attribute
{
    public ContentRangeAttribute(double min, double max = double.MaxValue)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }

    /// <summary>The minimum itself is refused (a radius of 0).</summary>
    public bool AboveMin { get; init; }

    /// <summary>"a number above 0", "a whole number from 1 to 100000".</summary>
    public string Describe(bool whole)
    {
        var min = Min.ToString(CultureInfo.InvariantCulture);
        var kind = whole ? "a whole number" : "a number";
        if (Max == double.MaxValue) return AboveMin ? $"{kind} above {min}" : $"{kind} of {min} or more";
        var max = Max.ToString(CultureInfo.InvariantCulture);
        return AboveMin ? $"{kind} above {min} and at most {max}" : $"{kind} from {min} to {max}";
    }

    /// <summary>True when every number of <paramref name="value"/> (a number or a vector) is in range.</summary>
    public bool Accepts(object? value) => value switch
    {
        float f => In(f),
        double d => In(d),
        int i => In(i),
        long l => In(l),
        Vector2 v => In(v.X) && In(v.Y),
        Vector3 v => In(v.X) && In(v.Y) && In(v.Z),
        _ => true,
    };

    private bool In(double x) => (AboveMin ? x > Min : x >= Min) && x <= Max;
}
