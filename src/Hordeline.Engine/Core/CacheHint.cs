using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Hordeline.Engine;

/// <summary>
/// Asks the processor to start loading an object's memory before the code that reads it runs. Only a hint: it
/// changes no value and cannot fault, so an address the collector has since moved costs nothing but the hint.
/// </summary>
internal static class CacheHint
{
    /// <summary>Starts loading the bytes at <paramref name="offset"/> to <paramref name="offset"/> + <paramref name="length"/> of <paramref name="o"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Load(object? o, int offset = 0, int length = 1)
    {
        if (!Sse.IsSupported || o is null) return;
        var at = (byte*)Unsafe.As<object, nint>(ref o) + offset;
        for (var line = 0; line < length; line += 64) Sse.Prefetch0(at + line);
        Sse.Prefetch0(at + length - 1);
    }
}
