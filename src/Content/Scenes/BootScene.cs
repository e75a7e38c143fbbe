/*
 * Build starts the services, adds the scene's own and then creates one object whose heartbeat logs
 * progress.
 */
using Content.Services;
using Engine;

namespace Content;

/// <summary>The first scene until the menus exist: it reports that the loop runs.</summary>
public static class BootScene
{
    public static void Build(Scene scene)
    {
        ServiceBootstrap.Start();
        ServiceBootstrap.AddSceneServices();
        var obj = new SceneObject("Boot");
        obj.AddComponent<Heartbeat>();
    }

    private sealed class Heartbeat : Component
    {
        private float _next = 1f;

        protected override void Start() => Log.Info("Boot scene started");

        protected override void Update()
        {
            if (Time.RealTimeSinceStartup < _next) return;
            // Adding one second keeps a fixed beat, but beats missed are caught up one per frame:
            // starting at 5.3 s logs on five successive frames.
            _next += 1f;
            Log.Info($"Running: {Time.FrameCount} frames, {Time.RealTimeSinceStartup:0.0} s");
        }
    }
}
