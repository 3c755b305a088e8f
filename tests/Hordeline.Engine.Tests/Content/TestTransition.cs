/*
 * Holds one transition, naming its target state and its trigger.
 */
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Tests.Content;

[ContentData]
public sealed class TestTransition
{
    public string to = "";
    public string trigger = "";
}
