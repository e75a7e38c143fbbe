using System.Text;

namespace Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>The data folder sits inside an outer folder, so a write that escapes it can be seen.</summary>
    private sealed class Fixture : IDisposable
    {
        public TestFolder Outer { get; } = new();
        public DataFolder Data { get; }
        public LogScope Log { get; } = new();

        public Fixture() { Data = new DataFolder(Outer.File("data")); }

        public string[] EverythingUnderOuter() =>
            Directory.EnumerateFileSystemEntries(Outer.Path, "*", SearchOption.AllDirectories)
                .Select(p => Path.GetRelativePath(Outer.Path, p)).Order(StringComparer.Ordinal).ToArray();

        public void Dispose() { Log.Dispose(); Outer.Dispose(); }
    }

    public static TheoryData<string, string> RefusedNames => new()
    {
        { "parent", "../x" },
        { "parent of the outer folder", "../../x" },
        { "climbing back out", "a/../../b" },
        { "climbing inside", "a/../b" },
        { "absolute", "/tmp/x" },
        { "backslash", "a\\b" },
        { "windows parent", "..\\x" },
        { "control character", "\u0001" },
        { "newline", "a\nb" },
        { "nul", "a\0b" },
        { "empty", "" },
        { "dot", "." },
        { "dot segment", "a/./b" },
        { "empty segment", "a//b" },
        { "trailing slash", "a/" },
        { "segment over 255 bytes", new string('s', 256) },
        { "segment over 255 bytes in UTF-8", new string('é', 128) },
        { "name over 1024 characters", string.Join("/", Enumerable.Repeat(new string('n', 200), 6)) },
        { "temporary-file name", ".~icon.png.1234abcd.tmp" },
    };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void Refused_names_fail_every_operation_and_write_nothing_anywhere(string what, string name) =>
        AssertRefusedEverywhere(what, name);

    [Fact]
    public void A_name_that_is_not_valid_text_is_refused()
    {
        // Kept out of the table: the test runner's data transfer would repair the lone surrogate.
        AssertRefusedEverywhere("lone surrogate", "a\uD800b");
    }

    private static void AssertRefusedEverywhere(string what, string name)
    {
        using var f = new Fixture();
        Directory.CreateDirectory(f.Outer.File("data/a"));

        Assert.Null(f.Data.Resolve(name));
        Assert.False(f.Data.WriteText(name, "escaped"), what);
        Assert.False(f.Data.WriteBytes(name, [1, 2, 3]), what);
        Assert.Null(f.Data.ReadText(name));
        Assert.Null(f.Data.ReadBytes(name));
        Assert.False(f.Data.Exists(name));
        Assert.False(f.Data.Delete(name));

        Assert.Equal(new[] { "data", Path.Combine("data", "a") }, f.EverythingUnderOuter());
        Assert.True(f.Log.Capture.Contains("refused the name", LogLevel.Warning), what);
    }

    [Fact]
    public void A_system_path_is_refused_for_reading()
    {
        using var f = new Fixture();
        Assert.Null(f.Data.Resolve("/etc/passwd"));
        Assert.Null(f.Data.ReadText("/etc/passwd"));
        Assert.False(f.Data.Exists("/etc/passwd"));
    }

    [Theory]
    [InlineData("Lumeno_SelfCrossPromo.json")]
    [InlineData("icons/MoreAppIcon_0.png")]
    [InlineData("deep/er/and/deeper/file")]
    [InlineData("name with spaces.txt")]
    [InlineData("ünïcödé 😀.json")]
    [InlineData("..hidden")]
    [InlineData("a..b")]
    public void Allowed_names_round_trip_and_are_listed(string name)
    {
        using var f = new Fixture();
        var bytes = Encoding.UTF8.GetBytes("payload for " + name);

        Assert.True(f.Data.WriteBytes(name, bytes));
        Assert.True(f.Data.Exists(name));
        Assert.Equal(bytes, f.Data.ReadBytes(name));
        Assert.Equal("payload for " + name, f.Data.ReadText(name));
        Assert.Equal(Path.Combine(f.Data.Root, name), f.Data.Resolve(name));
        string folder = name.Contains('/') ? name[..name.LastIndexOf('/')] : "";
        Assert.Contains(name, f.Data.List(folder));

        Assert.True(f.Data.Delete(name));
        Assert.False(f.Data.Exists(name));
        Assert.True(f.Data.Delete(name)); // already gone is not a failure
        Assert.Empty(f.Log.Capture.Lines);
    }

    [Fact]
    public void The_longest_allowed_segment_and_name_are_accepted()
    {
        using var f = new Fixture();
        Assert.NotNull(f.Data.Resolve(new string('s', 255)));
        Assert.NotNull(f.Data.Resolve(string.Join("/", Enumerable.Repeat(new string('n', 203), 5)) + "/ab"));
    }

    [Fact]
    public void Links_that_lead_out_of_the_folder_are_refused()
    {
        using var f = new Fixture();
        Directory.CreateDirectory(f.Outer.File("outside"));
        File.WriteAllText(f.Outer.File("outside/secret"), "secret");
        Directory.CreateSymbolicLink(f.Outer.File("data/dirlink"), f.Outer.File("outside"));
        File.CreateSymbolicLink(f.Outer.File("data/filelink"), f.Outer.File("outside/secret"));

        Assert.False(f.Data.WriteText("dirlink/new", "x"));
        Assert.Null(f.Data.ReadText("dirlink/secret"));
        Assert.Null(f.Data.ReadText("filelink"));
        Assert.False(f.Data.WriteText("filelink", "overwritten"));

        Assert.Equal(new[] { "secret" }, Directory.GetFiles(f.Outer.File("outside")).Select(Path.GetFileName));
        Assert.Equal("secret", File.ReadAllText(f.Outer.File("outside/secret")));
        Assert.DoesNotContain("filelink", f.Data.List());
    }

    [Fact]
    public void Reads_are_capped_and_a_file_over_the_cap_is_not_read()
    {
        using var f = new Fixture();
        f.Data.WriteBytes("blob", new byte[11]);

        Assert.Null(f.Data.ReadBytes("blob", maxBytes: 10));
        Assert.Null(f.Data.ReadText("blob", maxBytes: 10));
        Assert.True(f.Log.Capture.Contains("over the limit", LogLevel.Warning));
        Assert.Equal(11, f.Data.ReadBytes("blob", maxBytes: 11)!.Length);
        Assert.Null(f.Data.ReadBytes("missing"));
    }

    [Fact]
    public void Writes_replace_whole_files_and_leave_no_temporary_files()
    {
        using var f = new Fixture();
        Assert.True(f.Data.WriteText("cache.json", new string('x', 100_000)));
        Assert.True(f.Data.WriteText("cache.json", "short"));

        Assert.Equal("short", f.Data.ReadText("cache.json"));
        Assert.Equal(new[] { "cache.json" }, Directory.GetFileSystemEntries(f.Data.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void List_gives_the_files_of_one_folder_as_usable_names_without_unfinished_writes()
    {
        using var f = new Fixture();
        f.Data.WriteText("b.txt", "b");
        f.Data.WriteText("a.txt", "a");
        f.Data.WriteText("icons/1.png", "1");
        File.WriteAllText(Path.Combine(f.Data.Root, ".~a.txt.0badf00d.tmp"), "half");

        Assert.Equal(new[] { "a.txt", "b.txt" }, f.Data.List());
        Assert.Equal(new[] { "icons/1.png" }, f.Data.List("icons"));
        Assert.Equal(new[] { "icons/1.png" }, f.Data.List("icons/"));
        Assert.Equal("1", f.Data.ReadText(f.Data.List("icons")[0]));
        Assert.Empty(f.Data.List("missing"));
        Assert.Empty(f.Data.List("../"));
    }

    [Fact]
    public void File_system_failures_return_false_or_null_with_a_log_line()
    {
        using var f = new Fixture();
        Directory.CreateDirectory(Path.Combine(f.Data.Root, "folder"));
        f.Data.WriteText("plain", "x");

        Assert.False(f.Data.WriteText("folder", "x"));        // a folder has that name
        Assert.False(f.Data.WriteText("plain/child", "x"));   // a file stands where a folder must be
        Assert.Null(f.Data.ReadText("folder"));
        Assert.False(f.Data.Delete("folder"));
        Assert.False(f.Data.WriteText("x", null!));

        Assert.True(Directory.Exists(Path.Combine(f.Data.Root, "folder")));
        Assert.Equal("x", f.Data.ReadText("plain"));
        Assert.True(f.Log.Capture.Lines.Count(l => l.Level != LogLevel.Info) >= 4);
    }

    [Fact]
    public void The_runtime_offers_the_data_folder_of_its_host()
    {
        using var folder = new TestFolder();
        using var host = new HeadlessHost(dataPath: folder.Path);
        Assert.True(DataFolder.Current.WriteText("Lumeno_MoreApps.json", "{}"));
        Assert.Equal("{}", File.ReadAllText(folder.File("Lumeno_MoreApps.json")));
    }
}
