using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hordeline.Sim;

/// <summary>
/// The processor time this process has used, in milliseconds: on a shared machine a figure that, unlike the wall
/// clock, leaves out the time spent waiting for a core. Exact to the nanosecond where the system clock for it can be
/// read (Linux), else to the process's own tally.
/// </summary>
internal static class ProcessorClock
{
    private const int ProcessCpuClock = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool HasClock = OperatingSystem.IsLinux() && TryRead(out _);

    public static double Milliseconds
    {
        get
        {
            if (HasClock && TryRead(out var ms)) return ms;
            using var self = Process.GetCurrentProcess();
            return self.TotalProcessorTime.TotalMilliseconds;
        }
    }

    private static bool TryRead(out double ms)
    {
        ms = 0;
        try
        {
            if (ClockGetTime(ProcessCpuClock, out var t) != 0) return false;
            ms = t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
