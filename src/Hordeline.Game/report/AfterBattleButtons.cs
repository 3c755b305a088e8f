using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The row under the won and lost panels: open the battle report, retry with the same team, retry with a new seed,
/// or watch the battle again (in the window). A replay's own runtime shows none of them.
/// </summary>
public sealed class AfterBattleButtons : Behaviour
{
    /// <summary>Shown only where the battle can be watched again (the window) and its replay was saved.</summary>
    public GameObject? watchAgain;

    /// <summary>Hidden in a replay's runtime, whose own bar sits where they would.</summary>
    public List<GameObject> gameOnly = new();

    /// <summary>Says why a replay could not be shown.</summary>
    public Text? message;

    protected override void OnEnable()
    {
        var session = BattleSession.Of(Runtime);
        var watching = session?.watching != null;
        foreach (var b in gameOnly) b.SetActive(!watching);
        watchAgain?.SetActive(!watching && session?.lastReplay != null && Runtime!.Services.Find<IReplayViewer>() != null);
        if (message != null) message.text = "";
    }

    public void OpenReport() => ReportPanel.Instance?.Open();

    public void Retry() => TeamRetry.Instance?.Retry();

    public void RetryNewSeed() => TeamRetry.Instance?.RetryNewSeed();

    public void WatchAgain()
    {
        if (BattleSession.Of(Runtime)?.lastReplay is not { } file || Runtime!.Services.Find<IReplayViewer>() is not { } viewer) return;
        var refused = viewer.Watch(file);
        if (refused != null && message != null) message.text = refused;
    }
}
