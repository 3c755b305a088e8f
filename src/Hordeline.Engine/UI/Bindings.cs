namespace Hordeline.Engine.UI;

/// <summary>Runs a list of bindings in order; a binding added or removed meanwhile waits for the next event.</summary>
public static class Bindings
{
    public static void InvokeAll(List<IInvokable>? bindings, object? argument = null)
    {
        if (bindings is null || bindings.Count == 0) return;
        foreach (var b in bindings.ToArray())
            b?.Invoke(argument);
    }
}
