using Content;
using Engine;
using Engine.UI;

namespace Game.Tests.MiniGames.Standalone;

/// <summary>
/// A headless game with the real scene catalogue, plus variants of the stand-alone scenes that
/// tests register under names of their own; it clicks the scenes' real buttons.
/// </summary>
internal sealed class StandaloneHost : IDisposable
{
    public StandaloneHost(Action<SceneRegistry>? variants = null)
    {
        var registry = SceneCatalog.CreateRegistry();
        variants?.Invoke(registry);
        Host = new HeadlessHost(registry);
    }

    public HeadlessHost Host { get; }
    public CaptureLogSink Log => Host.LogCapture!;
    public ScriptedInput Input => (ScriptedInput)Host.Runtime.InputSource;

    public void Load(string scene) => Host.LoadScene(scene);

    /// <summary>Presses and releases the pointer over the button, a frame each.</summary>
    public void Click(Button button)
    {
        Input.PointerDown(button.RectTransform.GetScreenRect().Center);
        Host.Step();
        Input.PointerUp();
        Host.Step();
    }

    /// <summary>Frames of 1/60 s until the condition holds; fails the test after <paramref name="seconds"/>.</summary>
    public void WaitFor(Func<bool> condition, double seconds, string what)
    {
        Assert.True(Host.RunUntil(condition, seconds), "timed out waiting for " + what);
    }

    public void Dispose() => Host.Dispose();
}
