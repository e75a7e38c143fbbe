using Engine;

/// <summary>Switches on a list of objects, in list order, each time it is enabled.</summary>
public sealed class SceneEnableObjs : Component
{
    public List<SceneObject?> gameObjects = new();

    protected override void OnEnable()
    {
        foreach (var obj in gameObjects) obj?.SetActive(true);
    }
}
