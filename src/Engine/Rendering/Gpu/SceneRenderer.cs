/*
 * Render goes through the world's cameras in order, turns each viewport into a pixel rectangle,
 * clears it and hands it to DrawView. DrawView loads the camera's matrices, sets light and fog on
 * the shader, and passes the visible meshes to Draw, opaque ones before see-through ones, then
 * draws the particles. The camera and mesh lists are fields refilled for each use, so calls must
 * not overlap. GL state such as the viewport and the depth mask carries over between draws, so the
 * order of the switches matters.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Engine;

/// <summary>Draws every camera's view of the render world: opaque surfaces, then see-through ones far to near, then particles.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuResources _gpu;
    private readonly LitShader _shader;
    private readonly ParticleDrawer _particles;
    private RlMaterial _material;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _visible = new();
    private readonly List<(MeshRenderer R, float Distance)> _transparent = new();
    /// <summary>
    /// Renderers whose drawing threw. Nothing takes them out again, so they stay skipped for this
    /// object's lifetime and the error is logged once, not every frame.
    /// </summary>
    private readonly HashSet<MeshRenderer> _failed = new(ReferenceEqualityComparer.Instance);
    private static readonly FogSettings NoFog = new() { Enabled = false };

    public SceneRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        _shader = new LitShader();
        _particles = new ParticleDrawer(gpu);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Number of mesh parts drawn in the last frame (for benchmarks).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws all cameras; gives true when one of them covered the screen.</summary>
    public bool Render(RenderWorld world, int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        // Two half-screen cameras get the screen cleared but leave screenDrawn false: that needs
        // one rectangle covering everything.
        bool screenDrawn = false, screenCleared = false;
        world.SortedCameras(_cameras);
        foreach (var camera in _cameras)
        {
            if (!camera.IsActiveAndEnabled || camera.SkipsDrawing) continue;
            var target = camera.TargetTexture;
            if (target != null && !_gpu.CanRenderInto(target)) continue;
            // The screen is cleared after the texture cameras (they draw first): a software
            // rasteriser would otherwise finish a picture of just that clear when the first one binds its texture.
            if (target == null && !screenCleared) screenCleared = ClearScreen();
            int fbW = target?.Width ?? screenWidth, fbH = target?.Height ?? screenHeight;
            var v = camera.Viewport;
            // Edges are rounded, not sizes, so neighbouring viewports meet without a gap: on 101
            // pixels split at 0.5, the left one covers 0 to 50 and the right one starts at 50 with
            // width 51.
            int x = (int)MathF.Round(Math.Clamp(v.X, 0, 1) * fbW), y = (int)MathF.Round(Math.Clamp(v.Y, 0, 1) * fbH);
            int w = (int)MathF.Round(Math.Clamp(v.XMax, 0, 1) * fbW) - x, h = (int)MathF.Round(Math.Clamp(v.YMax, 0, 1) * fbH) - y;
            // Checked before BeginTextureMode, so skipping here leaves no texture mode open.
            if (w <= 0 || h <= 0) continue;

            if (target != null)
            {
                Raylib.BeginTextureMode(_gpu.DrawInto(target));
                _gpu.Counts.TargetBinds++;
            }
            // GL counts rows from the bottom.
            int glY = fbH - (y + h);
            // BeginTextureMode sets a viewport for the whole target, so this has to follow it. The
            // top half of 720 rows has y 0 and h 360, which gives glY 360.
            Rlgl.Viewport(x, glY, w, h);
            Clear(camera, x, glY, w, h, x == 0 && glY == 0 && w == fbW && h == fbH);
            DrawView(world, camera, (float)w / h);
            if (target != null) Raylib.EndTextureMode();
            else if (x == 0 && y == 0 && w == fbW && h == fbH) screenDrawn = true;
            Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        }
        _cameras.Clear();
        if (!screenCleared) ClearScreen();
        return screenDrawn;
    }

    private static bool ClearScreen()
    {
        Raylib.ClearBackground(RlColor.Black);
        return true;
    }

    private static void Clear(Camera camera, int x, int glY, int w, int h, bool whole)
    {
        if (camera.ClearFlags == CameraClear.Nothing) return;
        // A clear of the whole target needs no scissor: a scissored one is drawn as a quad by some GL drivers.
        if (!whole)
        {
            // glClear ignores the viewport; only the scissor keeps it off the other cameras' parts
            // of the target.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, glY, w, h);
        }
        // ClearScreenBuffers wipes colour and depth together, so colour writes are masked off to
        // keep the picture. They must come back on, or later draws would not show.
        if (camera.ClearFlags == CameraClear.DepthOnly) Rlgl.ColorMask(false, false, false, false);
        var (r, g, b, a) = camera.BackgroundColor.ToBytes();
        Rlgl.ClearColor(r, g, b, a);
        Rlgl.ClearScreenBuffers();
        if (camera.ClearFlags == CameraClear.DepthOnly) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    private void DrawView(RenderWorld world, Camera camera, float aspect)
    {
        var view = ViewMath.ViewMatrix(camera);
        var projection = ViewMath.ProjectionMatrix(camera, aspect);
        // Shapes already queued belong to the old matrices, so they are flushed before these
        // change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The floats go over as they lie in memory, without the transpose Draw does for DrawMesh,
        // so ViewMath must return them in the order rlgl reads.
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        // Only the first light counts; without one, a fixed direction, colour and ambient are
        // used.
        var light = world.Lights.Count > 0 ? world.Lights[0] : null;
        var sunDir = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        var sun = light == null ? new Color(1, 0.97f, 0.9f) : light.Color with { R = light.Color.R * light.Intensity, G = light.Color.G * light.Intensity, B = light.Color.B * light.Intensity };
        var ambient = light?.AmbientColor ?? new Color(0.4f, 0.43f, 0.5f);
        var eye = camera.Transform.Position;
        var fog = camera.DrawFog ? world.Fog : NoFog;
        _shader.SetScene(ViewMath.ToGl(sunDir), sun, ambient, ViewMath.ToGl(eye), fog);

        world.CollectVisible(camera, aspect, _visible);
        _transparent.Clear();
        foreach (var r in _visible)
        {
            // Squared distance sorts the same as distance and saves the root. It is measured to
            // the centre of the bounds, so the order is per renderer, not per triangle.
            if (r.SharedMaterial.IsTransparent) _transparent.Add((r, Vector3.DistanceSquared(eye, r.WorldBounds.Center)));
            else Draw(r, fog);
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            // See-through surfaces still test against the opaque depth but write none, so they do
            // not cut each other out. The mask must come back on, since a depth clear obeys it
            // too.
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) Draw(r, fog);
            Rlgl.EnableDepthMask();
        }

        _particles.Draw(world, camera, aspect);
        // Per-view lists hold nothing between frames, so a scene left behind is not kept alive by them.
        _visible.Clear();
        _transparent.Clear();

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void Draw(MeshRenderer renderer, FogSettings fog)
    {
        if (_failed.Contains(renderer)) return;
        try
        {
            var mesh = renderer.Mesh!;
            var m = renderer.SharedMaterial;
            var parts = _gpu.MeshParts(mesh);
            var (r, g, b, a) = m.Color.ToBytes();
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(r, g, b, a);
            // Without a texture, raylib's 1x1 white one is bound, which leaves the material colour
            // unchanged.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.MainTexture != null
                ? new Texture2D { Id = _gpu.TextureId(m.MainTexture), Width = m.MainTexture.Width, Height = m.MainTexture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }
                : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _shader.SetMaterial(m, fog.Enabled);
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            // raylib reads its matrices column by column: hand it the transpose of ours.
            var model = Matrix4x4.Transpose(ViewMath.ModelMatrix(renderer.Transform.LocalToWorld));
            foreach (var part in parts)
            {
                Raylib.DrawMesh(part, _material, model);
                DrawCalls++;
            }
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            // SetScene sets the fog once per view, so it is put back for the next mesh after a
            // material that takes none.
            if (fog.Enabled && !m.ReceivesFog) _shader.RestoreFog(fog);
        }
        catch (Exception e)
        {
            _failed.Add(renderer);
            Log.Error($"Mesh '{renderer.Mesh?.Name}' on '{renderer.Name}' cannot be drawn and is skipped: {e.Message}");
        }
    }

    public void Dispose()
    {
        // _gpu was passed in and stays with its owner, so it is not released here.
        _shader.Dispose();
        // The default material's maps array is raylib's; only the shader is ours, released above.
        Raylib.MemFree(_material.Maps);
    }
}
