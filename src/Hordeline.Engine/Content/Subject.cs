namespace Hordeline.Engine.Content;

/// <summary>
/// What a value is for, as error messages name it ("item 3 of field 'models' of SetCharacters"). Built for
/// every value read, so the text is only put together when an error needs it.
/// </summary>
internal readonly struct Subject
{
    private readonly string? _text;
    private readonly string? _field;
    private readonly Type? _owner;
    private readonly int _item;

    private Subject(string? text, string? field, Type? owner, int item)
    {
        _text = text;
        _field = field;
        _owner = owner;
        _item = item;
    }

    public static implicit operator Subject(string text) => new(text, null, null, 0);

    public static Subject Field(string name, Type owner) => new(null, name, owner, 0);

    /// <summary>The element at a 1-based position of the list this subject names.</summary>
    public Subject Item(int position) => _item == 0 ? new Subject(_text, _field, _owner, position) : new Subject($"item {position} of {this}", null, null, 0);

    public override string ToString()
    {
        var text = _text ?? $"field '{_field}' of {_owner!.Name}";
        return _item == 0 ? text : $"item {_item} of {text}";
    }
}
