using System.Runtime.InteropServices;

namespace Trellovan.Desktop;

/// <summary>
/// Every press and release of the left mouse button, read as they happen from the X server's raw input
/// events on a connection of our own. Raylib samples the button once a frame, so a tap whose press and
/// release land between two frames (a touchpad tap, a quick click, an input tool) would be lost; this
/// counts it. Only on X11 with the input extension; elsewhere <see cref="TryOpen"/> gives null.
/// </summary>
public sealed unsafe class X11Presses : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr d);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr d, string name, out int opcode, out int ev, out int err);
    [DllImport(X11)] static extern int XPending(IntPtr d);
    [DllImport(X11)] static extern int XNextEvent(IntPtr d, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr d, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr d, byte* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr d);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr d, IntPtr win, ref XIEventMask masks, int n);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr d, ref int major, ref int minor);

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    const int GenericEvent = 35, XIAllMasterDevices = 1, XI_RawButtonPress = 15, XI_RawButtonRelease = 16;

    readonly IntPtr display;
    readonly int opcode;
    readonly byte[] eventBuffer = new byte[192];

    X11Presses(IntPtr display, int opcode) { this.display = display; this.opcode = opcode; }

    public static X11Presses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2; // 2.1 and later: raw events reach us during the implicit grab of a press too
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1);
            XFlush(d);
            return new X11Presses(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Reads what arrived since the last call: left-button presses and releases, in order.</summary>
    public void Drain(Action<bool> leftButton)
    {
        fixed (byte* ev = eventBuffer)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
                if (XGetEventData(display, ev) == 0) continue;
                int type = *(int*)(ev + 36);
                byte* data = *(byte**)(ev + 48);
                if (data != null && (type == XI_RawButtonPress || type == XI_RawButtonRelease) && *(int*)(data + 56) == 1)
                    leftButton(type == XI_RawButtonPress);
                XFreeEventData(display, ev);
            }
        }
    }

    public void Dispose() => XCloseDisplay(display);
}
