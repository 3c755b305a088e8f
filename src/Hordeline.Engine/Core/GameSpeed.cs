using Hordeline.Engine.Input;

namespace Hordeline.Engine;

/// <summary>
/// How fast a runtime's game runs against real time. Hosts never step the game by the real frame time: they hand
/// it to <see cref="Advance"/>, which runs whole steps of <see cref="StepTime"/> as the speed allows (four a frame
/// at 4x, one every fourth frame at a quarter). Every step is the same fixed frame whatever the speed, so a battle
/// plays out the same at any speed; slow motion shows fewer steps, never shorter ones.
/// </summary>
public sealed class GameSpeed
{
    /// <summary>Game seconds of one step at time scale 1.</summary>
    public const float StepTime = 1f / 60f;

    /// <summary>Most steps one frame runs; a slow frame beyond this lets the game fall behind instead of piling up.</summary>
    public const int MaxStepsPerFrame = 8;

    private static readonly RuntimeLocal<GameSpeed> PerRuntime = new(_ => new GameSpeed());

    private float _speed = 1f;
    private double _owed;

    public static GameSpeed Of(Runtime runtime) => PerRuntime.Of(runtime);

    /// <summary>Steps per real step time: 1 is real time, 4 four times as fast, 0.25 a quarter.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(speed), value, "speed must be a positive number");
            _speed = value;
        }
    }

    /// <summary>How many steps this much real time buys at the current speed; the remainder is kept for later frames.</summary>
    public int StepsFor(float realFrameTime)
    {
        if (!(realFrameTime > 0f)) return 0;
        _owed += Math.Min(realFrameTime, 0.1f) * (double)_speed;
        // A little tolerance so 1/60 s frames at whole speeds give exactly their steps despite rounding.
        var steps = (int)Math.Floor(_owed / StepTime + 1e-4);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _owed = 0;
            return steps;
        }
        _owed = Math.Max(0, _owed - steps * (double)StepTime);
        return steps;
    }

    /// <summary>
    /// Runs this frame's steps. Keys pressed this frame count as pressed in the first step only; later steps of the
    /// same frame see them held, so a key never acts twice because the game runs fast.
    /// </summary>
    public int Advance(Runtime runtime, float realFrameTime)
    {
        var steps = StepsFor(realFrameTime);
        for (var i = 0; i < steps; i++)
        {
            runtime.Step(StepTime);
            if (i == 0) KeyboardInput.Of(runtime).ClearEdges();
        }
        return steps;
    }
}
