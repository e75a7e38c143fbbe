using System.Diagnostics;
using Engine.Tests.Storage;

namespace Engine.Tests.Services;

public class LinkTests
{
    private const string StoreLink = "https://play.google.com/store/apps/details?id=com.corvant.policechase";

    [Theory]
    [InlineData(StoreLink, true)]
    [InlineData("https://PLAY.google.com/store/apps/developer?id=Corvant", true)]
    [InlineData("https://play.google.com:443/x", true)]
    [InlineData("http://play.google.com/store", false)]
    [InlineData("https://evil.example/store", false)]
    [InlineData("https://play.google.com.evil.example/", false)]
    [InlineData("https://user:secret@play.google.com/", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("intent://x#Intent;end", false)]
    [InlineData("//play.google.com/store", false)]
    [InlineData("not a link", false)]
    [InlineData("", false)]
    [InlineData("https://play.google.com/\nsecond line", false)]
    public void The_store_policy_allows_only_https_links_to_its_hosts(string url, bool allowed)
    {
        var policy = new LinkPolicy("play.google.com");
        Assert.Equal(allowed, policy.Allows(url));
    }

    [Fact]
    public void Without_hosts_the_policy_allows_any_https_host_but_nothing_else()
    {
        Assert.True(LinkPolicy.AnyHttpsHost.Allows("https://corvant.example/privacy"));
        Assert.False(LinkPolicy.AnyHttpsHost.Allows("http://corvant.example/privacy"));
        Assert.False(LinkPolicy.AnyHttpsHost.Allows("https://x.example/" + new string('a', LinkPolicy.MaxLinkLength)));
    }

    [Fact]
    public void The_headless_opener_records_allowed_links_and_refuses_others_with_a_warning()
    {
        var opener = new RecordingLinkOpener(new LinkPolicy("play.google.com"));
        using var host = new HeadlessHost();
        host.Runtime.Links = opener;

        Assert.True(Links.Open(StoreLink));
        Assert.False(Links.Open("http://play.google.com/store?id=SECRET"));
        Assert.False(Links.Open("https://evil.example/?id=SECRET"));

        Assert.Equal(new[] { StoreLink }, opener.Opened);
        Assert.Equal(2, opener.Refused.Count);
        Assert.Equal(2, host.LogCapture!.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("refused")));
        Assert.DoesNotContain(host.LogCapture.Texts, t => t.Contains("SECRET"));
    }

    [Fact]
    public void The_default_headless_opener_refuses_non_https_links()
    {
        using var host = new HeadlessHost();
        Assert.False(Links.Open("javascript:alert(1)"));
        Assert.True(Links.Open("https://corvant.example/privacy"));
        var opener = Assert.IsType<RecordingLinkOpener>(host.Runtime.Links);
        Assert.Equal(new[] { "https://corvant.example/privacy" }, opener.Opened);
    }

    /// <summary>A stand-in for xdg-open that writes how many arguments it got, and each one, to a file.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string FakeOpener(TestFolder folder)
    {
        string script = folder.File("fake-open");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{folder.File("args.txt")}.part'\nmv '{folder.File("args.txt")}.part' '{folder.File("args.txt")}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    private static string[] WaitForArgs(TestFolder folder)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(folder.File("args.txt")) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        return File.ReadAllLines(folder.File("args.txt"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_system_opener_hands_the_link_over_as_one_argument_without_a_shell()
    {
        using var folder = new TestFolder();
        string marker = folder.File("pwned");
        string link = $"https://play.google.com/store/apps/details?id=a;touch$IFS{marker}&b=$(touch${{IFS}}{marker})|x";
        var opener = new SystemLinkOpener(new LinkPolicy("play.google.com"), FakeOpener(folder));

        Assert.True(opener.Open(link));

        var args = WaitForArgs(folder);
        Assert.Equal("1", args[0]);
        Assert.Equal(new Uri(link).AbsoluteUri, args[1]);
        Assert.False(File.Exists(marker));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_system_opener_never_starts_for_a_refused_link_and_reports_a_missing_program()
    {
        using var folder = new TestFolder();
        using var log = new LogScope();
        var opener = new SystemLinkOpener(new LinkPolicy("play.google.com"), FakeOpener(folder));

        Assert.False(opener.Open("https://evil.example/"));
        Thread.Sleep(100);
        Assert.False(File.Exists(folder.File("args.txt")));

        var missing = new SystemLinkOpener(command: folder.File("no-such-program"));
        Assert.False(missing.Open("https://corvant.example/"));
        Assert.True(log.Capture.Contains("could not be opened", LogLevel.Error));
    }
}
