using System.Runtime.InteropServices;

namespace Hordeline.Engine.Storage;

/// <summary>
/// Tells, without opening it, whether a path is a regular file the game can read: opening a named pipe blocks
/// until something writes to it, and a device never ends, so both are refused by name before any read.
/// </summary>
public static class FileCheck
{
    /// <summary>Why <paramref name="path"/> cannot be read as a file ("a named pipe, not a regular file"), or null when it can.</summary>
    public static string? Fault(string path)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false } target)
                return $"a symbolic link to '{info.LinkTarget}', which does not exist";
        }
        catch (IOException e)
        {
            return $"a symbolic link that cannot be followed ({e.Message})";
        }
        catch (UnauthorizedAccessException)
        {
            return "not readable (permission denied)";
        }
        if (Directory.Exists(path)) return "a folder, not a file";
        if (!info.Exists) return "missing";
        if (KindFault(path) is { } kind) return kind;
        // Where the kind cannot be asked, an empty entry might be a pipe: it is not opened.
        return !OperatingSystem.IsLinux() && info.Length == 0 ? "empty, or not a regular file" : null;
    }

    /// <summary>
    /// The whole file, refusing what is not a regular file and anything longer than <paramref name="maxBytes"/>;
    /// every refusal is an <see cref="IOException"/> whose message says why.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (Fault(path) is { } fault) throw new IOException($"{path} is {fault}");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > maxBytes) throw new IOException($"{path} is {stream.Length:N0} bytes, more than the {maxBytes:N0} a file may have");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (UnauthorizedAccessException)
        {
            throw new IOException($"{path} is not readable (permission denied)");
        }
    }

    private static string? KindFault(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        Span<byte> buffer = stackalloc byte[256];
        int result;
        try
        {
            result = Statx(AtCurrentFolder, System.Text.Encoding.UTF8.GetBytes(path + "\0"), 0, StatxType, ref MemoryMarshal.GetReference(buffer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (result != 0) return null;
        // struct statx keeps stx_mode, a 16-bit field, at byte 28 on every architecture.
        var mode = BitConverter.ToUInt16(buffer[28..30]) & 0xF000;
        return mode switch
        {
            0x8000 => null,
            0x1000 => "a named pipe, not a regular file",
            0xC000 => "a socket, not a regular file",
            0x2000 or 0x6000 => "a device, not a regular file",
            0x4000 => "a folder, not a file",
            _ => "not a regular file",
        };
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int directory, byte[] utf8Path, int flags, uint mask, ref byte buffer);
}
