namespace Hordeline.Engine.Content;

/// <summary>Collects the errors of one file while it is read and built.</summary>
internal sealed class ContentErrorSink
{
    private readonly List<ContentError> _errors = new();
    private readonly List<ContentError> _warnings = new();

    public ContentErrorSink(string file)
    {
        File = file;
    }

    public string File { get; }

    public int Count => _errors.Count;

    public IReadOnlyList<ContentError> Errors => _errors;

    /// <summary>Faults that leave the game playable but a level pointless (no money to spend): told, not refused.</summary>
    public IReadOnlyList<ContentError> Warnings => _warnings;

    public void Warn(int line, string message)
    {
        _warnings.Add(new ContentError(File, line, null, message));
    }

    public void At(int line, string message)
    {
        _errors.Add(new ContentError(File, line, null, message));
    }
}
