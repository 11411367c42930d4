using System.Numerics;
using System.Runtime.InteropServices;

namespace KitchenSiege.Engine.RaylibBackend;

// Inside the namespace so raylib's types win over same-named engine types.
using Raylib_cs;

/// <summary>
/// Left-button presses and releases from the X server, on a connection of our own. XInput 2 raw button events
/// are selected on the root window: they go to every client that asks, so the window still gets its own
/// events, and they come one by one however close together. They carry no window, so a press counts only
/// while our window has the focus and the pointer is over it; releases always count (a press on our window
/// may be let go elsewhere).
/// </summary>
public sealed unsafe partial class X11ButtonSource : IButtonEventSource
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    private IntPtr _display;
    private readonly nuint _root;
    private readonly int _opcode;

    private X11ButtonSource(IntPtr display, nuint root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
    }

    /// <summary>
    /// Connects to the display the window is on and asks for raw button events. Null when there is no X display
    /// or no XInput 2.1 (before 2.1 raw events went only to a client holding a grab); <paramref name="problem"/>
    /// then says why.
    /// </summary>
    public static X11ButtonSource? TryOpen(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            problem = "no X11 on this platform";
            return null;
        }
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "libX11.so.6 could not be loaded";
            return null;
        }
        if (display == IntPtr.Zero)
        {
            problem = "no X display to connect to";
            return null;
        }
        try
        {
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                problem = "the X server has no XInput extension";
                _ = XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 2;
            if (XIQueryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                problem = $"the X server's XInput is {major}.{minor}, 2.1 is needed";
                _ = XCloseDisplay(display);
                return null;
            }
            nuint root = XDefaultRootWindow(display);
            // XIMaskLen(XI_RawButtonRelease): one bit per event type.
            byte* bits = stackalloc byte[XIRawButtonRelease / 8 + 1];
            new Span<byte>(bits, XIRawButtonRelease / 8 + 1).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            // Master devices only: each slave's event is repeated on its master, and counting both doubles clicks.
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = XIRawButtonRelease / 8 + 1, Mask = bits };
            _ = XISelectEvents(display, root, &mask, 1);
            _ = XSync(display, 0);
            return new X11ButtonSource(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ = XCloseDisplay(display);
            problem = "libXi.so.6 could not be loaded";
            return null;
        }
    }

    public void ReadInto(ButtonEventTracker tracker)
    {
        if (_display == IntPtr.Zero) return;
        XEvent ev;
        bool? accepted = null; // asked once per frame, at the first press
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (cookie->EvType != XIRawButtonPress && cookie->EvType != XIRawButtonRelease) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            int button = ((XIRawEvent*)cookie->Data)->Detail;
            int type = cookie->EvType;
            XFreeEventData(_display, cookie);
            if (button != LeftButton) continue;

            if (type == XIRawButtonRelease) tracker.Release();
            else
            {
                accepted ??= PointerOverFocusedWindow();
                if (accepted.Value) tracker.Press();
            }
        }
    }

    private bool PointerOverFocusedWindow()
    {
        if (!Raylib.IsWindowFocused()) return false;
        if (XQueryPointer(_display, _root, out _, out _, out int x, out int y, out _, out _, out _) == 0) return false;
        // The window's inside, in the root window's pixels.
        Vector2 at = Raylib.GetWindowPosition();
        float dx = x - at.X, dy = y - at.Y;
        return dx >= 0 && dy >= 0 && dx < Raylib.GetScreenWidth() && dy < Raylib.GetScreenHeight();
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    // Xlib's XEvent is a union padded to 24 longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct XEvent
    {
        public fixed long Pad[24];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    // The leading fields of XIRawEvent, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // NULL means "the one named by $DISPLAY", the one the window is on.
    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, XEvent* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, int* major, int* minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
