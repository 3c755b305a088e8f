/*
 * Logs its name on Invoke, with any non-null argument in brackets.
 */
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.UI;

internal sealed class CountingBinding(string name, List<string> log) : IInvokable
{
    public void Invoke(object? argument) => log.Add(argument is null ? name : $"{name}({argument})");
}
