namespace Hordeline.Engine.Services;

/// <summary>The house breaks' material: cards for the still breaks, showcases for the moving ones, shown in turn.</summary>
[ContentData]
public sealed class BreakCards
{
    public List<BreakCard> cards = new();
    public List<BreakCard> showcases = new();
}
