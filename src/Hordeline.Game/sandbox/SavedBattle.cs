namespace Hordeline.Game;

/// <summary>A file of the data folder's battles/: the set-up it holds, or the errors that keep it from loading.</summary>
public sealed record SavedBattle(string File, SandboxBattle? Battle, IReadOnlyList<string> Errors)
{
    public bool Loadable => Battle != null;
}
