namespace Engine;

/// <summary>
/// A render world's main camera, chosen again only after a camera was enabled, disabled or
/// destroyed, a camera's depth or target changed, or any object's tag changed: scripts ask for
/// it every frame, once per car.
/// </summary>
internal sealed class MainCameraChoice
{
    private Camera? _main;
    private bool _known;
    private int _tagStamp;

    public void Forget()
    {
        _known = false;
        // Not held past the change: a destroyed camera must not be kept alive by the choice.
        _main = null;
    }

    public Camera? Of(List<Camera> cameras)
    {
        int tags = SceneObject.TagStamp;
        if (_known && _tagStamp == tags) return _main;
        _main = Choose(cameras);
        _tagStamp = tags;
        _known = true;
        return _main;
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the screen camera of least depth.</summary>
    private static Camera? Choose(List<Camera> cameras)
    {
        foreach (var c in cameras)
            if (c.CompareTag(Camera.MainCameraTag)) return c;
        Camera? best = null;
        foreach (var c in cameras)
            if (c.TargetTexture == null && (best == null || c.Depth < best.Depth)) best = c;
        return best;
    }
}
