using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// GPU copies of textures and meshes, made on first draw and refreshed when their Version changes.
/// Copies whose CPU object has been collected are released every few seconds, and those of the
/// scenes left behind right after a change of scenes. Only the window host creates this (it
/// needs a GL context).
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private static int _contextGeneration;
    private readonly int _context;
    private readonly OwnedCopies<Texture, GpuTexture> _textures = new(t => t.RendererData);
    private readonly OwnedCopies<Mesh, GpuMesh> _meshes = new(m => m.RendererData);
    private readonly SweepClock _sweeps = new();
    private readonly HashSet<Texture> _warnedTargets = new(ReferenceEqualityComparer.Instance);
    private readonly List<TargetImages> _drawnTargets = new();

    /// <summary>Uploads and target binds of the frame so far.</summary>
    public RenderCounter Counts { get; } = new();

    /// <summary>The GPU copies alive now (benchmarks compare them from level to level; walks the copies).</summary>
    public GpuCopyCounts Live()
    {
        int targets = _textures.CountWhere(t => t.IsTarget);
        long pixels = _textures.Sum(t => t.IsTarget ? 0 : (long)t.Texture.Width * t.Texture.Height);
        return new GpuCopyCounts(_meshes.Count, (int)_meshes.Sum(m => m.Parts.Count), _meshes.Sum(m => m.Vertices),
            _textures.Count - targets, pixels * 4, targets);
    }

    public GpuResources()
    {
        // A new GL context invalidates handles left on shared textures by an earlier window.
        _context = Interlocked.Increment(ref _contextGeneration);
        CHeap.KeepLargeBlocksSeparate();
    }

    internal sealed class GpuTexture
    {
        public int Context;
        public int Version;
        public bool Smooth;
        public RlTexture Texture;
        public TargetImages? Target;
        public bool IsTarget => Target != null;
    }

    internal sealed class GpuMesh
    {
        public int Context;
        public int Version;
        /// <summary>Vertices of all parts (a split repeats the shared ones).</summary>
        public long Vertices;
        public readonly List<RlMesh> Parts = new();
    }

    // ---------- textures ----------

    /// <summary>The GL texture id for drawing <paramref name="texture"/>.</summary>
    public uint TextureId(Texture? texture)
    {
        if (texture == null) return Rlgl.GetTextureIdDefault();
        if (texture.IsRenderTarget) return RenderTarget(texture).Shown.Id;
        var gpu = texture.RendererData as GpuTexture;
        if (gpu != null && gpu.Context == _context && gpu.Version == texture.Version)
        {
            if (gpu.Smooth != texture.Smooth) ApplyFilter(gpu, texture.Smooth);
            return gpu.Texture.Id;
        }
        return Upload(texture, gpu != null && gpu.Context == _context ? gpu : null).Texture.Id;
    }

    private unsafe GpuTexture Upload(Texture texture, GpuTexture? existing)
    {
        Counts.TextureUploads++;
        fixed (byte* px = texture.Pixels)
        {
            if (existing != null && existing.Texture.Width == texture.Width && existing.Texture.Height == texture.Height)
            {
                Raylib.UpdateTexture(existing.Texture, px);
                existing.Version = texture.Version;
                return existing;
            }
            if (existing != null) Raylib.UnloadTexture(existing.Texture);
            uint id = Rlgl.LoadTexture(px, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            var gpu = existing ?? new GpuTexture();
            gpu.Context = _context;
            gpu.Version = texture.Version;
            gpu.Texture = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            ApplyFilter(gpu, texture.Smooth);
            if (existing == null)
            {
                texture.RendererData = gpu;
                _textures.Add(texture, gpu);
            }
            return gpu;
        }
    }

    private static void ApplyFilter(GpuTexture gpu, bool smooth)
    {
        gpu.Smooth = smooth;
        Raylib.SetTextureFilter(gpu.Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
    }

    /// <summary>The GPU images behind a camera's target texture, created (cleared) on first use.</summary>
    public TargetImages RenderTarget(Texture texture)
    {
        var gpu = texture.RendererData as GpuTexture;
        if (gpu != null && gpu.Context == _context && gpu.Target != null) return gpu.Target;
        var target = new TargetImages(texture.Width, texture.Height, texture.Smooth);
        gpu = new GpuTexture { Context = _context, Target = target, Smooth = texture.Smooth };
        texture.RendererData = gpu;
        _textures.Add(texture, gpu);
        return target;
    }

    /// <summary>The image this frame's cameras draw into for <paramref name="texture"/>; shown from the next frame on (see <see cref="TargetImages"/>).</summary>
    public RenderTexture2D DrawInto(Texture texture)
    {
        var target = RenderTarget(texture);
        if (target.StartDrawing(out var image)) _drawnTargets.Add(target);
        return image;
    }

    /// <summary>The frame is drawn: the pictures its cameras drew into textures become the shown ones.</summary>
    public void FrameDrawn()
    {
        foreach (var t in _drawnTargets) t.FrameDone();
        _drawnTargets.Clear();
    }

    /// <summary>True when <paramref name="texture"/> can be drawn into; warns once for an ordinary texture.</summary>
    public bool CanRenderInto(Texture texture)
    {
        if (texture.IsRenderTarget) return true;
        if (_warnedTargets.Add(texture)) Log.Warning($"Texture '{texture.Name}' is not a render target (use Texture.CreateRenderTarget); the camera draws nothing");
        return false;
    }

    // ---------- meshes ----------

    /// <summary>The uploaded parts of <paramref name="mesh"/> (more than one past 65535 vertices).</summary>
    public List<RlMesh> MeshParts(Mesh mesh)
    {
        var gpu = mesh.RendererData as GpuMesh;
        if (gpu != null && gpu.Context == _context && gpu.Version == mesh.Version) return gpu.Parts;
        if (gpu != null && gpu.Context == _context) UnloadParts(gpu);
        if (gpu == null || gpu.Context != _context)
        {
            gpu = new GpuMesh { Context = _context };
            mesh.RendererData = gpu;
            _meshes.Add(mesh, gpu);
        }
        gpu.Version = mesh.Version;
        Counts.MeshUploads++;
        foreach (var part in MeshSplitter.Split(mesh))
        {
            gpu.Parts.Add(UploadPart(mesh, part));
            gpu.Vertices += part.Vertices.Length;
        }
        return gpu.Parts;
    }

    private static unsafe RlMesh UploadPart(Mesh mesh, MeshSplitter.Part part)
    {
        int n = part.Vertices.Length;
        var m = new RlMesh { VertexCount = n, TriangleCount = part.Indices.Length / 3 };
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<RlColor>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < n; i++)
        {
            int src = part.Vertices[i];
            pos[i] = mesh.Vertices[src];
            nor[i] = mesh.Normals.Length > 0 ? mesh.Normals[src] : Vector3.UnitY;
            uv[i] = mesh.Uvs.Length > 0 ? mesh.Uvs[src] : Vector2.Zero;
            var (r, g, b, a) = mesh.Colors.Length > 0 ? mesh.Colors[src].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            col[i] = new RlColor(r, g, b, a);
        }
        for (int i = 0; i < part.Indices.Length; i++) idx[i] = part.Indices[i];
        Raylib.UploadMesh(ref m, false);
        // Drawing reads the GPU buffers, and a changed mesh is uploaded anew from the engine's
        // arrays: raylib's own copy of the vertices would be a third one of every city mesh in
        // memory. The indices stay: raylib draws a mesh without them as a plain vertex list.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        return m;
    }

    private static void UnloadParts(GpuMesh gpu)
    {
        foreach (var p in gpu.Parts) Raylib.UnloadMesh(p);
        gpu.Parts.Clear();
        gpu.Vertices = 0;
    }

    // ---------- housekeeping ----------

    /// <summary>The scenes were replaced: frees what they drew, now and after a collection a few frames on (see <see cref="SweepClock"/>).</summary>
    public void ScenesReplaced()
    {
        _sweeps.ScenesReplaced();
        ReleaseOrphans();
    }

    /// <summary>Called once per frame: every few seconds, and after a change of scenes, frees copies whose owners are gone.</summary>
    public void Sweep()
    {
        if (!_sweeps.Tick()) return;
        ReleaseOrphans();
        // The left level's driver buffers and images are freed now: their pages go back to the system.
        if (_sweeps.CollectedThisTick) CHeap.GiveBackFreePages();
    }

    private void ReleaseOrphans()
    {
        _textures.ReleaseOrphans(UnloadTexture);
        _meshes.ReleaseOrphans(UnloadParts);
    }

    private static void UnloadTexture(GpuTexture gpu)
    {
        if (gpu.Target != null) gpu.Target.Unload();
        else Raylib.UnloadTexture(gpu.Texture);
    }

    public void Dispose()
    {
        _textures.ReleaseAll(UnloadTexture);
        _meshes.ReleaseAll(UnloadParts);
    }
}

/// <summary>
/// GPU copies made for CPU objects, each released once its owner has been collected or no longer
/// points at it (the owner got a new copy). Holds the owners weakly.
/// </summary>
internal sealed class OwnedCopies<TOwner, TCopy> where TOwner : class where TCopy : class
{
    private readonly List<(WeakReference<TOwner> Owner, TCopy Copy)> _items = new();
    private readonly Func<TOwner, object?> _copyOf;

    /// <param name="copyOf">The copy the owner points at now (its renderer handle).</param>
    public OwnedCopies(Func<TOwner, object?> copyOf) { _copyOf = copyOf; }

    public int Count => _items.Count;

    public int CountWhere(Func<TCopy, bool> which)
    {
        int n = 0;
        foreach (var (_, copy) in _items) if (which(copy)) n++;
        return n;
    }

    public long Sum(Func<TCopy, long> of)
    {
        long sum = 0;
        foreach (var (_, copy) in _items) sum += of(copy);
        return sum;
    }

    public void Add(TOwner owner, TCopy copy) => _items.Add((new WeakReference<TOwner>(owner), copy));

    public void ReleaseOrphans(Action<TCopy> release)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var (owner, copy) = _items[i];
            if (owner.TryGetTarget(out var o) && ReferenceEquals(_copyOf(o), copy)) continue;
            release(copy);
            _items.RemoveAt(i);
        }
    }

    public void ReleaseAll(Action<TCopy> release)
    {
        foreach (var (_, copy) in _items) release(copy);
        _items.Clear();
    }
}

/// <summary>
/// When the GPU copies are swept: every <see cref="SweepEveryFrames"/> frames, and
/// <see cref="CollectFramesAfterSceneChange"/> frames after the scenes were replaced, after a
/// full collection. A left level's objects stay reachable for a moment after the change, and
/// its meshes by then sit in the oldest generation: with hardly any allocation during a chase
/// nothing would collect them, and their GPU copies (native memory) would stay through the
/// whole next level.
/// </summary>
internal sealed class SweepClock
{
    public const int SweepEveryFrames = 300;
    public const int CollectFramesAfterSceneChange = 10;
    private int _framesSinceSweep;
    private int _framesToCollect;

    /// <summary>True when the last <see cref="Tick"/> made the collection after a change of scenes.</summary>
    public bool CollectedThisTick { get; private set; }

    public void ScenesReplaced() => _framesToCollect = CollectFramesAfterSceneChange;

    /// <summary>One frame: true when a sweep is due (having collected first, when that is due).</summary>
    public bool Tick()
    {
        bool due = ++_framesSinceSweep >= SweepEveryFrames;
        CollectedThisTick = false;
        if (_framesToCollect > 0 && --_framesToCollect == 0)
        {
            CollectedThisTick = true;
            // The level's large arrays too: compacted, or their gaps pile up level after level.
            // Aggressive: the collector also hands back the memory it no longer needs (a chase
            // allocates so little that no later collection would), about half of what it held.
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            due = true;
        }
        if (due) _framesSinceSweep = 0;
        return due;
    }
}
