namespace Hordeline.Engine.Content;

/// <summary>Collects the errors of one file while it is read and built.</summary>
internal sealed class ContentErrorSink
{
    private readonly List<ContentError> _errors;

    public ContentErrorSink(string file, List<ContentError> errors)
    {
        File = file;
        _errors = errors;
    }

    public string File { get; }

    public int Count { get; private set; }

    public void At(int line, string message)
    {
        _errors.Add(new ContentError(File, line, null, message));
        Count++;
    }

    public void AtPath(string objectPath, string message)
    {
        _errors.Add(new ContentError(File, 0, objectPath, message));
        Count++;
    }

    public void InFile(string message)
    {
        _errors.Add(new ContentError(File, 0, null, message));
        Count++;
    }
}
