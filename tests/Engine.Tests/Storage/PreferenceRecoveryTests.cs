/*
 * Checks how a store opens when its files are damaged, unreadable, missing or left over from an
 * interrupted save. Most tests call MakeStoreWithBackup for a main file with n = 2 and a last good
 * copy with n = 1, spoil one or both, and open the store again. The value of n then shows which
 * file was used: 1 means the copy. The log scope is opened after the setup, so it captures only
 * what the reopening reports.
 */
using System.Text;

namespace Engine.Tests.Storage;

public class PreferenceRecoveryTests
{
    /// <summary>A store whose main file holds n = 2 and whose last good copy holds n = 1.</summary>
    private static string MakeStoreWithBackup(TestFolder folder)
    {
        string path = folder.File("prefs.json");
        using var store = new PreferenceStore(path);
        store.SetInt("n", 1);
        store.SetString("name", "first");
        // The second save turns this first file into the last good copy. The name is "first" in
        // both files, so only n tells them apart. The store is disposed on return, leaving callers
        // free to overwrite the files.
        store.Save();
        store.SetInt("n", 2);
        store.Save();
        return path;
    }

    private static byte[] Truncated()
    {
        // The text is 70 bytes long, so the cut keeps 35 and ends inside "float", just after a
        // complete int section. A lenient reader could still find n = 2 there, but the test
        // expects 1 from the copy: a damaged file is refused as a whole.
        var good = Encoding.UTF8.GetBytes("{\"format\":1,\"int\":{\"n\":2,\"m\":3},\"float\":{},\"string\":{\"name\":\"second\"}}");
        return good[..(good.Length / 2)];
    }

    /// <summary>
    /// Several entries are valid JSON and fail only on the store's own rules, such as a missing
    /// format or a key in two sections. The number 4294967296 is 2 to the power 32, which would
    /// wrap to 0 in an int, and 1e39 lies above the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated", Truncated() },
        { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x80, 0x7B, 0x22 } },
        { "empty", Array.Empty<byte>() },
        { "only spaces", Encoding.UTF8.GetBytes("   \n") },
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "a bare string", Encoding.UTF8.GetBytes("\"prefs\"") },
        { "no format", Encoding.UTF8.GetBytes("{\"int\":{\"n\":5}}") },
        { "unknown format", Encoding.UTF8.GetBytes("{\"format\":7,\"int\":{\"n\":5}}") },
        { "int holding text", Encoding.UTF8.GetBytes("{\"format\":1,\"int\":{\"n\":\"5\"}}") },
        { "int holding a fraction", Encoding.UTF8.GetBytes("{\"format\":1,\"int\":{\"n\":5.5}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"format\":1,\"int\":{\"n\":4294967296}}") },
        { "float out of range", Encoding.UTF8.GetBytes("{\"format\":1,\"float\":{\"f\":1e39}}") },
        { "section not an object", Encoding.UTF8.GetBytes("{\"format\":1,\"string\":[\"a\"]}") },
        { "one key in two kinds", Encoding.UTF8.GetBytes("{\"format\":1,\"int\":{\"n\":5},\"string\":{\"n\":\"x\"}}") },
        { "invalid UTF-8 in a string", [.. "{\"format\":1,\"string\":{\"s\":\""u8, 0xC3, 0x28, .. "\"}}"u8] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_main_file_is_set_aside_and_the_last_good_copy_is_used(string what, byte[] damaged)
    {
        using var folder = new TestFolder();
        string path = MakeStoreWithBackup(folder);
        File.WriteAllBytes(path, damaged);
        using var log = new LogScope();

        using var store = new PreferenceStore(path);

        Assert.True(store.GetInt("n") == 1, $"{what}: expected the backup's value");
        Assert.Equal("first", store.GetString("name"));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        // The damaged bytes must be kept unchanged, so setting aside has to be a move or an exact
        // copy.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(log.Errors, l => l.Text.Contains("damaged") && l.Text.Contains(Path.GetFileName(aside)));
        Assert.Contains(log.Errors, l => l.Text.Contains("last good copy"));

        // The main file is rebuilt from the recovered values without waiting for a change.
        store.Save();
        // Opened while the first store is still alive, so the value must come from the rebuilt
        // file that Save has just written.
        using var reopened = new PreferenceStore(path);
        Assert.Equal(1, reopened.GetInt("n"));
    }

    [Fact]
    public void A_main_file_that_cannot_be_read_is_set_aside_too()
    {
        using var folder = new TestFolder();
        string path = MakeStoreWithBackup(folder);
        File.Delete(path);
        // File.Exists is false for a folder, yet this must count as damage and not as a missing
        // file, which would log a mere warning. The folder itself is moved aside, hence
        // GetDirectories below.
        Directory.CreateDirectory(path); // a folder where the file should be
        using var log = new LogScope();

        using var store = new PreferenceStore(path);

        Assert.Equal(1, store.GetInt("n"));
        Assert.Single(Directory.GetDirectories(folder.Path, "prefs.json.damaged-*"));
        Assert.Contains(log.Errors, l => l.Text.Contains("damaged"));
    }

    [Fact]
    public void When_both_files_are_bad_the_store_starts_empty_and_keeps_both_aside()
    {
        using var folder = new TestFolder();
        string path = MakeStoreWithBackup(folder);
        File.WriteAllText(path, "{\"format\":1,");
        File.WriteAllText(path + ".bak", "not json");
        using var log = new LogScope();

        using var store = new PreferenceStore(path);

        Assert.Empty(store.Keys);
        // This pattern does not match the set-aside copy, whose name has .bak before .damaged, so
        // each file is checked separately.
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        var bakAside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.bak.damaged-*"));
        Assert.Equal("not json", File.ReadAllText(bakAside));
        Assert.Contains(log.Errors, l => l.Text.Contains("starting with empty preferences"));

        // Starting empty must not wipe what was set aside.
        store.SetInt("fresh", 1);
        store.Save();
        // One from the main file and one from the copy: the new save neither removes them nor adds
        // a third.
        Assert.Equal(2, Directory.GetFiles(folder.Path, "*.damaged-*").Length);
    }

    [Fact]
    public void A_missing_main_file_with_a_backup_uses_the_backup_with_a_warning()
    {
        // A crash between the two renames of a save leaves exactly this.
        using var folder = new TestFolder();
        string path = MakeStoreWithBackup(folder);
        File.Delete(path);
        using var log = new LogScope();

        using var store = new PreferenceStore(path);

        Assert.Equal(1, store.GetInt("n"));
        // Unlike damage, a missing main file is an expected state after a crash, so it must not be
        // logged as an error.
        Assert.Empty(log.Errors);
        Assert.True(log.Capture.Contains("missing", LogLevel.Warning));
    }

    [Fact]
    public void A_first_start_is_quiet_and_leftover_temporary_files_are_removed()
    {
        using var folder = new TestFolder();
        string leftover = folder.File(".~prefs.json.1234abcd.tmp");
        // Holds an unfinished n, so an empty store below also shows that temporary files are not
        // used for recovery.
        File.WriteAllText(leftover, "{\"format\":1,\"int\":{\"n\":");
        using var log = new LogScope();

        using var store = new PreferenceStore(folder.File("prefs.json"));

        Assert.Empty(store.Keys);
        // Not even an information line is allowed when there is neither a main file nor a copy.
        Assert.Empty(log.Capture.Lines);
        Assert.False(File.Exists(leftover));
    }
}
