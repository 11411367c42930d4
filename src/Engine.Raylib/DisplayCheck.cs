using System.Runtime.InteropServices;

namespace KitchenSiege.Engine.RaylibBackend;

/// <summary>
/// Asks Xlib for a display before raylib does: raylib's InitWindow crashes the process when there is
/// none, and a native crash cannot be caught from .NET.
/// </summary>
/// <remarks>
/// The connection is held until the window is up. An X server started without -noreset (xvfb-run's) resets
/// when its last client leaves; closing the check's connection at once made the server reset just as GLFW
/// connected, and GLFW then found no display about one start in thirty.
/// </remarks>
public static partial class DisplayCheck
{
    /// <summary>An open display connection; dispose it once the window holds its own.</summary>
    public sealed class Hold : IDisposable
    {
        private IntPtr _display;

        internal Hold(IntPtr display) => _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    /// <summary>
    /// True when a window can be opened; <paramref name="hold"/> then keeps the display connection open (null
    /// where there is no X11). Otherwise <paramref name="problem"/> says why not.
    /// </summary>
    public static bool TryOpen(out Hold? hold, out string problem)
    {
        hold = null;
        problem = "";
        // Windows and macOS always have a desktop session for a GUI process; only X11 can be missing.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no display: DISPLAY is not set (run under a desktop session, or use xvfb-run for a virtual one)";
            return false;
        }

        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no display: libX11.so.6 could not be loaded (install libx11-6)";
            return false;
        }
        if (display == IntPtr.Zero)
        {
            problem = $"no display: cannot connect to X display \"{name}\"";
            return false;
        }
        hold = new Hold(display);
        return true;
    }

    // NULL means "the one named by $DISPLAY", exactly what GLFW will open.
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
