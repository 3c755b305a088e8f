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

    public bool IsFrozen => _runtime.Clock.timeScale == 0f;

    public void Toggle() => toggle(_runtime);

    private static void FreezeOrThaw(Runtime runtime) =>
        runtime.Clock.timeScale = runtime.Clock.timeScale == 0f ? 1f : 0f;
}
