using System.Runtime.InteropServices;

namespace Trellovan.Desktop.Audio;

/// <summary>
/// On Linux, the sound library's ALSA backend prints its own lines to standard error while it looks
/// for a device; on a machine without one that is a screenful of noise before our single log line.
/// This mutes ALSA's messages for the duration of the search.
/// </summary>
static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    // ALSA declares the handler variadic; the extra arguments are ignored here.
    [UnmanagedCallersOnly]
    static void Ignore(nint file, int line, nint function, int err, nint fmt) { }

    public static void While(Action open)
    {
        bool muted = false;
        if (OperatingSystem.IsLinux())
        {
            try { snd_lib_error_set_handler(&Ignore); muted = true; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        try { open(); }
        finally { if (muted) snd_lib_error_set_handler(null); }
    }
}
