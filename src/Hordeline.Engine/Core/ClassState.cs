namespace Hordeline.Engine;

/// <summary>
/// The class-level state of a game class, kept per runtime: a scene reload keeps it, a new runtime starts with a
/// fresh <typeparamref name="T"/>, and two runtimes in one process (tests side by side, parallel battles) never see
/// each other's. The class exposes each value as a static property reading <see cref="Current"/>, so callers keep
/// writing <c>GameManager.curLevel</c>.
/// </summary>
public sealed class ClassState<T> where T : class, new()
{
    private readonly RuntimeLocal<T> _values = new(static _ => new T());

    /// <summary>The state of the runtime running on this thread (see <see cref="Runtime.Current"/>).</summary>
    public T Current => _values.Of(Runtime.Current
        ?? throw new InvalidOperationException($"class-level state {typeof(T).FullName} was used on a thread with no runtime"));

    public T Of(Runtime runtime) => _values.Of(runtime);
}
