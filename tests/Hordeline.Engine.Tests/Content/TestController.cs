using Hordeline.Engine.Content;

namespace Hordeline.Engine.Tests.Content;

/// <summary>A data class shaped like an animator controller: states with transitions.</summary>
[ContentData]
public sealed class TestController
{
    public string defaultState = "";
    public List<TestState> states = new();
    public Dictionary<string, float> parameters = new();
    public TestController? fallback;
}
