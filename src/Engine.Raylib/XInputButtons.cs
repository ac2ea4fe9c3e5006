using System.Runtime.InteropServices;

namespace Veltrano.Engine.Raylib;

/// <summary>
/// Every mouse button press and release from the X server, in order. The window library keeps only
/// each button's state and compares it once a frame, so a click shorter than a frame is never seen
/// there; the X server's raw input (XInput2) reports each one. This reads them on a display
/// connection of its own, so the window library's event handling is left as it is. Raw events
/// come from anywhere on the screen: the caller keeps the presses made over the window.
/// Only on X11 with XInput 2.0 or later; <see cref="TryOpen"/> answers null elsewhere.
/// </summary>
internal sealed unsafe class XInputButtons : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllDevices = 0;
    private const int XIAllMasterDevices = 1;

    private IntPtr _display;
    private readonly IntPtr _root;
    private readonly int _opcode;

    private XInputButtons(IntPtr display, IntPtr root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
    }

    /// <summary>One raw button event: the X button number (1 left, 2 middle, 3 right, 4–7 wheel) and whether it went down.</summary>
    internal readonly record struct RawButton(int Button, bool Down);

    /// <summary>Connects to the X server of the window and asks for raw button events; null when that cannot be had.</summary>
    public static XInputButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null; // Wayland alone
        try
        {
            if (!NativeLibrary.TryLoad(LibX11, out _) || !NativeLibrary.TryLoad(LibXi, out _)) return null;
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int opcode, ev, err;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", &opcode, &ev, &err) == 0 || XIQueryVersion(display, &major, &minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                return null;
            }
            var root = XDefaultRootWindow(display);
            // from 2.1 on, raw events come from the master pointer too (once per click); 2.0 has only the physical devices
            var devices = minor >= 1 ? XIAllMasterDevices : XIAllDevices;
            var bits = stackalloc byte[4];
            bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            bits[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            var mask = new XIEventMask { deviceid = devices, mask_len = 4, mask = bits };
            if (XISelectEvents(display, root, &mask, 1) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            XFlush(display);
            return new XInputButtons(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>The raw button events that arrived since the last call, oldest first.</summary>
    /// <summary>Button events wait to be drained.</summary>
    public bool HasPending => _display != IntPtr.Zero && XPending(_display) > 0;

    public void Drain(List<RawButton> into)
    {
        if (_display == IntPtr.Zero) return;
        var ev = stackalloc byte[192]; // XEvent is 24 longs
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease)
                {
                    var raw = (XIRawEventHead*)cookie->data;
                    into.Add(new RawButton(raw->detail, cookie->evtype == XI_RawButtonPress));
                }
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    /// <summary>
    /// The pointer on the screen and the top-level window it is over (the window itself, or the
    /// frame a window manager put around it); false when it is on another screen.
    /// </summary>
    public bool QueryPointer(out int rootX, out int rootY, out IntPtr topLevel)
    {
        IntPtr root, child;
        int rx, ry, wx, wy;
        uint buttons;
        var same = XQueryPointer(_display, _root, &root, &child, &rx, &ry, &wx, &wy, &buttons) != 0;
        rootX = rx;
        rootY = ry;
        topLevel = child;
        return same;
    }

    /// <summary>
    /// Whether a top-level window is this process's (its _NET_WM_PID, or that of a window inside
    /// it when a window manager framed it); null when the server cannot say.
    /// </summary>
    public bool? IsOwnWindow(IntPtr topLevel)
    {
        if (topLevel == IntPtr.Zero) return false;
        if (topLevel == _own) return true;
        if (_pidAtom == IntPtr.Zero) _pidAtom = XInternAtom(_display, "_NET_WM_PID", 1);
        if (_pidAtom == IntPtr.Zero) return null;
        var pid = PidOf(topLevel);
        if (pid is null)
        {
            IntPtr root, parent, children;
            uint count;
            if (XQueryTree(_display, topLevel, &root, &parent, &children, &count) != 0 && children != IntPtr.Zero)
            {
                try
                {
                    for (var i = 0; i < count && pid is null; i++) pid = PidOf(((IntPtr*)children)[i]);
                }
                finally
                {
                    XFree(children);
                }
            }
        }
        if (pid is null) return null;
        if (pid != Environment.ProcessId) return false;
        _own = topLevel;
        return true;
    }

    private IntPtr _own;
    private IntPtr _pidAtom;

    private long? PidOf(IntPtr window)
    {
        IntPtr type, data;
        int format;
        nuint count, after;
        if (XGetWindowProperty(_display, window, _pidAtom, 0, 1, 0, (IntPtr)6 /* XA_CARDINAL */, &type, &format, &count, &after, &data) != 0 || data == IntPtr.Zero)
            return null;
        try
        {
            // 32-bit items come as C longs
            return format == 32 && count == 1 ? *(long*)data : null;
        }
        finally
        {
            XFree(data);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    // ---- Xlib and libXi, 64-bit layouts

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    // the start of XIRawEvent, up to the button number
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(LibX11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern int XQueryPointer(IntPtr display, IntPtr window, IntPtr* root, IntPtr* child, int* rootX, int* rootY, int* winX, int* winY, uint* mask);
    [DllImport(LibX11)] private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);
    [DllImport(LibX11)] private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete, IntPtr type, IntPtr* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, IntPtr* data);
    [DllImport(LibX11)] private static extern int XQueryTree(IntPtr display, IntPtr window, IntPtr* root, IntPtr* parent, IntPtr* children, uint* count);
    [DllImport(LibX11)] private static extern int XFree(IntPtr data);
    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr display, int* major, int* minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
