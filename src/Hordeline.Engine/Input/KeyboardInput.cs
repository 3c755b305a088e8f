namespace Hordeline.Engine.Input;

/// <summary>Which keys are held, and which went down or up this frame. The host writes it once per frame.</summary>
public sealed class KeyboardInput
{
    private static readonly RuntimeLocal<KeyboardInput> PerRuntime = new(_ => new KeyboardInput());
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly bool[] _down = new bool[AllKeys.Length];
    private readonly bool[] _pressed = new bool[AllKeys.Length];
    private readonly bool[] _released = new bool[AllKeys.Length];

    public static KeyboardInput Of(Runtime runtime) => PerRuntime.Of(runtime);

    public static IReadOnlyList<Key> Keys => AllKeys;

    public bool IsDown(Key key) => _down[(int)key];

    public bool WasPressed(Key key) => _pressed[(int)key];

    public bool WasReleased(Key key) => _released[(int)key];

    /// <summary>Takes this frame's state of every key; edges are measured against the previous frame.</summary>
    public void Update(Func<Key, bool> isDown)
    {
        foreach (var key in AllKeys)
        {
            var i = (int)key;
            var now = isDown(key);
            _pressed[i] = now && !_down[i];
            _released[i] = !now && _down[i];
            _down[i] = now;
        }
    }

    /// <summary>Forgets this frame's presses and releases; the held state stays.</summary>
    public void ClearEdges()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
    }
}
