namespace Hordeline.Engine.Services;

/// <summary>Custom events with named integer values, for the game's own statistics.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, int> values);
}
