namespace Engine;

/// <summary>Loading and unloading scenes in the current runtime.</summary>
public static class Scenes
{
    private static SceneManager M => EngineRuntime.Current.SceneManager;

    /// <summary>Loads a scene by name; it replaces the others (Single) or joins them (Additive) at the start of the next frame.</summary>
    public static void Load(string name, LoadMode mode = LoadMode.Single) => M.RequestLoad(name, mode);
    public static void Load(int buildIndex, LoadMode mode = LoadMode.Single) => M.RequestLoad(M.NameAt(buildIndex), mode);
    public static SceneOperation LoadAsync(string name, LoadMode mode = LoadMode.Single) => M.RequestLoadAsync(name, mode);
    public static SceneOperation LoadAsync(int buildIndex, LoadMode mode = LoadMode.Single) => M.RequestLoadAsync(M.NameAt(buildIndex), mode);
    public static SceneOperation? UnloadAsync(string name) => M.RequestUnload(name);
    public static SceneOperation? UnloadAsync(Scene scene) => M.RequestUnload(scene.Name);

    public static Scene ActiveScene => M.ActiveScene;
    public static bool SetActiveScene(Scene scene) => M.SetActive(scene);
    public static int SceneCount => M.LoadedScenes.Count;
    public static Scene GetSceneAt(int index) => M.LoadedScenes[index];
    public static Scene? GetSceneByName(string name) => M.LoadedScenes.FirstOrDefault(s => s.Name == name);
    public static IReadOnlyList<Scene> LoadedScenes => M.LoadedScenes;
    public static SceneRegistry Registry => M.Registry;

    /// <summary>Raised on the main thread after a scene's objects were built and awoken.</summary>
    public static event Action<Scene, LoadMode> SceneLoaded
    {
        add => M.SceneLoaded += value;
        remove => M.SceneLoaded -= value;
    }

    public static event Action<Scene> SceneUnloaded
    {
        add => M.SceneUnloaded += value;
        remove => M.SceneUnloaded -= value;
    }
}
