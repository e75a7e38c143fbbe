/*
 * Covers the everyday contract of the preference store: defaults, one kind per key, exact keys,
 * null handling, and values that survive a reopen unchanged. Each test has its own folder, so no
 * state passes between tests. Tests about memory use one store; tests about the file dispose the
 * first store, which writes pending changes, and read through a second one on the same path. The
 * last test does this after four threads have written at once.
 */
namespace Engine.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void Absent_keys_read_the_kind_defaults_or_the_given_default()
    {
        using var folder = new TestFolder();
        using var store = new PreferenceStore(folder.File("prefs.json"));

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal("", store.GetString("missing"));
        // The given default is only returned and not stored, as the HasKey check below confirms.
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.Equal("d", store.GetString("missing", "d"));
        Assert.False(store.HasKey("missing"));
    }

    [Fact]
    public void A_key_holds_one_kind_and_reading_another_kind_gives_the_default()
    {
        using var folder = new TestFolder();
        using var store = new PreferenceStore(folder.File("prefs.json"));

        store.SetInt("k", 5);
        Assert.Equal(5, store.GetInt("k"));
        // A value of another kind is neither converted nor reported as an error: the int 5 reads
        // as the caller's default of -1, not as 5.
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        Assert.Equal("none", store.GetString("k", "none"));

        store.SetString("k", "text");
        Assert.Equal("text", store.GetString("k"));
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(PreferenceKind.String, store.KindOf("k"));

        store.SetFloat("k", 1.5f);
        Assert.Equal(1.5f, store.GetFloat("k"));
        Assert.Equal("", store.GetString("k"));
        // Three writes of different kinds leave one key, so setting a kind replaces the old entry
        // instead of adding a second beside it.
        Assert.Equal(new[] { "k" }, store.Keys);
    }

    [Fact]
    public void Keys_are_exact_and_case_sensitive_and_delete_removes_them()
    {
        using var folder = new TestFolder();
        using var store = new PreferenceStore(folder.File("prefs.json"));

        store.SetInt("Score", 1);
        store.SetInt("score", 2);
        // The trailing space makes this a third key, so keys may not be trimmed.
        store.SetInt("Score ", 3);
        Assert.Equal(1, store.GetInt("Score"));
        Assert.Equal(2, store.GetInt("score"));
        Assert.Equal(3, store.GetInt("Score "));

        store.DeleteKey("score");
        Assert.False(store.HasKey("score"));
        Assert.True(store.HasKey("Score"));

        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.Equal(0, store.GetInt("Score"));
    }

    [Fact]
    public void A_null_string_is_stored_as_empty_and_a_null_key_is_ignored()
    {
        using var folder = new TestFolder();
        using var log = new LogScope();
        using var store = new PreferenceStore(folder.File("prefs.json"));

        store.SetString("s", null!);
        Assert.True(store.HasKey("s"));
        // The key exists with an empty value, so the caller's default must not be used.
        Assert.Equal("", store.GetString("s", "default"));

        // A null key must not throw in any of these calls: the write is dropped with a warning,
        // and the read returns its default.
        store.SetInt(null!, 1);
        Assert.False(store.HasKey(null!));
        Assert.Equal(4, store.GetInt(null!, 4));
        Assert.Equal(new[] { "s" }, store.Keys);
        Assert.True(log.Capture.Contains("without a key", LogLevel.Warning));
    }

    /// <summary>
    /// Values that a text format easily loses: the sign of -0, subnormals such as 1e-40, and NaN
    /// and the infinities, for which JSON has no number form. The literal 16777217 is 2 to the
    /// power 24 plus 1, which a float cannot hold, so the value tested is 16777216.
    /// </summary>
    public static TheoryData<float> ExactFloats => new()
    {
        0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 1e-40f, 16777217f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(ExactFloats))]
    public void Floats_survive_a_reopen_bit_for_bit(float value)
    {
        using var folder = new TestFolder();
        using (var store = new PreferenceStore(folder.File("prefs.json")))
            store.SetFloat("f", value);

        using var reopened = new PreferenceStore(folder.File("prefs.json"));
        // Compares bits because -0 and 0 are equal as floats. The default of 99 makes a lost key
        // fail, where the usual default of 0 would hide it for the value closest to zero.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 99f)));
    }

    [Fact]
    public void Every_kind_survives_dispose_and_reopen_and_deletions_stay_deleted()
    {
        using var folder = new TestFolder();
        string path = folder.File("prefs.json");
        // Used both as a value and as a key, so escaping has to work on either side of the colon.
        string awkward = "quote \" backslash \\ newline \n tab \t unicode ünï 😀 <tag>&";
        using (var store = new PreferenceStore(path))
        {
            store.SetInt("levelComplete", int.MaxValue);
            store.SetInt("negative", int.MinValue);
            store.SetFloat("volume", 0.75f);
            store.SetString("text", awkward);
            store.SetString("empty", "");
            store.SetInt(awkward, 9);
            store.SetInt("deleted", 1);
            store.Save();
            // Comes after the last Save, so only Dispose can bring the deletion to the file.
            store.DeleteKey("deleted");
        }

        using var reopened = new PreferenceStore(path);
        Assert.Equal(int.MaxValue, reopened.GetInt("levelComplete"));
        Assert.Equal(int.MinValue, reopened.GetInt("negative"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        Assert.Equal(awkward, reopened.GetString("text"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal(PreferenceKind.String, reopened.KindOf("empty"));
        Assert.Equal(9, reopened.GetInt(awkward));
        Assert.False(reopened.HasKey("deleted"));
    }

    [Fact]
    public void DeleteAll_reaches_the_file()
    {
        using var folder = new TestFolder();
        string path = folder.File("prefs.json");
        using (var store = new PreferenceStore(path))
        {
            store.SetInt("a", 1);
            store.Save();
            store.DeleteAll();
        }
        using var reopened = new PreferenceStore(path);
        Assert.Empty(reopened.Keys);
    }

    [Fact]
    public void Save_keeps_the_previous_file_as_the_last_good_copy()
    {
        using var folder = new TestFolder();
        string path = folder.File("prefs.json");
        using var store = new PreferenceStore(path);
        store.SetInt("n", 1);
        Assert.True(store.Save());
        store.SetInt("n", 2);
        Assert.True(store.Save());

        // The copy has the same format as the main file, so a store can open it directly by its
        // path.
        using var fromBackup = new PreferenceStore(path + ".bak");
        Assert.Equal(1, fromBackup.GetInt("n"));
        Assert.True(store.IsSaved);
        Assert.Empty(Directory.EnumerateFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void Writers_on_many_threads_lose_nothing()
    {
        using var folder = new TestFolder();
        string path = folder.File("prefs.json");
        // With no flush delay, background writes compete with the four threads and their own Save
        // calls as often as possible.
        using (var store = new PreferenceStore(path) { FlushDelay = TimeSpan.Zero })
        {
            var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
            {
                for (int i = 0; i < 2000; i++)
                {
                    // Each thread has its own 50 keys, and writes each one 40 times, so the final
                    // values do not depend on how the threads interleave.
                    store.SetInt($"t{t}.{i % 50}", i);
                    if (i % 3 == 0) store.SetString($"s{t}", "v" + i);
                    if (i % 500 == 0) store.Save();
                    // Reads a neighbour's key while that thread may be writing it. The value is
                    // ignored; the read is there to run against the writes.
                    _ = store.GetInt($"t{(t + 1) % 4}.0");
                }
            })).ToList();
            threads.ForEach(th => th.Start());
            // All threads must end before the block does, or they would write to a disposed store.
            threads.ForEach(th => th.Join());
        }

        using var reopened = new PreferenceStore(path);
        for (int t = 0; t < 4; t++)
        {
            // Key k is last written at i = 1950 + k, the final pass over the 50 keys. The string
            // is last written at the largest multiple of 3 below 2000, which is 1998.
            for (int k = 0; k < 50; k++) Assert.Equal(1950 + k, reopened.GetInt($"t{t}.{k}"));
            Assert.Equal("v1998", reopened.GetString($"s{t}"));
        }
    }
}
