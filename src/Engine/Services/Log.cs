namespace KitchenSiege.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Keeps every line, for tests.</summary>
public sealed class CapturingLogSink : ILogSink
{
    public List<LogEntry> Entries { get; } = new();
    public void Write(LogLevel level, string message) => Entries.Add(new LogEntry(level, message));
    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(string message) => Entries.Any(e => e.Message == message);
    public void Clear() => Entries.Clear();
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var w = level == LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}

/// <summary>
/// Appends to a log file; failures to write are swallowed so logging never stops the game. Each run appends,
/// so a run that never got going cannot wipe the one before it; a file grown past <see cref="RotateBytes"/>
/// is kept as "name.1" and a new one begun.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long RotateBytes = 1024 * 1024;

    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var existing = new FileInfo(full);
            if (existing.Exists && existing.Length > RotateBytes) File.Move(full, full + ".1", overwrite: true);
            // Unbuffered below the writer: a write that fails (full disk) leaves nothing behind to fail again.
            var stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
            if (stream.CanSeek) stream.Seek(0, SeekOrigin.End);
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {path} could not be opened: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        try { _writer?.WriteLine($"{level}: {message}"); } catch (IOException) { }
    }

    /// <summary>Never throws: closing the log on a full disk must not end the game with an error.</summary>
    public void Dispose()
    {
        if (_writer == null) return;
        try { _writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { _writer.BaseStream.Dispose(); } catch (Exception) { }
        }
    }
}

public sealed class LogHub
{
    private readonly List<ILogSink> _sinks = new();
    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);
    public bool HasSinks => _sinks.Count > 0;

    public void Write(LogLevel level, string message)
    {
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(level, message);
    }
}

/// <summary>The platform log. Texts are written exactly as given, rich-text markup included.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// False when no sink would see a line, so a caller that formats a line on a hot path can skip the formatting.
    /// </summary>
    public static bool IsListening => EngineRuntime.CurrentOrNull is not { } rt || rt.Log.HasSinks;

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e}");

    private static void Write(LogLevel level, string message)
    {
        var rt = EngineRuntime.CurrentOrNull;
        if (rt == null) { Console.Error.WriteLine(message); return; }
        rt.Log.Write(level, message);
    }

    /// <summary>Attach a capturing sink to the current runtime's log.</summary>
    public static CapturingLogSink Capture()
    {
        var sink = new CapturingLogSink();
        EngineRuntime.Current.Log.AddSink(sink);
        return sink;
    }
}
