using System.Diagnostics;

namespace Hordeline.Engine;

/// <summary>
/// Splits the frames of one runtime into <see cref="FrameCost"/>s, for benchmarks. Time is counted exclusively:
/// a part measured inside another (a controller moved by an animator) counts for itself only. Off by default;
/// while off a measurement costs one test.
/// </summary>
public sealed class FrameProfile
{
    private static readonly int PartCount = Enum.GetValues<FrameCost>().Length;

    private readonly long[] _ticks = new long[PartCount];
    private readonly Stack<FrameCost> _outer = new();
    private FrameCost _current = FrameCost.Engine;
    private long _since;

    /// <summary>A profile that is never started, for code running outside a runtime.</summary>
    public static FrameProfile Off { get; } = new();

    public bool Enabled { get; private set; }

    /// <summary>Starts counting from zero, everything outside a measured part counting as <see cref="FrameCost.Engine"/>.</summary>
    public void Start()
    {
        Array.Clear(_ticks);
        _outer.Clear();
        _current = FrameCost.Engine;
        _since = Stopwatch.GetTimestamp();
        Enabled = true;
    }

    public void Stop()
    {
        if (!Enabled) return;
        _ticks[(int)_current] += Stopwatch.GetTimestamp() - _since;
        Enabled = false;
    }

    /// <summary>Milliseconds counted for a part since <see cref="Start"/>.</summary>
    public double Milliseconds(FrameCost part) => ToMilliseconds(_ticks[(int)part]);

    /// <summary>Milliseconds counted for every part since <see cref="Start"/>, indexed by <see cref="FrameCost"/>; the part running now up to this moment.</summary>
    public void CopyMilliseconds(double[] into)
    {
        var now = Stopwatch.GetTimestamp();
        for (var i = 0; i < PartCount; i++)
        {
            var ticks = _ticks[i] + (Enabled && i == (int)_current ? now - _since : 0);
            into[i] = ToMilliseconds(ticks);
        }
    }

    private static double ToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Counts the time until the returned scope is disposed for <paramref name="part"/>.</summary>
    public Scope Measure(FrameCost part)
    {
        if (!Enabled) return default;
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)_current] += now - _since;
        _outer.Push(_current);
        _current = part;
        _since = now;
        return new Scope(this);
    }

    private void End()
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)_current] += now - _since;
        _current = _outer.Count > 0 ? _outer.Pop() : FrameCost.Engine;
        _since = now;
    }

    public readonly ref struct Scope
    {
        private readonly FrameProfile? _profile;

        internal Scope(FrameProfile profile) => _profile = profile;

        public void Dispose()
        {
            if (_profile is { Enabled: true }) _profile.End();
        }
    }
}
