namespace Hordeline.Engine;

/// <summary>
/// A copy of a template made ahead of need on a worker thread, for a copy so large that making it in the frame that
/// needs it would stall that frame (a player's level of thousands of objects). A template is only read while it is
/// copied, so copying it off the main thread is safe. The copy joins a scene once, through
/// <see cref="Scene.Instantiate(PreparedCopy, Transform?)"/>, exactly as a copy made there and then would.
/// </summary>
public sealed class PreparedCopy
{
    private readonly Task<GameObject> _copy;
    private bool _taken;

    private PreparedCopy(GameObject template)
    {
        if (!template.IsTemplate) throw new ArgumentException($"'{template.name}' is in a scene; only a template is copied ahead", nameof(template));
        Template = template;
        _copy = Task.Run(() => ObjectCloner.Clone(template));
    }

    /// <summary>Starts copying <paramref name="template"/> on a worker.</summary>
    public static PreparedCopy Start(GameObject template) => new(template);

    public GameObject Template { get; }

    /// <summary>True once the copy is made: taking it then costs nothing.</summary>
    public bool IsReady => _copy.IsCompleted;

    /// <summary>The copy, waiting for it if it is still being made; it can be taken once.</summary>
    internal GameObject Take()
    {
        if (_taken) throw new InvalidOperationException($"the prepared copy of '{Template.name}' was placed already");
        _taken = true;
        return _copy.GetAwaiter().GetResult();
    }
}
