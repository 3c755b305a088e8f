/*
 * Holds one controller state; fields a file omits keep these initial values.
 */
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Tests.Content;

[ContentData]
public sealed class TestState
{
    public string name = "";
    public float speed = 1f;
    public List<TestTransition> transitions = new();
}
