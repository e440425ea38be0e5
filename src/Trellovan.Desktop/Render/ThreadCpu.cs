/*
 * Reads the calling thread's processor clock through libc; the first failure, by return code or
 * exception, sets a flag shared by all threads, and later calls return 0 at once.
 */
using System.Runtime.InteropServices;

namespace Trellovan.Desktop.Render;

/// <summary>Processor time used by the calling thread, in microseconds (Linux; 0 elsewhere).</summary>
static unsafe partial class ThreadCpu
{
    /// <summary>
    /// clock_gettime fills this through a raw pointer, so the field order must stay.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long sec, nsec; }

    const int ClockThreadCpuTime = 3;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, TimeSpec* ts);

    static bool unavailable = !OperatingSystem.IsLinux();

    public static double Us()
    {
        if (unavailable) return 0;
        try
        {
            TimeSpec ts;
            if (ClockGetTime(ClockThreadCpuTime, &ts) != 0) { unavailable = true; return 0; }
            // For example, 2 s and 500000 ns give 2000500.
            return ts.sec * 1e6 + ts.nsec / 1e3;
        }
        catch (Exception) { unavailable = true; return 0; }
    }
}
