namespace Hordeline.Engine.Content;

/// <summary>Every error found in a content folder, in file order, for a host to print or refuse to start on.</summary>
public sealed class ContentReport
{
    public ContentReport(string folder, IReadOnlyList<ContentError> errors, IReadOnlyList<ContentError>? warnings = null)
    {
        Folder = folder;
        Errors = errors;
        Warnings = warnings ?? [];
    }

    /// <summary>Faults that do not stop the game (a level with no money): `check` prints them, the game starts.</summary>
    public IReadOnlyList<ContentError> Warnings { get; }

    /// <summary>The content folder the files' names are relative to.</summary>
    public string Folder { get; }

    public IReadOnlyList<ContentError> Errors { get; }

    public bool HasErrors => Errors.Count > 0;

    /// <summary>One error per line, files named by their path under the content folder.</summary>
    public override string ToString() => string.Join(Environment.NewLine, Errors.Select(e => e.ToString()));

    /// <summary>One error per line, files named relative to <paramref name="baseFolder"/> so a terminal or editor can open them.</summary>
    public string Format(string baseFolder) => string.Join(Environment.NewLine, Errors.Select(e => e.Format(Shown(baseFolder, e))));

    /// <summary>As <see cref="Format"/>, for the warnings, each message marked "warning: ".</summary>
    public string FormatWarnings(string baseFolder) =>
        string.Join(Environment.NewLine, Warnings.Select(e => (e with { Message = "warning: " + e.Message }).Format(Shown(baseFolder, e))));

    private string Shown(string baseFolder, ContentError e) => Path.GetRelativePath(baseFolder, Path.Combine(Folder, e.File)).Replace('\\', '/');
}
