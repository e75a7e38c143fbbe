namespace Engine.UI;

/// <summary>Finds handlers from an object upwards and calls them, each call guarded.</summary>
internal static class EventDispatch
{
    /// <summary>The first object from <paramref name="start"/> upwards with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (Has<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool Has<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every enabled <typeparamref name="T"/> on <paramref name="obj"/>; returns whether there was one.</summary>
    public static bool Execute<T>(SceneObject? obj, Action<T> call) where T : class
    {
        if (obj == null || obj.IsDestroyed) return false;
        bool any = false;
        foreach (var c in obj.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            any = true;
            try { call(handler); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{obj.Name}' failed handling {typeof(T).Name}: {e}"); }
        }
        return any;
    }

    public static bool IsInSubtree(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, root)) return true;
        return false;
    }
}
