namespace Hordeline.Game;

/// <summary>One row of a paged list: its title, the line under it, whether that line is an error, and what a click does (none: it cannot be opened).</summary>
public sealed record ListRow(string Title, string Detail, bool IsError, Action? Open);
