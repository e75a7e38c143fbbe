using Engine;

namespace Soak.Soak;

/// <summary>
/// Keeps a weak reference to every scene that opens, and counts the closed ones still in memory
/// after a full collection. A closed scene held by anything (a static field, a pooled record, a
/// listener) keeps its whole object tree alive, which the count of live scene objects cannot see.
/// </summary>
public sealed class ClosedSceneWatch
{
    private readonly List<(string Name, WeakReference<Scene> Scene)> _opened = new();

    public ClosedSceneWatch() => Scenes.SceneLoaded += (scene, _) => _opened.Add((scene.Name, new WeakReference<Scene>(scene)));

    /// <summary>The closed scenes still reachable, by name; call it after a full collection.</summary>
    public IReadOnlyList<string> StillInMemory()
    {
        _opened.RemoveAll(s => !s.Scene.TryGetTarget(out _));
        var loaded = Scenes.LoadedScenes;
        return _opened.Where(s => s.Scene.TryGetTarget(out var scene) && !loaded.Contains(scene)).Select(s => s.Name).ToList();
    }
}
