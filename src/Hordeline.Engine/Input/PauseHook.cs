namespace Hordeline.Engine.Input;

/// <summary>
/// What the pause key does in a runtime. By default it freezes and thaws game time; the game sets
/// <see cref="toggle"/> to open its own pause instead.
/// </summary>
public sealed class PauseHook
{
    private static readonly RuntimeLocal<PauseHook> PerRuntime = new(r => new PauseHook(r));

    private readonly Runtime _runtime;

    private PauseHook(Runtime runtime)
    {
        _runtime = runtime;
        toggle = FreezeOrThaw;
    }

    public static PauseHook Of(Runtime runtime) => PerRuntime.Of(runtime);

    public Action<Runtime> toggle;

    /// <summary>True while the default toggle holds game time still (never once the game has its own pause).</summary>
    public bool IsPausedByDefault { get; private set; }

    public void Toggle() => toggle(_runtime);

    private void FreezeOrThaw(Runtime runtime)
    {
        IsPausedByDefault = !IsPausedByDefault;
        runtime.Clock.timeScale = IsPausedByDefault ? 0f : 1f;
    }
}
