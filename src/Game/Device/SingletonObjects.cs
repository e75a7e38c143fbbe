using Engine;

namespace Corvant;

/// <summary>How the long-lived services find themselves in the loaded scenes, or make their own object.</summary>
internal static class SingletonObjects
{
    public static T FindOrCreate<T>(string objectName) where T : Component, new() =>
        SceneObject.FindComponent<T>() ?? new SceneObject(objectName).AddComponent<T>();
}
