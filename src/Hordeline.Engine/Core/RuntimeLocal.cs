namespace Hordeline.Engine;

/// <summary>
/// A value kept per runtime without touching the runtime's own class: each runtime gets its own instance,
/// made on first use and dropped with the runtime. A lookup is an array index, cheap enough for every frame.
/// </summary>
public sealed class RuntimeLocal<T> where T : class
{
    private readonly int _slot = Runtime.NewLocalSlot();
    private readonly Func<Runtime, T> _create;

    public RuntimeLocal(Func<Runtime, T> create) => _create = create;

    public T Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return (T)runtime.Local(_slot, _create);
    }
}
