namespace KitchenSiege.Engine;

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

    /// <summary>Null when another process holds the folder; <paramref name="problem"/> then says so.</summary>
    public static DataFolderLock? TryTake(string directory, out string problem)
    {
        problem = "";
        string path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(file);
        }
        catch (IOException e)
        {
            problem = $"data folder {directory} is in use by another copy of the game ({e.Message})";
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"data folder {directory} cannot be locked: {e.Message}";
        }
        return null;
    }

    public void Dispose()
    {
        try { _file.Dispose(); } catch (IOException) { }
    }
}
