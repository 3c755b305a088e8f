namespace Hordeline.Engine.Content;

/// <summary>What a checked component reports through: errors at the line of one of its fields, or of its own entry.</summary>
public sealed class ContentCheck
{
    private readonly ContentErrorSink _errors;
    private readonly ContentNode _entry;

    internal ContentCheck(ContentErrorSink errors, ContentNode entry, bool inScene, IReadOnlyList<GameObject> roots)
    {
        _errors = errors;
        _entry = entry;
        InScene = inScene;
        Roots = roots;
    }

    /// <summary>The root objects of the file being built: a scene's roots, or a template's one root.</summary>
    public IReadOnlyList<GameObject> Roots { get; }

    /// <summary>True when the component stands in a scene file, with everything the scene holds around it; false in a template.</summary>
    public bool InScene { get; }

    /// <summary>An error at the line of <paramref name="field"/> where the file sets it, else at the component's entry.</summary>
    public void Error(string field, string message) => _errors.At(_entry[field]?.Line ?? _entry.Line, message);

    /// <summary>A warning at the line of <paramref name="field"/>: the game runs, but what it says is pointless to play.</summary>
    public void Warning(string field, string message) => _errors.Warn(_entry[field]?.Line ?? _entry.Line, message);

    /// <summary>An error at the component's entry.</summary>
    public void Error(string message) => _errors.At(_entry.Line, message);
}
