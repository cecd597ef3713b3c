using System.Runtime.InteropServices;

namespace Rollpath.Engine.Raylib;

/// <summary>
/// Counts presses and releases of the mouse buttons on a connection of its own to the X server, through the
/// input extension's raw button events (every client may listen to them on the root window). Raylib keeps only
/// the button state at each poll, so a press and release that reach it within one frame (a touchpad tap, a quick
/// click) leave no trace there; these counts let the input poll see such a click. Without an X server or the
/// extension it stays off and answers no clicks.
/// </summary>
internal sealed unsafe class X11ClickWatcher : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public uint cookie; public IntPtr data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public nuint time; public int deviceid; public int sourceid;
        public int detail; public int flags;
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    IntPtr display;
    readonly int opcode;
    readonly int[] presses = new int[3], releases = new int[3];

    public bool active => display != IntPtr.Zero;

    X11ClickWatcher(IntPtr display, int opcode) { this.display = display; this.opcode = opcode; }

    /// <summary>A watcher on the display of <c>DISPLAY</c>, or null where there is none or it lacks raw events.</summary>
    public static X11ClickWatcher? TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(d);
                Log.Info("Quick clicks: the X server has no raw input events; a click shorter than a frame may be missed");
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = 0; bits[1] = 0; bits[2] = 0; bits[3] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11ClickWatcher(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Quick clicks: the X input libraries are missing; a click shorter than a frame may be missed");
            return null;
        }
    }

    /// <summary>Reads what has arrived; X buttons 1, 3 and 2 count as left, right and middle.</summary>
    public void Drain()
    {
        if (!active) return;
        byte* ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            if (cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease && cookie->data != IntPtr.Zero)
            {
                int b = ((XIRawEvent*)cookie->data)->detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (b >= 0)
                {
                    if (cookie->evtype == XI_RawButtonPress) presses[b]++; else releases[b]++;
                }
            }
            XFreeEventData(display, cookie);
        }
    }

    /// <summary>Whether button <paramref name="b"/> went down and up again since the last call that consumed it.</summary>
    public bool TakeClick(int b)
    {
        bool click = presses[b] > 0 && releases[b] > 0;
        if (click) { presses[b]--; releases[b]--; }
        return click;
    }

    /// <summary>Forgets what was counted for <paramref name="b"/> (raylib saw the button itself).</summary>
    public void Clear(int b) { presses[b] = 0; releases[b] = 0; }

    /// <summary>Drops releases that came without a press (a press made before the watcher listened).</summary>
    public void DropLoneReleases(int b) { if (presses[b] == 0) releases[b] = 0; }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
