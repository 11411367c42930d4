using System.Runtime.InteropServices;

namespace KitchenSiege.Engine.RaylibBackend;

// Inside the namespace so raylib's types win over same-named engine types.
using Raylib_cs;

/// <summary>Opens the sound output if there is one; a machine without it runs the game silent.</summary>
public sealed unsafe class AudioDevice : IDisposable
{
    public bool IsReady { get; private set; }

    private AudioDevice(bool ready) => IsReady = ready;

    public static AudioDevice Open(Action<string> log)
    {
        SilenceAlsa();
        // raylib's own warning would repeat the line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) log("audio: no output device, running silent");
        return new AudioDevice(ready);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        Raylib.CloseAudioDevice();
        IsReady = false;
    }

    /// <summary>
    /// With no sound card, libasound prints some forty lines to stderr while miniaudio probes devices.
    /// miniaudio loads the same libasound.so.2, so a handler set here applies to its calls too.
    /// </summary>
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    // The C handler is variadic; the trailing arguments are never read, which is safe on the SysV and
    // AArch64 Linux calling conventions.
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }
}
