/*
 * Checks FilePreferences against a real folder: a test changes one store, flushes it, then opens
 * another on the same folder to see what reached the disk. Damage is staged by planting things at
 * the save path or at its ".tmp" neighbour. A planted save file must be there before the store is
 * constructed, because the constructor reads it. Tests that look at log lines create the
 * HeadlessHost before the store, since its LogSink collects what the store reports. Cases built on
 * Linux devices or pipes return early, and so pass, where those do not exist.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder. The field
    /// only names the path; a test that plants a file must create the folder first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ks-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// DirectoryNotFoundException derives from IOException, so a test that returned before the
    /// folder was made still ends cleanly.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Values_survive_a_restart_only_after_a_flush()
    {
        var a = new FilePreferences(_dir);
        a.SetString("MapProgress", "{\"currentLvl\":4}");
        a.SetInt("Tutor_10", 1);
        // Values set so far live only in the memory of the first store, so a second store on the
        // folder must not see them.
        Assert.False(new FilePreferences(_dir).HasKey("MapProgress"));
        a.Flush();
        var b = new FilePreferences(_dir);
        Assert.Equal("{\"currentLvl\":4}", b.GetString("MapProgress"));
        Assert.Equal(1, b.GetInt("Tutor_10"));
        Assert.Equal("fallback", b.GetString("missing", "fallback"));
        Assert.Equal("", b.GetString("Tutor_10")); // an integer is not a text
        // A deletion is held in memory like a write, and needs its own flush before another store
        // misses the key.
        b.DeleteKey("Tutor_10");
        b.Flush();
        Assert.False(new FilePreferences(_dir).HasKey("Tutor_10"));
    }

    [Fact]
    public void Flush_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var a = new FilePreferences(_dir);
        // The long value comes first on purpose of the check: writing "short" over it in place
        // would leave a tail of x characters behind and the file would no longer parse.
        a.SetString("k", new string('x', 10_000));
        a.Flush();
        a.SetString("k", "short");
        a.Flush();
        Assert.Equal(new[] { FilePreferences.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal("short", new FilePreferences(_dir).GetString("k"));
    }

    [Fact]
    public void A_file_that_does_not_parse_is_moved_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(_dir);
        // The JSON stops inside a string value, as a write cut off half-way would leave it.
        File.WriteAllText(Path.Combine(_dir, FilePreferences.FileName), "{\"MapProgress\": \"{\\\"curr");
        var host = new HeadlessHost();
        var store = new FilePreferences(_dir);
        Assert.False(store.HasKey("MapProgress"));
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("moved"));
        // The damaged text is kept under a new name rather than deleted, which also frees the save
        // path for the flush below.
        Assert.Single(Directory.GetFiles(_dir, FilePreferences.FileName + ".corrupt-*"));
        store.SetInt("x", 2);
        store.Flush();
        Assert.Equal(2, new FilePreferences(_dir).GetInt("x"));
    }

    [Fact]
    public void A_save_that_cannot_finish_leaves_the_previous_file_whole()
    {
        var host = new HeadlessHost();
        var a = new FilePreferences(_dir);
        a.SetString("MapProgress", "{\"currentLvl\":2}");
        a.Flush();
        // The temporary file leads to /dev/full, so the write fails half-way as it does on a full disk.
        if (!File.Exists("/dev/full")) return;
        // Planted only after the first flush, so a complete file with level 2 already exists when
        // the next save fails.
        File.CreateSymbolicLink(a.FilePath + ".tmp", "/dev/full");
        a.SetString("MapProgress", "{\"currentLvl\":3}");
        // A failed save does not throw; the caller learns of it only through the Error entry, and
        // the old file still says level 2.
        a.Flush();
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved"));
        Assert.Equal("{\"currentLvl\":2}", new FilePreferences(_dir).GetString("MapProgress"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_replaced()
    {
        var a = new FilePreferences(_dir);
        a.SetInt("Tutor_10", 1);
        a.Flush();
        // The leftover disagrees with the real file (0 against 1) and is also cut short, so
        // reading 1 below shows that it was not used.
        File.WriteAllText(a.FilePath + ".tmp", "{\"Tutor_10\": 0, \"Tutor_");
        var b = new FilePreferences(_dir);
        Assert.Equal(1, b.GetInt("Tutor_10"));
        b.SetInt("Tutor_20", 1);
        b.Flush();
        // The listing holds the save file alone, so the flush has also used up or removed the
        // leftover.
        Assert.Equal(new[] { FilePreferences.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(1, new FilePreferences(_dir).GetInt("Tutor_20"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\saves")]
    [InlineData("preferences.json")]
    [InlineData("")]
    public void Keys_never_become_paths(string key)
    {
        // A key is only an entry name inside the one save file. Joined to the folder, "../outside"
        // would land beside _dir and "a/b" would need a subfolder, so both places are checked, and
        // the value must still come back under the unchanged key.
        var a = new FilePreferences(_dir);
        a.SetString(key, "v");
        a.Flush();
        Assert.Equal(new[] { FilePreferences.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(Directory.GetDirectories(_dir));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_dir)!, "outside")));
        Assert.Equal("v", new FilePreferences(_dir).GetString(key));
    }

    /// <summary>
    /// Gives the save path without a store, for tests that must plant something there before the
    /// constructor runs.
    /// </summary>
    private string SavePath => Path.Combine(_dir, FilePreferences.FileName);

    /// <summary>
    /// Lists entries of whatever kind, so a pipe or link that was moved aside counts as a backup
    /// too.
    /// </summary>
    private string[] Backups() => Directory.GetFileSystemEntries(_dir, FilePreferences.FileName + ".corrupt-*");

    [Fact]
    public void Two_corrupt_files_in_one_second_get_two_backups()
    {
        Directory.CreateDirectory(_dir);
        _ = new HeadlessHost();
        File.WriteAllText(SavePath, "{ first");
        _ = new FilePreferences(_dir);
        File.WriteAllText(SavePath, "{ second");
        // The two openings normally fall within the same second, so a backup name made from the
        // time alone would collide and one text would be lost. The texts are sorted before
        // comparing because a directory listing promises no order.
        _ = new FilePreferences(_dir);
        var kept = Backups().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "{ first", "{ second" }, kept);
    }

    [Fact]
    public void An_entry_that_does_not_fit_or_has_the_wrong_shape_is_logged_by_key_and_the_rest_kept()
    {
        Directory.CreateDirectory(_dir);
        // An int ends at 2147483647, so 3000000000 does not fit and would wrap to -1294967296;
        // "Huge" does not even fit 64 bits. The other bad entries are valid JSON but neither text
        // nor whole numbers.
        File.WriteAllText(SavePath, """
            {
              "MapProgress": "{\"currentLvl\":7}",
              "Huge": 99999999999999999999999,
              "Long": 3000000000,
              "Negative": -3000000000,
              "Object": { "a": 1 },
              "Number": 1.5,
              "Flag": true,
              "Nothing": null,
              "Tutor_10": 1
            }
            """);
        var host = new HeadlessHost();
        var store = new FilePreferences(_dir);

        Assert.Equal("{\"currentLvl\":7}", store.GetString("MapProgress"));
        Assert.Equal(1, store.GetInt("Tutor_10"));
        Assert.Equal(-1, store.GetInt("Long", -1)); // skipped, not wrapped to a negative number
        // The file parses as a whole, so it stays in place; only single entries are dropped.
        Assert.Empty(Backups());
        foreach (string key in new[] { "Huge", "Long", "Negative", "Object", "Number", "Flag", "Nothing" })
        {
            Assert.False(store.HasKey(key), key);
            Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{key}\""));
        }
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over_and_is_saved_to_once_readable()
    {
        Directory.CreateDirectory(_dir);
        // A link to itself cannot be opened by anyone, root included (as a file held by another program on Windows).
        File.CreateSymbolicLink(SavePath, FilePreferences.FileName);
        var host = new HeadlessHost();
        var store = new FilePreferences(_dir);
        store.SetInt("Tutor_10", 1);
        // Flushed twice so that the single Error entry below proves the failure is reported once
        // and not at each save.
        store.Flush();
        store.Flush();

        // While the content on disk is unknown the store keeps its changes in memory and does not
        // write. The unchanged link target shows that neither flush replaced the entry.
        Assert.True(store.IsHoldingBack);
        Assert.Equal(FilePreferences.FileName, new FileInfo(SavePath).LinkTarget);
        var errors = host.LogSink.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains(SavePath, errors[0].Message);

        // Readable again: its records are kept and this run's are added.
        File.Delete(SavePath);
        File.WriteAllText(SavePath, "{\"MapProgress\": \"{\\\"currentLvl\\\":5}\"}");
        // This flush reads the file that is now readable and merges: level 5 comes from disk,
        // Tutor_10 from the memory of the waiting store.
        store.Flush();
        var reopened = new FilePreferences(_dir);
        Assert.Equal("{\"currentLvl\":5}", reopened.GetString("MapProgress"));
        Assert.Equal(1, reopened.GetInt("Tutor_10"));
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_file_is_moved_aside_without_waiting()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        // Waiting for the command to exit makes sure the pipe exists before the store tries to
        // open it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", SavePath)) mkfifo.WaitForExit();
        var host = new HeadlessHost();
        // Without the non-blocking open this hangs; the task gives the test a way out.
        var store = await Task.Run(() => new FilePreferences(_dir)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Single(Backups());
        Assert.Contains(host.LogSink.Entries, e => e.Message.Contains("not a regular file"));
        // Moving the pipe away frees the path, so this save creates an ordinary file that can be
        // read back.
        store.SetInt("x", 1);
        store.Flush();
        Assert.Equal(1, new FilePreferences(_dir).GetInt("x"));
    }

    [Fact]
    public void A_file_past_the_size_cap_is_moved_aside_with_the_reason()
    {
        Directory.CreateDirectory(_dir);
        // SetLength reaches one byte past the cap without writing any content.
        using (var big = File.Create(SavePath)) big.SetLength(FilePreferences.MaxFileBytes + 1);
        var host = new HeadlessHost();
        var store = new FilePreferences(_dir);
        // An oversized file is settled at once by moving it aside, unlike an unreadable one, so
        // saving stays possible.
        Assert.False(store.IsHoldingBack);
        Assert.Single(Backups());
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("larger than 16 MB"));
    }

    [Fact]
    public void An_endless_device_behind_the_file_is_read_only_up_to_the_cap()
    {
        if (!File.Exists("/dev/zero")) return;
        Directory.CreateDirectory(_dir);
        // A device like this reports no length that shows its size, so the limit has to be
        // enforced while reading; a check of the length beforehand would let it through.
        File.CreateSymbolicLink(SavePath, "/dev/zero");
        var host = new HeadlessHost();
        var store = new FilePreferences(_dir);
        Assert.Contains(host.LogSink.Entries, e => e.Message.Contains("larger than 16 MB"));
        store.SetInt("x", 1);
        store.Flush();
        Assert.Equal(1, new FilePreferences(_dir).GetInt("x"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_left_as_the_temporary_file_does_not_block_saves(bool withContent)
    {
        var host = new HeadlessHost();
        var a = new FilePreferences(_dir);
        // Blocks the name the flush needs for its temporary file. The filled variant matters
        // because a plain, non-recursive delete removes only an empty folder.
        Directory.CreateDirectory(a.FilePath + ".tmp");
        if (withContent) File.WriteAllText(Path.Combine(a.FilePath + ".tmp", "x"), "x");
        a.SetInt("Tutor_10", 1);
        a.Flush();
        Assert.Equal(1, new FilePreferences(_dir).GetInt("Tutor_10"));
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(".tmp"));
        // Getting past the obstacle is worth a warning only, because the save itself succeeded.
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
