namespace Hordeline.Engine;

/// <summary>
/// Game time: scaled seconds since the runtime started, kept across scene reloads. During a physics tick
/// <see cref="time"/> is the tick's time and <see cref="deltaTime"/> the fixed step.
/// </summary>
public sealed class Clock
{
    private double _time;
    private double _fixedTime;
    private float _timeScale = 1f;
    private float _frameDelta;

    internal Clock(float fixedDeltaTime, float maximumDeltaTime, double startTime = 0)
    {
        if (fixedDeltaTime <= 0) throw new ArgumentOutOfRangeException(nameof(fixedDeltaTime), fixedDeltaTime, "fixed step must be positive");
        if (!(startTime >= 0) || double.IsInfinity(startTime)) throw new ArgumentOutOfRangeException(nameof(startTime), startTime, "start time must be 0 or more");
        _time = _fixedTime = startTime;
        this.fixedDeltaTime = fixedDeltaTime;
        this.maximumDeltaTime = maximumDeltaTime;
    }

    public float time => (float)timeAsDouble;

    public double timeAsDouble => InFixedStep ? _fixedTime : _time;

    /// <summary>Scaled seconds of the current frame, or the fixed step inside a physics tick.</summary>
    public float deltaTime => InFixedStep ? fixedDeltaTime : _frameDelta;

    /// <summary>The real seconds this frame was given, after the clamp.</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Real seconds fed to the runtime since it started (after clamping), regardless of time scale.</summary>
    public double unscaledTime { get; private set; }

    public float fixedDeltaTime { get; }

    public float fixedTime => (float)_fixedTime;

    /// <summary>Longest frame the runtime accepts; longer ones are cut so a stall never explodes the physics.</summary>
    public float maximumDeltaTime { get; }

    public int frameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(timeScale), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        unscaledDeltaTime = System.Math.Min(realDelta, maximumDeltaTime);
        unscaledTime += unscaledDeltaTime;
        _frameDelta = unscaledDeltaTime * _timeScale;
    }

    /// <summary>Advances the fixed clock by one step if it is due before the end of this frame.</summary>
    internal bool TryBeginFixedStep()
    {
        // A little tolerance so 1/60 s frames give exactly one tick despite rounding.
        if (_fixedTime + fixedDeltaTime > _time + _frameDelta + 1e-7) return false;
        _fixedTime += fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;

    internal void AdvanceFrame()
    {
        _time += _frameDelta;
    }

    internal void EndFrame() => frameCount++;
}
