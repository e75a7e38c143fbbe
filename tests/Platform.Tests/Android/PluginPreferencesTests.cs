/*
 * Checks the key-value store that keeps its data in a file in the host's data folder. Reads see a
 * change at once, while only Apply carries it over to the next run, which a test imitates by
 * disposing one host and opening another on the same temp folder.
 */
using Engine;
using Platform.Android;
using TestSupport;

namespace Platform.Tests.Android;

public class PluginPreferencesTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Applied_values_are_there_in_the_next_run_and_unapplied_ones_are_not()
    {
        using (var host = new HeadlessHost(dataPath: _dir.Path))
        {
            var store = PluginPreferences.GetInstance(ActivityHolder.CurrentActivity);
            store.PutInt("isSavedStatistis", 1);
            store.PutFloat("volume", 0.75f);
            store.PutString("name", "Ä \"quoted\"");
            Assert.Equal(1, store.GetInt("isSavedStatistis", 0)); // seen at once
            store.Apply();
            // Put after the last Apply, so it must be lost when this host is disposed.
            store.PutInt("later", 5);
        }
        using (var host = new HeadlessHost(dataPath: _dir.Path))
        {
            var store = PluginPreferences.GetInstance(ActivityHolder.CurrentActivity);
            Assert.Equal(1, store.GetInt("isSavedStatistis", 0));
            Assert.Equal(0.75f, store.GetFloat("volume", 0f));
            Assert.Equal("Ä \"quoted\"", store.GetString("name", ""));
            Assert.False(store.Contains("later"));
            // Remove and Clear are read back with no Apply between, so they too act at once on
            // what reads see.
            store.Remove("name");
            Assert.Equal("none", store.GetString("name", "none"));
            store.Clear();
            Assert.False(store.Contains("volume"));
        }
    }

    [Fact]
    public void Reading_a_key_as_another_kind_gives_the_default_with_a_warning()
    {
        using var host = new HeadlessHost(dataPath: _dir.Path);
        var store = PluginPreferences.GetInstance(ActivityHolder.CurrentActivity);
        store.PutString("count", "three");
        // The stored text is not converted: the caller's default 7 comes back, and the warning
        // names the .NET type asked for.
        Assert.Equal(7, store.GetInt("count", 7));
        Assert.True(host.LogCapture!.Contains("\"count\" is not a Int32", LogLevel.Warning));
    }

    [Fact]
    public void A_damaged_store_is_set_aside_and_starts_empty()
    {
        // This is well-formed JSON, yet a bare number under a key still counts as damage. It is
        // written before the store is first fetched.
        File.WriteAllText(_dir.File(PluginPreferences.FileName), "{\"a\": 12}");
        using var host = new HeadlessHost(dataPath: _dir.Path);
        var store = PluginPreferences.GetInstance(ActivityHolder.CurrentActivity);
        Assert.False(store.Contains("a"));
        Assert.True(File.Exists(_dir.File(PluginPreferences.FileName + ".bad")));
        Assert.True(host.LogCapture!.Contains("is damaged", LogLevel.Warning));
    }
}
