namespace Hordeline.Engine.Content;

/// <summary>Collects the errors of one file while it is read and built.</summary>
internal sealed class ContentErrorSink
{
    private readonly List<ContentError> _errors = new();

    public ContentErrorSink(string file)
    {
        File = file;
    }

    public string File { get; }

    public int Count => _errors.Count;

    public IReadOnlyList<ContentError> Errors => _errors;

    public void At(int line, string message)
    {
        _errors.Add(new ContentError(File, line, null, message));
    }
}
