using System.Runtime.InteropServices;

namespace Skirmish.Engine.Raylib;

/// <summary>
/// raylib samples mouse buttons once a frame, so a press and release that both land inside one
/// frame (a quick click on a slow frame, a scripted click) is never seen. This listens to the X
/// server's raw button events on a connection of its own and reports which buttons went down
/// since the last frame, so the backend can hold such a click for one frame. Where X or its
/// input extension is missing it reports nothing and raylib's sampling is all there is.
/// </summary>
internal sealed unsafe class X11ButtonTaps : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int XIAllMasterDevices = 1;

    // Offsets in the 64-bit X structures: XGenericEventCookie.extension/evtype/data, XIRawEvent.detail.
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    private nint x11, xi, display;
    private int opcode;
    private delegate* unmanaged<nint, int> pending;
    private delegate* unmanaged<nint, byte*, int> nextEvent;
    private delegate* unmanaged<nint, byte*, int> getEventData;
    private delegate* unmanaged<nint, byte*, void> freeEventData;
    private delegate* unmanaged<nint, int> closeDisplay;

    /// <summary>Buttons 0 (left), 1 (right), 2 (middle) pressed since the last <see cref="Drain"/>.</summary>
    public readonly bool[] pressed = new bool[3];

    public bool active => display != 0;

    public static X11ButtonTaps? TryOpen()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        var taps = new X11ButtonTaps();
        try
        {
            if (taps.Open())
                return taps;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // fall through: no taps, raylib's sampling alone
        }
        taps.Dispose();
        return null;
    }

    private bool Open()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out x11) || !NativeLibrary.TryLoad("libXi.so.6", out xi))
            return false;
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        closeDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var root = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var select = (delegate* unmanaged<nint, nint, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        display = open(null);
        if (display == 0)
            return false;
        int ev, err, op;
        fixed (byte* name = "XInputExtension"u8)
        {
            if (query(display, name, &op, &ev, &err) == 0)
                return false;
        }
        opcode = op;
        int major = 2, minor = 0;
        if (queryVersion(display, &major, &minor) != 0)
            return false;

        // XIEventMask { int deviceid; int mask_len; unsigned char* mask; }
        byte* mask = stackalloc byte[4];
        new Span<byte>(mask, 4).Clear();
        mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        byte* eventMask = stackalloc byte[16];
        *(int*)eventMask = XIAllMasterDevices;
        *(int*)(eventMask + 4) = 4;
        *(byte**)(eventMask + 8) = mask;
        if (select(display, root(display), eventMask, 1) != 0)
            return false;
        flush(display);
        return true;
    }

    /// <summary>Reads every raw event queued since the last call into <see cref="pressed"/>.</summary>
    public void Drain()
    {
        Array.Clear(pressed);
        if (display == 0)
            return;
        byte* xevent = stackalloc byte[192]; // sizeof(XEvent)
        while (pending(display) > 0)
        {
            nextEvent(display, xevent);
            if (*(int*)xevent != GenericEvent || *(int*)(xevent + CookieExtension) != opcode)
                continue;
            if (getEventData(display, xevent) == 0)
                continue;
            if (*(int*)(xevent + CookieEvType) == RawButtonPress)
            {
                byte* raw = *(byte**)(xevent + CookieData);
                // X numbers buttons 1 left, 2 middle, 3 right; 4 and up are the wheel.
                switch (*(int*)(raw + RawDetail))
                {
                    case 1: pressed[0] = true; break;
                    case 3: pressed[1] = true; break;
                    case 2: pressed[2] = true; break;
                }
            }
            freeEventData(display, xevent);
        }
    }

    public void Dispose()
    {
        if (display != 0)
            closeDisplay(display);
        display = 0;
        if (xi != 0)
            NativeLibrary.Free(xi);
        if (x11 != 0)
            NativeLibrary.Free(x11);
        xi = x11 = 0;
    }
}
