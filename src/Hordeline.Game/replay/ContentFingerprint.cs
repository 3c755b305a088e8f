using System.Security.Cryptography;
using System.Text;

namespace Hordeline.Game;

/// <summary>
/// A fingerprint of a content folder: SHA-256 over every file's path (under the folder, with '/') and bytes, in path
/// order, shortened to 16 hex digits. Two folders with the same fingerprint hold the same content.
/// </summary>
public static class ContentFingerprint
{
    public static string Of(string folder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => (full: f, name: Path.GetRelativePath(folder, f).Replace('\\', '/')))
            .OrderBy(f => f.name, StringComparer.Ordinal);
        foreach (var (full, name) in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(name + "\n"));
            sha.AppendData(File.ReadAllBytes(full));
        }
        return Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
    }
}
