using Content;
using Engine;
using Engine.UI;
using MiniGames;

namespace Game.Tests.MiniGames;

/// <summary>Draws chosen by the test, in order; once they run out, the smallest value of each range.</summary>
internal sealed class ScriptedDice : MiniGameDice
{
    private readonly Queue<int> _values;

    public ScriptedDice(params int[] values) : base(new Random(1)) { _values = new Queue<int>(values); }

    public List<(int Min, int Max)> Asked { get; } = new();

    public void Then(params int[] values) { foreach (var v in values) _values.Enqueue(v); }

    public override int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        if (_values.Count == 0) return minInclusive;
        int v = _values.Dequeue();
        Assert.InRange(v, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
        return v;
    }
}

/// <summary>
/// A headless game with a stand-in chase scene ("City") running, over which the mini-game scenes
/// open as the mini-game button opens them: additively, with the game's time stopped.
/// </summary>
internal sealed class MiniGameBed : IDisposable
{
    private readonly bool _ownsHost;

    public MiniGameBed(HeadlessHost? host = null)
    {
        _ownsHost = host == null;
        Host = host ?? new HeadlessHost(Registry());
        Host.LoadScene("City");
    }

    public HeadlessHost Host { get; }
    public CaptureLogSink Log => Host.LogCapture!;

    /// <summary>Taps that reached the city's full-screen button.</summary>
    public static int CityTaps;

    /// <summary>The game's scenes plus a chase stand-in: a street and a full-screen button over it.</summary>
    public static SceneRegistry Registry()
    {
        var registry = SceneCatalog.CreateRegistry();
        registry.Register("City", _ =>
        {
            CityTaps = 0;
            new SceneObject("Street");
            var canvas = UiBuilder.Canvas("City Canvas");
            var button = UiBuilder.Button(canvas.Transform, "Drive", () => CityTaps++);
            button.RectTransform.Stretch();
        });
        return registry;
    }

    /// <summary>Stops the game's time and opens <paramref name="scene"/> on top of the city.</summary>
    public Scene Open(string scene)
    {
        Time.Scale = 0f;
        Scenes.Load(scene, LoadMode.Additive);
        Host.Step();
        return Scenes.GetSceneByName(scene) ?? throw new InvalidOperationException($"{scene} did not open");
    }

    public void Advance(double seconds) => Host.AdvanceRealTime(seconds);

    public bool IsOpen(string scene) => Scenes.GetSceneByName(scene) != null;

    public static string TextOf(Text? text) => Assert.IsType<Text>(text).Value;

    public void Dispose()
    {
        if (_ownsHost) Host.Dispose();
    }
}
