using Content;
using Engine;
using Reliability.Tests.Support;

namespace Reliability.Tests.Progress;

/// <summary>
/// A damaged preference file at start-up: the game sets it aside (never deletes it), logs an
/// error, and plays on with the last good copy, so a purchase made before is still owned.
/// </summary>
public sealed class DamagedStoreTests
{
    public static TheoryData<string> Damages => new() { "truncated", "empty", "garbage", "wrong kinds" };

    private static byte[] Damage(string how, byte[] good) => how switch
    {
        "truncated" => good[..(good.Length / 2)],
        "empty" => [],
        "garbage" => Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray(),
        _ => "{\"format\":1,\"int\":{\"Score\":\"lots\"},\"float\":{},\"string\":{}}"u8.ToArray(),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_game_starts_on_the_last_good_copy_and_keeps_the_damaged_file(string how)
    {
        using var data = new ScratchFolder("damaged");
        using (var host = new HeadlessHost(SceneCatalog.CreateRegistry(), data.Path))
        {
            Preferences.SetInt("Score", 5000);
            host.LoadScene(SceneNames.Garage);
            host.Step();
            var garage = SceneObject.FindComponent<Grage>()!;
            garage.Next();
            garage.Buy();
            Assert.Equal(1, Preferences.GetInt("jeepunlock1"));
            Assert.True(host.Runtime.Preferences.Save());
            // One more write, so the last good copy is the store right after the purchase.
            garage.Ok();
            Preferences.SetFloat("music", 0.25f);
            Assert.True(host.Runtime.Preferences.Save());
        }
        string main = Path.Combine(data.Path, "prefs.json");
        byte[] damaged = Damage(how, File.ReadAllBytes(main));
        File.WriteAllBytes(main, damaged);

        using (var host = new HeadlessHost(SceneCatalog.CreateRegistry(), data.Path))
        {
            Assert.Contains(host.LogCapture!.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("is damaged"));
            Assert.Contains(host.LogCapture.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("using the last good copy"));
            host.LoadScene(SceneNames.Garage);
            host.Step();
            var garage = SceneObject.FindComponent<Grage>()!;
            garage.Next();
            Assert.True(garage.Playbutton!.ActiveSelf, "the car bought before the damage is no longer owned");
            Assert.Equal(5000 - garage.vehiclelist[1]!.GetComponent<VehiclePrice>()!.vehicleprice, Preferences.GetInt("Score"));
            Assert.True(host.Runtime.Preferences.Save());
        }

        var setAside = Directory.GetFiles(data.Path, "prefs.json.damaged-*");
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(setAside)));
        // The main file is whole again.
        using var reopened = new PreferenceStore(main);
        Assert.Equal(1, reopened.GetInt("jeepunlock1"));
    }
}
