namespace Hordeline.Engine.Services;

/// <summary>The host used by tests and the simulator: it remembers what was asked instead of doing it.</summary>
public sealed class HeadlessApplicationHost : IApplicationHost
{
    public bool QuitRequested { get; private set; }

    public List<string> OpenedLinks { get; } = new();

    public void Quit() => QuitRequested = true;

    public void OpenLink(string url) => OpenedLinks.Add(url);
}
