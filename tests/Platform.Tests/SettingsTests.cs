using Engine;
using TestSupport;

namespace Platform.Tests;

public class SettingsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly HeadlessHost _host;

    public SettingsTests()
    {
        _host = new HeadlessHost(dataPath: _dir.Path);
    }

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void The_file_sets_values_and_the_environment_overrides_it()
    {
        File.WriteAllText(_dir.File(PlatformSettings.FileName),
            "{ \"remoteConfigUrl\": \"https://config.example.com/rc.json\", \"country\": \"DE\", \"analyticsBatchSize\": 5 }");
        var s = PlatformSettings.Load(_host.Runtime.DataFolder, Env(("POLICECHASE_COUNTRY", "fr"), ("POLICECHASE_HEAP_LIMIT_MB", "512")));
        Assert.Equal("https://config.example.com/rc.json", s.RemoteConfigUrl);
        Assert.Equal("fr", s.Country);
        Assert.Equal(5, s.AnalyticsBatchSize);
        Assert.Equal(512, s.HeapLimitMB);
        Assert.Equal("", s.AnalyticsUploadUrl);
    }

    [Theory]
    [InlineData("POLICECHASE_REMOTE_CONFIG_URL", "http://config.example.com/rc.json", "remoteConfigUrl")]
    [InlineData("POLICECHASE_REMOTE_CONFIG_URL", "ftp://127.0.0.1/rc.json", "remoteConfigUrl")]
    [InlineData("POLICECHASE_ANALYTICS_UPLOAD_URL", "https://user:secret@upload.example.com/", "analyticsUploadUrl")]
    [InlineData("POLICECHASE_ANALYTICS_UPLOAD_URL", "not a url", "analyticsUploadUrl")]
    [InlineData("POLICECHASE_COUNTRY", "deu", "country")]
    [InlineData("POLICECHASE_ANALYTICS_BATCH_SIZE", "0", "analyticsBatchSize")]
    [InlineData("POLICECHASE_ANALYTICS_BATCH_SIZE", "2.5", "analyticsBatchSize")]
    [InlineData("POLICECHASE_HEAP_LIMIT_MB", "lots", "heapLimitMB")]
    [InlineData("POLICECHASE_REMOTE_CONFIG_TIMEOUT_SECONDS", "-1", "remoteConfigTimeoutSeconds")]
    public void A_bad_value_is_logged_and_its_default_kept(string variable, string value, string setting)
    {
        var s = PlatformSettings.Load(_host.Runtime.DataFolder, Env((variable, value)));
        Assert.Equal(new PlatformSettings(), s);
        var line = _host.LogCapture!.Lines.Single(l => l.Text.StartsWith($"Platform settings: {setting} = "));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.DoesNotContain("secret", line.Text);
    }

    [Fact]
    public void Plain_http_is_accepted_for_this_machine_only()
    {
        var s = PlatformSettings.Load(null, Env(("POLICECHASE_REMOTE_CONFIG_URL", "http://127.0.0.1:8080/rc.json")));
        Assert.Equal("http://127.0.0.1:8080/rc.json", s.RemoteConfigUrl);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1]")]
    public void A_broken_file_gives_the_defaults_with_a_warning(string content)
    {
        File.WriteAllText(_dir.File(PlatformSettings.FileName), content);
        Assert.Equal(new PlatformSettings(), PlatformSettings.Load(_host.Runtime.DataFolder, Env()));
        Assert.True(_host.LogCapture!.Contains("Platform settings: platform-settings.json is not", LogLevel.Warning));
    }

    [Fact]
    public void An_unknown_setting_is_reported()
    {
        File.WriteAllText(_dir.File(PlatformSettings.FileName), "{ \"remoteConfigURL\": \"https://x.example/\" }");
        Assert.Equal(new PlatformSettings(), PlatformSettings.Load(_host.Runtime.DataFolder, Env()));
        Assert.True(_host.LogCapture!.Contains("unknown setting \"remoteConfigURL\""));
    }
}
