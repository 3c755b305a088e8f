namespace Hordeline.Engine.Services;

/// <summary>What one break shows: a heading and a few lines worth reading.</summary>
[ContentData]
public sealed class BreakCard
{
    public string title = "";
    public string text = "";
}
