/*
 * Works out the folder path from the environment afresh at each call; the first usable setting
 * wins, and nothing is created on disk.
 */
namespace Hordeline.Engine.Storage;

/// <summary>Where the game keeps the player's files: HORDELINE_DATA_DIR, else $XDG_DATA_HOME/hordeline, else ~/.local/share/hordeline.</summary>
public static class DataFolder
{
    public const string OverrideVariable = "HORDELINE_DATA_DIR";

    public static string Resolve()
    {
        var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
        // A relative override is resolved against the current directory: run from /tmp, "data"
        // gives /tmp/data.
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value is skipped, unlike the override above, so "data" here falls through to
        // the home folder.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "hordeline");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "hordeline");
    }
}
