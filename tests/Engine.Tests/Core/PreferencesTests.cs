using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ks-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Values_survive_a_restart_only_after_a_flush()
    {
        var a = new FilePreferences(_dir);
        a.SetString("MapProgress", "{\"currentLvl\":4}");
        a.SetInt("Tutor_10", 1);
        Assert.False(new FilePreferences(_dir).HasKey("MapProgress"));
        a.Flush();
        var b = new FilePreferences(_dir);
        Assert.Equal("{\"currentLvl\":4}", b.GetString("MapProgress"));
        Assert.Equal(1, b.GetInt("Tutor_10"));
        Assert.Equal("fallback", b.GetString("missing", "fallback"));
        Assert.Equal("", b.GetString("Tutor_10")); // an integer is not a text
        b.DeleteKey("Tutor_10");
        b.Flush();
        Assert.False(new FilePreferences(_dir).HasKey("Tutor_10"));
    }

    [Fact]
    public void Flush_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var a = new FilePreferences(_dir);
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
        File.WriteAllText(Path.Combine(_dir, FilePreferences.FileName), "{\"MapProgress\": \"{\\\"curr");
        var host = new HeadlessHost();
        var store = new FilePreferences(_dir);
        Assert.False(store.HasKey("MapProgress"));
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("moved"));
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
        // A folder in the temporary file's place makes the write fail half-way, as a full disk would.
        Directory.CreateDirectory(a.FilePath + ".tmp");
        a.SetString("MapProgress", "{\"currentLvl\":3}");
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
        File.WriteAllText(a.FilePath + ".tmp", "{\"Tutor_10\": 0, \"Tutor_");
        var b = new FilePreferences(_dir);
        Assert.Equal(1, b.GetInt("Tutor_10"));
        b.SetInt("Tutor_20", 1);
        b.Flush();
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
        var a = new FilePreferences(_dir);
        a.SetString(key, "v");
        a.Flush();
        Assert.Equal(new[] { FilePreferences.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(Directory.GetDirectories(_dir));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_dir)!, "outside")));
        Assert.Equal("v", new FilePreferences(_dir).GetString(key));
    }
}
