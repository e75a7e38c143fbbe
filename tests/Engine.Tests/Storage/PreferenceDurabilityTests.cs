/*
 * Checks when preference values get from memory to disk: by the background writer alone, when the
 * host ends, and while writes are made to fail. The tests change a store, wait or call Save, and
 * then judge the file itself, mostly through ReadFromDisk, since the live store would answer from
 * memory. The failure tests share one pattern: save a good file, block writing, confirm that old
 * bytes and new values both survive, then unblock and expect the write to succeed.
 */
using System.Diagnostics;

namespace Engine.Tests.Storage;

public class PreferenceDurabilityTests
{
    /// <summary>
    /// Opens a private copy, because opening a store can remove temporary files and set damaged
    /// files aside, which would disturb the live store's folder. Null means that the file or the
    /// key is not there yet.
    /// </summary>
    private static int? ReadFromDisk(string path, string key)
    {
        if (!File.Exists(path)) return null;
        using var copy = new TestFolder();
        File.Copy(path, copy.File("prefs.json"));
        using var store = new PreferenceStore(copy.File("prefs.json"));
        return store.HasKey(key) ? store.GetInt(key) : null;
    }

    [Fact]
    public void A_write_reaches_the_disk_within_a_second_without_Save()
    {
        using var folder = new TestFolder();
        string path = folder.File("prefs.json");
        using var store = new PreferenceStore(path);

        store.SetInt("Score", 41);
        store.SetInt("Score", 42);
        var clock = Stopwatch.StartNew();
        int? onDisk = null;
        // Polls instead of sleeping once, so the test ends as soon as 42 is on disk. Reading 41 is
        // allowed on the way, since the first value may be flushed by itself.
        while (clock.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            onDisk = ReadFromDisk(path, "Score");
            if (onDisk == 42) break;
            Thread.Sleep(20);
        }

        Assert.True(onDisk == 42, $"the value was not on disk after {clock.Elapsed.TotalSeconds:0.00} s");
        Assert.True(store.IsSaved);
    }

    [Fact]
    public void Through_the_runtime_the_store_is_saved_when_the_host_ends()
    {
        using var folder = new TestFolder();
        // The host must be disposed before the file is reopened: no Save is called here, so ending
        // the host is what has to write the values.
        using (var host = new HeadlessHost(dataPath: folder.Path))
        {
            Preferences.SetInt("levelnumber", 3);
            Preferences.SetString("Controller", "wheel");
            host.Step();
        }
        using var reopened = new PreferenceStore(folder.File("prefs.json"));
        Assert.Equal(3, reopened.GetInt("levelnumber"));
        Assert.Equal("wheel", reopened.GetString("Controller"));
    }

    [Fact]
    public void A_failing_write_keeps_the_old_file_logs_once_and_succeeds_when_the_fault_clears()
    {
        // A non-empty folder where the last good copy goes makes every replace fail, also for root.
        using var folder = new TestFolder();
        string path = folder.File("prefs.json");
        using var log = new LogScope();
        using var store = new PreferenceStore(path) { RetryDelay = TimeSpan.FromMilliseconds(50) };
        store.SetInt("n", 1);
        Assert.True(store.Save());
        string oldBytes = File.ReadAllText(path);
        // Works only after exactly one save: a second save would have left a file at the .bak
        // path, and creating a folder there would throw.
        Directory.CreateDirectory(path + ".bak/blocker");

        store.SetInt("n", 2);
        Assert.False(store.Save());
        Assert.False(store.Save());
        Thread.Sleep(300); // the background writer retries several times meanwhile

        Assert.True(store.IsWriteFailing);
        Assert.Equal(oldBytes, File.ReadAllText(path));
        Assert.Equal(2, store.GetInt("n"));
        // Two failed Save calls and the background retries, 50 ms apart during the 300 ms sleep,
        // together may log only one error.
        Assert.Single(log.Errors, l => l.Text.Contains("could not be written"));
        Assert.Empty(Directory.EnumerateFiles(folder.Path, "*.tmp", SearchOption.TopDirectoryOnly));

        Directory.Delete(path + ".bak", recursive: true);
        // Save is not called again, so only a background retry can clear the failure.
        var clock = Stopwatch.StartNew();
        while (store.IsWriteFailing && clock.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(10);

        Assert.False(store.IsWriteFailing);
        Assert.Equal(2, ReadFromDisk(path, "n"));
        Assert.True(log.Capture.Contains("again after earlier failures", LogLevel.Info));
    }

    [FactWhenPermissionsApply]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_keeps_the_old_file_and_the_values_in_memory()
    {
        using var folder = new TestFolder();
        string path = folder.File("prefs.json");
        using var log = new LogScope();
        using var store = new PreferenceStore(path) { RetryDelay = TimeSpan.FromMilliseconds(50) };
        store.SetInt("n", 1);
        Assert.True(store.Save());
        string oldBytes = File.ReadAllText(path);

        // Without write permission on the folder, Unix lets no file be created or renamed in it,
        // while existing files stay readable for the checks below.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            store.SetInt("n", 2);
            Assert.False(store.Save());
            Thread.Sleep(200);
            Assert.Equal(oldBytes, File.ReadAllText(path));
            Assert.Equal(2, store.GetInt("n"));
            Assert.Single(log.Errors, l => l.Text.Contains("could not be written"));
        }
        finally
        {
            // Restored in finally, so a failed assertion does not leave the folder locked; the
            // Save below also needs it writable.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Assert.True(store.Save());
        Assert.Equal(2, ReadFromDisk(path, "n"));
    }
}
