using System.Numerics;
using Content;
using Corvant.Analytics;
using Engine;
using Engine.UI;

namespace Game.Tests.Chase;

/// <summary>
/// A headless run of the game's real scenes with a scripted pointer and keyboard. Every scene
/// that loads gets a newer analytics manager whose adapter records the events, so tests see
/// exactly what the screens send.
/// </summary>
internal sealed class ChaseRun : IDisposable
{
    public ChaseRun(string? dataPath = null)
    {
        Host = new HeadlessHost(SceneCatalog.CreateRegistry(), dataPath);
        Input = (ScriptedInput)Host.Runtime.InputSource;
        // The screens are driven here without advertising: an app-open ad or an interstitial would
        // take the pointer. The ad placements on these screens have tests of their own (AdsScreens).
        Preferences.SetInt(AdsProfiler.RemoveAdsKey, 1);
        Scenes.SceneLoaded += AddRecorder;
    }

    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public List<string> Events { get; } = new();

    public Scene Open(string scene)
    {
        var loaded = Host.LoadScene(scene);
        Host.Step();
        return loaded;
    }

    public string ActiveScene => Scenes.ActiveScene.Name;

    /// <summary>Presses and releases the pointer over the centre of <paramref name="button"/>.</summary>
    public void Click(Selectable button)
    {
        Assert.True(button.IsActiveAndEnabled, $"'{button.Name}' is not shown");
        var center = Center(button.RectTransform);
        var hit = UiSystem.Current.Raycast(center);
        Assert.True(hit != null && IsInside(hit.SceneObject, button.SceneObject), $"'{button.Name}' is covered by '{hit?.SceneObject.Name}'");
        Tap(center);
    }

    /// <summary>Presses and releases the pointer at a window point, one frame each.</summary>
    public void Tap(Vector2 point)
    {
        Input.PointerPosition = point;
        Input.PointerDown(point);
        Host.Step();
        Input.PointerUp();
        Host.Step();
    }

    public void Key(Key key)
    {
        Input.TapKey(key);
        Host.Step();
        Host.Step();
    }

    /// <summary>The button named <paramref name="name"/> among the shown ones.</summary>
    public Button Button(string name) =>
        SceneObject.FindComponents<Button>().SingleOrDefault(b => b.Name == name)
        ?? throw new InvalidOperationException($"No shown button '{name}'; shown: {string.Join(", ", SceneObject.FindComponents<Button>().Select(b => b.Name))}");

    public static T The<T>() where T : class => SceneObject.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}");

    /// <summary>Steps frames until the scene <paramref name="name"/> is the active one and has run a frame.</summary>
    public void WaitForScene(string name, double maxSeconds = 8)
    {
        Assert.True(Host.RunUntil(() => ActiveScene == name, maxSeconds), $"'{name}' did not open; the active scene is '{ActiveScene}'");
        Host.Step();
    }

    public static Vector2 Center(RectTransform rt)
    {
        UiSystem.Current.ForceLayout();
        var r = rt.GetScreenRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private void AddRecorder(Scene scene, LoadMode mode)
    {
        var obj = new SceneObject("Test Analytics");
        obj.AddComponent<TestSupport.EventRecordingAdapter>(a => a.Events = Events);
        obj.AddComponent<AnalyticsManager>();
    }

    private static bool IsInside(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, root)) return true;
        return false;
    }

    public void Dispose()
    {
        Scenes.SceneLoaded -= AddRecorder;
        Host.Dispose();
    }
}
