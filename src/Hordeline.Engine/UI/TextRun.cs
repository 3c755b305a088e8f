namespace Hordeline.Engine.UI;

/// <summary>A stretch of one line drawn in one colour.</summary>
public readonly record struct TextRun(string text, Color color);
