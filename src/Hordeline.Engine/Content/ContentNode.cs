using System.Globalization;

namespace Hordeline.Engine.Content;

/// <summary>A parsed value of a content file that remembers the line it started on, so errors can point at it.</summary>
internal sealed class ContentNode
{
    private static readonly ContentProperty[] NoProperties = [];
    private static readonly ContentNode[] NoItems = [];

    public ContentNode(ContentNodeKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public ContentNodeKind Kind { get; }

    public int Line { get; }

    /// <summary>A string's value.</summary>
    public string? Text { get; init; }

    public double Number { get; init; }

    /// <summary>True when a number was written without fraction or exponent and fits a long (<see cref="Integer"/>).</summary>
    public bool IsInteger { get; init; }

    public long Integer { get; init; }

    public bool Bool { get; init; }

    public ContentProperty[] Properties { get; init; } = NoProperties;

    public ContentNode[] Items { get; init; } = NoItems;

    public ContentNode? this[string key]
    {
        get
        {
            foreach (var p in Properties)
                if (p.Key == key) return p.Value;
            return null;
        }
    }

    /// <summary>How an error message names this value: its kind and, when short, the value itself.</summary>
    public string Describe() => Kind switch
    {
        ContentNodeKind.String => Text!.Length <= 40 ? $"the string \"{Text}\"" : "a string",
        ContentNodeKind.Number when !double.IsFinite(Number) => "a number too large for any field",
        ContentNodeKind.Number => $"the number {(IsInteger ? Integer.ToString(CultureInfo.InvariantCulture) : Number.ToString("R", CultureInfo.InvariantCulture))}",
        ContentNodeKind.Bool => Bool ? "true" : "false",
        ContentNodeKind.Null => "null",
        ContentNodeKind.Array => $"a list of {Items.Length}",
        _ => "an object",
    };
}
