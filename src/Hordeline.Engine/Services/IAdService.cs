namespace Hordeline.Engine.Services;

/// <summary>Interstitial and video advertisements between rounds, requested by placement tag.</summary>
public interface IAdService
{
    event Action? ConfigurationLoaded;

    void Initialize();

    void LoadInterstitial(string placement);

    void LoadVideo(string placement);

    bool IsInterstitialReady(string placement);

    bool IsVideoReady(string placement);

    void ShowInterstitial(string placement);

    void ShowVideo(string placement);
}
