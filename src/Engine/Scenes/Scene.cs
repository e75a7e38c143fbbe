namespace Engine;

/// <summary>A loaded scene: a name, its build index and its root objects.</summary>
public sealed class Scene
{
    private static int _nextHandle;
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = Interlocked.Increment(ref _nextHandle);
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;
    public int RootCount => _roots.Count;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);
    internal void MoveRoot(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}

public enum LoadMode { Single, Additive }

/// <summary>Builds a scene's objects: the values set in the scene.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>The scenes the game can load, by name and build index (order of registration).</summary>
public sealed class SceneRegistry
{
    private readonly List<(string Name, SceneBuilder Build)> _entries = new();

    public SceneRegistry Register(string name, SceneBuilder build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is registered twice");
        _entries.Add((name, build));
        return this;
    }

    public int Count => _entries.Count;
    public IEnumerable<string> Names => _entries.Select(e => e.Name);
    public int IndexOf(string name) => _entries.FindIndex(e => e.Name == name);
    public string NameAt(int index) => _entries[index].Name;
    public bool Contains(string name) => IndexOf(name) >= 0;
    internal SceneBuilder BuilderAt(int index) => _entries[index].Build;
}

/// <summary>
/// An asynchronous scene load or unload. While <see cref="AllowSceneActivation"/> is false a load
/// stops at progress 0.9; it activates at the start of the frame after it is allowed.
/// </summary>
public sealed class SceneOperation : AsyncOperation
{
    internal SceneOperation(string sceneName, bool isUnload) { SceneName = sceneName; IsUnload = isUnload; }

    public string SceneName { get; }
    public bool IsUnload { get; }
    public bool AllowSceneActivation { get; set; } = true;
    internal float ProgressValue;
    internal bool Prepared;
    public override float Progress => IsDone ? 1f : ProgressValue;
    /// <summary>The scene once it is loaded.</summary>
    public Scene? Scene { get; internal set; }

    internal void Finish() => MarkDone();
}
