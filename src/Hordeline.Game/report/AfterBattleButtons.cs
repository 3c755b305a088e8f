using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>The row under the won and lost panels: open the battle report, retry with the same team, or retry with a new seed.</summary>
public sealed class AfterBattleButtons : Behaviour
{
    public void OpenReport() => ReportPanel.Instance?.Open();

    public void Retry() => TeamRetry.Instance?.Retry();

    public void RetryNewSeed() => TeamRetry.Instance?.RetryNewSeed();
}
