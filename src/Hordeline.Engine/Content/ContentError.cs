namespace Hordeline.Engine.Content;

/// <summary>
/// One fault of a content file: the file (relative to the content folder, with forward slashes), the line
/// when the fault sits at a place in the text, otherwise the object path it concerns, and what was expected.
/// </summary>
public sealed record ContentError(string File, int Line, string? ObjectPath, string Message)
{
    /// <summary>"file:line: message", or "file: path: message" when there is no line.</summary>
    public override string ToString() => Format(File);

    /// <summary>As <see cref="ToString"/>, with the file written as <paramref name="fileShownAs"/> (a path a terminal can open).</summary>
    public string Format(string fileShownAs)
    {
        if (Line > 0) return $"{fileShownAs}:{Line}: {Message}";
        return ObjectPath is null ? $"{fileShownAs}: {Message}" : $"{fileShownAs}: {ObjectPath}: {Message}";
    }
}
