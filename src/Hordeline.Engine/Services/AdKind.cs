namespace Hordeline.Engine.Services;

/// <summary>What kind of break an ad event is about.</summary>
public enum AdKind
{
    Interstitial,
    Video,
    Banner,
}
