namespace Hordeline.Engine.Services;

/// <summary>The host used by tests and the simulator: it remembers what was asked instead of doing it.</summary>
public sealed class HeadlessApplicationHost : IApplicationHost
{
    public bool QuitRequested { get; private set; }

    public List<string> OpenedLinks { get; } = new();

    /// <summary>What <see cref="OpenLink"/> answers, as a desktop with or without an opener would.</summary>
    public bool CanOpenLinks { get; set; } = true;

    public void Quit() => QuitRequested = true;

    public bool OpenLink(string url)
    {
        OpenedLinks.Add(url);
        return CanOpenLinks;
    }
}
