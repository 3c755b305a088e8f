namespace Hordeline.Engine.Input;

/// <summary>
/// Keys the game answers once per press, whatever the speed of the game: the host runs <see cref="Run"/> once a
/// frame after reading the keyboard, before it steps the game, as it runs the pause key. A binding belongs to a
/// behaviour and stops when that behaviour is disabled or destroyed; the latest binding of a key wins.
/// </summary>
public sealed class KeyBindings
{
    private static readonly RuntimeLocal<KeyBindings> PerRuntime = new(_ => new KeyBindings());

    private readonly List<(Key key, Behaviour owner, Action action)> _bindings = new();

    public static KeyBindings Of(Runtime runtime) => PerRuntime.Of(runtime);

    public void Bind(Key key, Behaviour owner, Action action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        _bindings.RemoveAll(b => b.key == key && ReferenceEquals(b.owner, owner));
        _bindings.Add((key, owner, action));
    }

    public void UnbindAll(Behaviour owner) => _bindings.RemoveAll(b => ReferenceEquals(b.owner, owner));

    /// <summary>Runs the action of every key pressed this frame, by the newest live binding of that key.</summary>
    public void Run(KeyboardInput keys)
    {
        _bindings.RemoveAll(b => !b.owner.IsAlive());
        for (var k = 0; k < KeyboardInput.Keys.Count; k++)
        {
            var key = KeyboardInput.Keys[k];
            if (!keys.WasPressed(key)) continue;
            for (var i = _bindings.Count - 1; i >= 0; i--)
            {
                if (_bindings[i].key != key || !_bindings[i].owner.isActiveAndEnabled) continue;
                _bindings[i].action();
                break;
            }
        }
    }
}
