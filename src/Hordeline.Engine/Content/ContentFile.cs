namespace Hordeline.Engine.Content;

/// <summary>One parsed file of a content folder.</summary>
internal sealed class ContentFile
{
    public ContentFile(string relativePath, ContentFileKind kind, ContentNode? root, ContentErrorSink errors)
    {
        RelativePath = relativePath;
        Name = relativePath[..^ContentLibrary.Extension.Length];
        Kind = kind;
        Root = root;
        Errors = errors;
    }

    /// <summary>Path under the content folder with forward slashes: "templates/props/crate.json".</summary>
    public string RelativePath { get; }

    /// <summary>The name other files use: "templates/props/crate".</summary>
    public string Name { get; }

    public ContentFileKind Kind { get; }

    /// <summary>Null when the text was not valid JSON.</summary>
    public ContentNode? Root { get; }

    public ContentErrorSink Errors { get; }
}
