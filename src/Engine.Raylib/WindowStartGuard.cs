using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace KitchenSiege.Engine.RaylibBackend;

using Raylib_cs;

/// <summary>
/// Turns a failed window start into a clean exit. raylib 5.5's InitWindow carries on into its GL set-up after
/// GLFW has failed and calls a GL function that was never loaded, a native crash .NET cannot catch. raylib
/// logs the failure first, so its log callback is the last place the process can still stop in order.
/// </summary>
public static unsafe class WindowStartGuard
{
    /// <summary>raylib's lines when the platform layer gives up; InitWindow crashes right after them.</summary>
    public static readonly string[] FatalLines = ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window"];

    /// <summary>
    /// GLFW errors after which no window can come: no platform (display lost), no OpenGL API, version or pixel
    /// format. raylib can crash on the missing window before it logs its own line, so these count as fatal too.
    /// </summary>
    public static readonly int[] FatalGlfwErrors = [65542, 65543, 65545, 65550];

    private const string GlfwErrorPrefix = "GLFW: Error: ";

    private static Action<string>? _onFatal;
    private static int _exitCode;

    /// <summary>
    /// From now on raylib's log lines go to standard output as before, and a fatal start line calls
    /// <paramref name="onFatal"/> with it and ends the process with <paramref name="exitCode"/>.
    /// </summary>
    public static void Arm(Action<string> onFatal, int exitCode)
    {
        // The callback formats with the C library's vsnprintf, whose va_list passing is known here.
        if (!OperatingSystem.IsLinux()) return;
        _onFatal = onFatal;
        _exitCode = exitCode;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>The window is up: a later platform warning is only a warning.</summary>
    public static void Disarm() => _onFatal = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = vsnprintf(buffer, size, format, args);
        string text = n <= 0 ? "" : Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
        Console.Out.WriteLine($"{Prefix((TraceLogLevel)level)}{text}");

        var onFatal = _onFatal;
        if (onFatal == null || !IsFatal(text)) return;
        Console.Out.Flush();
        onFatal(text);
        Environment.Exit(_exitCode);
    }

    public static bool IsFatal(string line)
    {
        if (Array.IndexOf(FatalLines, line) >= 0) return true;
        if (!line.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal)) return false;
        int end = line.IndexOf(' ', GlfwErrorPrefix.Length);
        var digits = end < 0 ? line.AsSpan(GlfwErrorPrefix.Length) : line.AsSpan(GlfwErrorPrefix.Length, end - GlfwErrorPrefix.Length);
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int code)
            && Array.IndexOf(FatalGlfwErrors, code) >= 0;
    }

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
