using Raylib_cs;

namespace Engine;

/// <summary>
/// Draws one frame of a runtime into the current window: the cameras' 3D views, then every
/// overlay painter (ascending order) and the immediate-mode GUI pass into one draw list, then that list.
/// </summary>
internal sealed class WindowRenderer : IDisposable
{
    private readonly GpuResources _gpu = new();
    private readonly TextureAtlas _atlas;
    private readonly FontLibrary _fonts;
    private readonly SceneRenderer _scene;
    private readonly OverlayRenderer _overlay;
    private readonly DrawList2D _list = new();
    private readonly List<IOverlayPainter> _painters = new();
    private readonly HashSet<IOverlayPainter> _failedOnce = new(ReferenceEqualityComparer.Instance);
    private int _unloadsSwept;

    public WindowRenderer()
    {
        _atlas = new TextureAtlas(_gpu.Counts);
        _fonts = new FontLibrary(_atlas);
        _scene = new SceneRenderer(_gpu);
        _overlay = new OverlayRenderer(_gpu, _fonts, _atlas);
    }

    /// <summary>Measures with the bundled font, as it is drawn.</summary>
    public ITextMeasurer TextMeasurer => _fonts;
    public int DrawCalls => _scene.DrawCalls;
    /// <summary>Uploads and target binds of the last frame drawn.</summary>
    public RenderCounts Counts { get; private set; }
    /// <summary>The GPU copies of meshes and textures alive now (the atlas and fonts apart).</summary>
    public GpuCopyCounts LiveCopies() => _gpu.Live();
    /// <summary>The draw list of the last frame (tests and tools read it).</summary>
    public DrawList2D LastOverlay => _list;

    public void DrawFrame(EngineRuntime runtime, int width, int height)
    {
        var world = RenderWorld.Of(runtime);
        // Scenes were replaced: free their GPU copies before the new scene's are uploaded.
        int unloads = runtime.SceneManager.UnloadGeneration;
        if (unloads != _unloadsSwept)
        {
            _unloadsSwept = unloads;
            _gpu.ScenesReplaced();
        }
        // Clears the screen too, once the texture cameras are done.
        _scene.Render(world, width, height);

        _list.Clear();
        CollectPainters(runtime.Systems);
        world.OverlayList = _list;
        try
        {
            foreach (var painter in _painters)
            {
                try { painter.Paint(_list, width, height); }
                catch (Exception e)
                {
                    if (_failedOnce.Add(painter)) Log.Error($"{painter.GetType().Name} failed to paint: {e}");
                }
            }
            Engine.UI.Gui.BeginPass(_list);
            try { runtime.GuiPass(); }
            finally { Engine.UI.Gui.EndPass(); }
        }
        finally { world.OverlayList = null; }
        _overlay.Draw(_list);
        _gpu.FrameDrawn();
        _gpu.Sweep();
        Counts = _gpu.Counts.TakeFrame();
    }

    /// <summary>The overlay painters by ascending order; equal orders keep the order they were added in. Allocates nothing.</summary>
    private void CollectPainters(IReadOnlyList<IEngineSystem> systems)
    {
        _painters.Clear();
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is not IOverlayPainter p) continue;
            // Insertion after every painter of the same or a lower order: stable, and there are only a few.
            int at = _painters.Count;
            while (at > 0 && _painters[at - 1].OverlayOrder > p.OverlayOrder) at--;
            _painters.Insert(at, p);
        }
    }

    public void Dispose()
    {
        _scene.Dispose();
        _fonts.Dispose();
        _atlas.Dispose();
        _gpu.Dispose();
    }
}
