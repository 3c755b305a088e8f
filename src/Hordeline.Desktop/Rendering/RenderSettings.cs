namespace Hordeline.Desktop.Rendering;

/// <summary>Costly looks, off by default: a software renderer pays about double for each.</summary>
internal sealed record RenderSettings
{
    public bool Msaa { get; init; }

    public bool ShadowMap { get; init; }

    public int ShadowMapSize { get; init; } = 1024;
}
