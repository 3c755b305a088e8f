namespace Hordeline.Engine.Content;

/// <summary>A level file read from outside the content folder: its template when it has no errors, and its report.</summary>
public sealed record LevelFile(string Name, GameObject? Template, ContentReport Report);
