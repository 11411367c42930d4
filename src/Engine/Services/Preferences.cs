using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace KitchenSiege.Engine;

/// <summary>The key-value preferences store: texts and integers under string keys.</summary>
public interface IPreferencesStore
{
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Write everything to persistent storage now.</summary>
    void Flush();
}

/// <summary>In-memory store for tests and tools; <see cref="FlushCount"/> shows how often a caller flushed.</summary>
public class MemoryPreferences : IPreferencesStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }
    public IReadOnlyDictionary<string, object> All => Values;

    public string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Values[key] = value ?? "";

    public int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();

    public virtual void Flush() => FlushCount++;
}

/// <summary>
/// Desktop store: one JSON file, rewritten atomically (temporary file, flush to disk, rename) on every flush,
/// so a crash mid-save leaves the previous file whole. A file that does not parse, is not a regular file or is
/// far too large is moved aside; one that exists but cannot be read (permissions, another program holding it)
/// is never written over: the run keeps its records in memory and saves once the file can be read again.
/// </summary>
public sealed partial class FilePreferences : MemoryPreferences
{
    public const string FileName = "preferences.json";
    /// <summary>Far above any real save (a few kilobytes); anything bigger is not a save of ours.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private enum ReadResult { Missing, Read, Unreadable, NotASave }

    private bool _unreadable;
    private bool _temporaryFolderReported;

    public string FilePath { get; }

    public FilePreferences(string directory)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    /// <summary>The file exists but could not be read, so flushes leave it alone.</summary>
    public bool IsHoldingBack => _unreadable;

    private void Load()
    {
        var result = Read(out string text, out string reason);
        if (result != ReadResult.Unreadable)
        {
            TakeIn(result, text, reason);
            return;
        }
        _unreadable = true;
        Log.Error($"Preferences file {FilePath} could not be read ({reason}); this run's changes are kept in memory and saved only once the file can be read again");
    }

    /// <summary>Applies a file that was read, or moves aside one that is not a save of ours.</summary>
    private void TakeIn(ReadResult result, string text, string reason)
    {
        if (result == ReadResult.Read)
        {
            if (!TryApply(text, out string error)) MoveAside($"did not parse ({error})");
        }
        else if (result == ReadResult.NotASave) MoveAside(reason);
    }

    private ReadResult Read(out string text, out string reason)
    {
        text = "";
        reason = "";
        if (Directory.Exists(FilePath))
        {
            reason = "is a folder, not a file";
            return ReadResult.NotASave;
        }
        if (!File.Exists(FilePath)) return ReadResult.Missing;
        try
        {
            using var stream = OpenForReading(FilePath);
            // Pipes, sockets and terminals do not seek; a regular file does.
            if (!stream.CanSeek)
            {
                reason = "is not a regular file";
                return ReadResult.NotASave;
            }
            using var bytes = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                bytes.Write(buffer, 0, n);
                if (bytes.Length > MaxFileBytes)
                {
                    reason = $"is larger than {MaxFileBytes / (1024 * 1024)} MB";
                    return ReadResult.NotASave;
                }
            }
            text = System.Text.Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
            return ReadResult.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return ReadResult.Unreadable;
        }
    }

    /// <summary>Reads the entries it can; false (and nothing applied) when the text is not a JSON object.</summary>
    private bool TryApply(string text, out string error)
    {
        error = "";
        JObject obj;
        try { obj = JObject.Parse(text); }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        foreach (var p in obj.Properties())
        {
            var value = p.Value;
            if (value.Type == JTokenType.String) Values[p.Name] = (string)value!;
            else if (value.Type == JTokenType.Integer)
            {
                // Newtonsoft keeps numbers past the 64-bit range as BigInteger; only an int is ours.
                if (value is JValue { Value: long l } && l >= int.MinValue && l <= int.MaxValue) Values[p.Name] = (int)l;
                else Log.Warning($"Preferences entry \"{p.Name}\" holds {value.ToString(Formatting.None)}, which does not fit a whole number; skipped");
            }
            else Log.Warning($"Preferences entry \"{p.Name}\" holds {DescribeShape(value.Type)}, not a text or a whole number; skipped");
        }
        return true;
    }

    private static string DescribeShape(JTokenType type) => type switch
    {
        JTokenType.Object => "an object",
        JTokenType.Array => "a list",
        JTokenType.Float => "a fraction",
        JTokenType.Boolean => "a true/false value",
        JTokenType.Null => "null",
        _ => type.ToString(),
    };

    private void MoveAside(string reason)
    {
        string aside = BackupPath();
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It cannot be moved, so it must not be written over either.
            _unreadable = true;
            Log.Error($"Preferences file {FilePath} {reason} and could not be moved aside ({e.Message}); this run's changes are kept in memory and saved only once the file can be read again");
            return;
        }
        Log.Warning($"Preferences file {FilePath} {reason} and was moved to {aside}; starting empty");
    }

    /// <summary>A backup name no earlier backup holds, even for two in the same second.</summary>
    private string BackupPath()
    {
        string stem = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = stem;
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return path;
    }

    public override void Flush()
    {
        base.Flush();
        if (_unreadable && !TryRecover()) return;

        var obj = new JObject();
        foreach (var (k, v) in Values)
            obj[k] = v is int i ? new JValue(i) : new JValue((string)v);
        string tmp = TemporaryPath();
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(obj.ToString(Formatting.Indented));
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not end the game; the previous file is still whole.
            Log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The file could not be read at start: once it can, its records are taken in under this run's own,
    /// so the save that follows loses neither.
    /// </summary>
    private bool TryRecover()
    {
        var result = Read(out string text, out string reason);
        if (result == ReadResult.Unreadable) return false;
        var mine = new Dictionary<string, object>(Values, StringComparer.Ordinal);
        _unreadable = false;
        TakeIn(result, text, reason);
        if (_unreadable) return false;
        foreach (var (k, v) in mine) Values[k] = v;
        Log.Info($"Preferences file {FilePath} can be read again; saving");
        return true;
    }

    /// <summary>The temporary file's path; a folder left in its place is removed or stepped around.</summary>
    private string TemporaryPath()
    {
        string tmp = FilePath + ".tmp";
        if (!Directory.Exists(tmp)) return tmp;
        try
        {
            Directory.Delete(tmp);
            Log.Warning($"Preferences temporary path {tmp} was a folder and was removed");
            return tmp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string beside = FilePath + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!_temporaryFolderReported)
                Log.Warning($"Preferences temporary path {tmp} is a folder that cannot be removed ({e.Message}); saving through {beside}");
            _temporaryFolderReported = true;
            return beside;
        }
    }

    /// <summary>
    /// Opens without waiting: a plain open of a named pipe blocks until something writes to it, which would
    /// hang the game at start.
    /// </summary>
    private static FileStream OpenForReading(string path)
    {
        int flags = OperatingSystem.IsLinux() ? LinuxReadNonBlocking : OperatingSystem.IsMacOS() ? MacReadNonBlocking : -1;
        if (flags < 0) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        int fd = open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
            throw errno switch
            {
                2 => new FileNotFoundException(message, path),
                1 or 13 => new UnauthorizedAccessException(message),
                _ => new IOException(message, errno),
            };
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int LinuxReadNonBlocking = 0x800 | 0x80000;
    private const int MacReadNonBlocking = 0x4 | 0x1000000;

    // A plain import: the engine builds without unsafe code, which the generated import would need.
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}

/// <summary>The current runtime's preferences store.</summary>
public static class Preferences
{
    private static IPreferencesStore S => EngineRuntime.Current.Preferences;
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Flush() => S.Flush();
}
