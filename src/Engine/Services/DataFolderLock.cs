namespace KitchenSiege.Engine;

public enum DataFolderLockResult { Held, InUse, Unavailable }

/// <summary>
/// Held for a whole run so that two copies of the game never share one data folder: each would overwrite the
/// other's saves, and the last writer would win. The operating system drops the lock when the process ends,
/// a crash included, so a stale lock file never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "KitchenSiege.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// <see cref="DataFolderLockResult.InUse"/> when another process holds the folder. A folder that cannot
    /// hold a lock file at all (read-only) is <see cref="DataFolderLockResult.Unavailable"/>: the run goes on
    /// unlocked, as its saves would fail safely anyway. <paramref name="problem"/> says why.
    /// </summary>
    public static DataFolderLockResult TryTake(string directory, out DataFolderLock? held, out string problem)
    {
        held = null;
        problem = "";
        string path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return DataFolderLockResult.Held;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            problem = $"data folder {directory} is in use by another copy of the game ({e.Message})";
            return DataFolderLockResult.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"data folder {directory} cannot be locked, running without the lock: {e.Message}";
            return DataFolderLockResult.Unavailable;
        }
    }

    // EWOULDBLOCK from flock (Linux 11, macOS 35); sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e)
        => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        try { _file.Dispose(); } catch (IOException) { }
    }
}
