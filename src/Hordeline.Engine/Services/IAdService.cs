namespace Hordeline.Engine.Services;

/// <summary>
/// Interstitial and video breaks between rounds, requested by placement tag. Every event arrives on the engine's
/// main thread, from inside a frame.
/// </summary>
public interface IAdService
{
    /// <summary>The service is set up and will take load requests.</summary>
    event Action? ConfigurationLoaded;

    /// <summary>A break is about to cover the screen.</summary>
    event Action<AdEvent>? AdWillDisplay;

    /// <summary>A break has left the screen.</summary>
    event Action<AdEvent>? AdClosed;

    void Initialize(AdServiceOptions options);

    void LoadInterstitial(string placement);

    void LoadVideo(string placement);

    bool IsInterstitialReady(string placement);

    bool IsVideoReady(string placement);

    void ShowInterstitial(string placement);

    void ShowVideo(string placement);
}
