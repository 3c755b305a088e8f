namespace Hordeline.Engine.Content;

/// <summary>One key of a parsed object with the line the key is on.</summary>
internal readonly record struct ContentProperty(string Key, int Line, ContentNode Value);
