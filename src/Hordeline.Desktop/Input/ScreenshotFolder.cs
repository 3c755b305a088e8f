/*
 * Builds the screenshot folder's path and a time-stamped file name inside a folder. Resolve takes
 * the first non-empty answer of three: the environment variable, the user-dirs.dirs entry, then
 * Pictures under the home folder. Nothing here creates the folder.
 */
namespace Hordeline.Desktop.Input;

/// <summary>Where the player's screenshots go: the desktop's pictures folder (XDG), else ~/Pictures, under Hordeline.</summary>
internal static class ScreenshotFolder
{
    public static string Resolve()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var pictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(pictures)) pictures = FromUserDirs(home);
        if (string.IsNullOrEmpty(pictures)) pictures = Path.Combine(home, "Pictures");
        return Path.Combine(pictures, "Hordeline");
    }

    /// <summary>The pictures entry of user-dirs.dirs, which holds lines such as XDG_PICTURES_DIR="$HOME/Pictures".</summary>
    private static string? FromUserDirs(string home)
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config)) config = Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        if (!File.Exists(file)) return null;
        foreach (var raw in File.ReadLines(file))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
            value = value.Replace("$HOME", home, StringComparison.Ordinal);
            // The first matching line decides. A relative path counts as no entry, so Resolve
            // moves on to ~/Pictures.
            return Path.IsPathRooted(value) ? value : null;
        }
        return null;
    }

    /// <summary>
    /// The stamp is local time to the millisecond; two calls within one millisecond give the same
    /// name.
    /// </summary>
    public static string NextFileName(string folder) =>
        Path.Combine(folder, $"hordeline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
