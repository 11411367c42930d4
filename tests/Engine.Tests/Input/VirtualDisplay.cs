using System.Diagnostics;
using System.Runtime.InteropServices;

namespace KitchenSiege.Engine.Tests.Input;

/// <summary>
/// An Xvfb server of one test's own, and the XTEST extension on it to move, press and type as a person would:
/// the X server makes real device events of them, which every client sees as it would a mouse's.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const nuint EscapeKeysym = 0xff1b;

    private readonly Process _server;
    private IntPtr _connection;

    /// <summary>":N", for DISPLAY.</summary>
    public string Name { get; }

    private VirtualDisplay(Process server, string name, IntPtr connection)
    {
        _server = server;
        Name = name;
        _connection = connection;
    }

    /// <summary>A new server with one screen of <paramref name="screen"/> ("WxHxD"); null, and why, when there can be none.</summary>
    public static VirtualDisplay? TryStart(string screen, out string problem)
    {
        problem = "";
        string? xvfb = GameProcess.FindOnPath("Xvfb");
        if (xvfb == null)
        {
            problem = "Xvfb is not installed (apt-get install xvfb)";
            return null;
        }
        // -displayfd: the server takes a free display number itself and writes it once it accepts clients.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        // A guard against a server that never comes up, not a speed check.
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(server);
            problem = "Xvfb did not start";
            return null;
        }
        string name = ":" + line.Result.Trim();

        IntPtr connection;
        try { connection = XOpenDisplay(name); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Stop(server);
            problem = "libX11.so.6 could not be loaded (apt-get install libx11-6)";
            return null;
        }
        if (connection == IntPtr.Zero)
        {
            Stop(server);
            problem = $"cannot connect to the new display {name}";
            return null;
        }
        var display = new VirtualDisplay(server, name, connection);
        try
        {
            if (XTestQueryExtension(connection, out _, out _, out _, out _) == 0)
            {
                display.Dispose();
                problem = "the X server has no XTEST extension";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            display.Dispose();
            problem = "libXtst.so.6 could not be loaded (apt-get install libxtst6)";
            return null;
        }
        catch
        {
            display.Dispose(); // never leave a server running behind a failed test
            throw;
        }
        return display;
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_connection, -1, x, y, 0);
        XFlush(_connection);
    }

    /// <summary>Queued until <see cref="Send"/>, so a press and release go out together.</summary>
    public void Button(int button, bool press) => XTestFakeButtonEvent(_connection, (uint)button, press ? 1 : 0, 0);

    public void Key(nuint keysym, bool press) => XTestFakeKeyEvent(_connection, XKeysymToKeycode(_connection, keysym), press ? 1 : 0, 0);

    public void Send() => XFlush(_connection);

    /// <summary>Escape, held long enough for any frame rate to see it.</summary>
    public void TapEscape()
    {
        Key(EscapeKeysym, true);
        Send();
        Thread.Sleep(300);
        Key(EscapeKeysym, false);
        Send();
    }

    public void Dispose()
    {
        if (_connection != IntPtr.Zero) XCloseDisplay(_connection);
        _connection = IntPtr.Zero;
        Stop(_server);
    }

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [DllImport(Xtst)]
    private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport(Xtst)]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int press, nuint delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int press, nuint delay);
}

/// <summary>The built program in a window on a given display, its output read line by line as it runs.</summary>
internal sealed class WindowedGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    private WindowedGame(Process process) => _process = process;

    public static WindowedGame Start(string display, string dataDir, params string[] args)
    {
        var start = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameProcess.FindProgram());
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment["KITCHENSIEGE_DATA_DIR"] = dataDir;
        start.Environment.Remove("WAYLAND_DISPLAY");

        var game = new WindowedGame(Process.Start(start)!);
        game._process.OutputDataReceived += (_, e) => game.Add(e.Data);
        game._process.ErrorDataReceived += (_, e) => game.Add(e.Data);
        game._process.StandardInput.Close();
        game._process.BeginOutputReadLine();
        game._process.BeginErrorReadLine();
        return game;
    }

    public string Output
    {
        get { lock (_lines) return string.Join('\n', _lines); }
    }

    public int Count(string line)
    {
        lock (_lines) return _lines.Count(l => l == line);
    }

    /// <summary>Waits until <paramref name="line"/> has been printed <paramref name="times"/> times; false when the program ended first.</summary>
    public bool WaitFor(string line, int times = 1)
    {
        // A guard against a hung window, not a speed check.
        var until = DateTime.UtcNow.AddMinutes(1);
        lock (_lines)
        {
            while (_lines.Count(l => l == line) < times)
            {
                if (_process.HasExited || DateTime.UtcNow > until) return false;
                Monitor.Wait(_lines, 100);
            }
        }
        return true;
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not exit:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
