using System.Runtime.CompilerServices;

namespace Hordeline.Engine;

/// <summary>
/// A value kept per runtime without touching the runtime's own class: each runtime gets its own instance,
/// made on first use and dropped with the runtime.
/// </summary>
public sealed class RuntimeLocal<T> where T : class
{
    private readonly ConditionalWeakTable<Runtime, T> _values = new();
    private readonly Func<Runtime, T> _create;

    public RuntimeLocal(Func<Runtime, T> create) => _create = create;

    public T Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return _values.GetValue(runtime, r => _create(r));
    }
}
