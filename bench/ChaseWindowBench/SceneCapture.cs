/*
 * Records moments of a running chase and later turns them into one exportable scene file. Take
 * stores a snapshot of camera, light and fog values plus references to the meshes and textures
 * drawn, and adds nothing when there is no active camera. ToFile then walks the stored moments in
 * order, copies vertex and pixel data, and gives each distinct mesh and texture one index that the
 * moments share. Geometry and pixels are therefore read as they are when ToFile runs, not when
 * Take ran.
 */
using System.Numerics;
using BenchCommon;
using Engine;

namespace ChaseWindowBench;

/// <summary>
/// Notes what the main camera draws at a moment of the chase (its visible renderers in the game's
/// order, camera, light and fog) by reference, cheaply, so the frame rate being measured barely
/// notices; <see cref="ToFile"/> copies the meshes and textures out afterwards.
/// </summary>
internal sealed class SceneCapture
{
    private readonly List<Moment> _moments = new();
    /// <summary>
    /// Scratch list reused from one Take to the next to spare an allocation. Take does not clear
    /// it, so it depends on CollectVisible starting the list afresh.
    /// </summary>
    private readonly List<MeshRenderer> _visible = new();

    /// <summary>
    /// The draws wait here with their mesh and texture as references; the index fields inside Draw
    /// get their values in ToFile.
    /// </summary>
    private sealed record Moment(SceneFile.Snapshot Snapshot, List<(Mesh Mesh, Texture? Texture, SceneFile.Draw Draw)> Draws);

    public int Count => _moments.Count;

    /// <summary>What <paramref name="camera"/> (the chase camera on screen) draws now.</summary>
    public void Take(Camera? camera, int width, int height)
    {
        if (camera == null || !camera.IsActiveAndEnabled) return;
        var world = RenderWorld.Current;
        // The cast comes before the division: 1280 / 720 in integers would give 1 instead of about
        // 1.78.
        float aspect = (float)width / height;
        world.CollectVisible(camera, aspect, _visible);
        var eye = camera.Transform.Position;
        var light = world.Lights.Count > 0 ? world.Lights[0] : null;
        // Intensity is folded into the colour because the snapshot has one light colour and no
        // strength: red 0.5 at intensity 2 becomes 1. Just the first light counts, and with none
        // the fixed sun, ambient and direction stand in.
        var sun = light == null ? new Engine.Color(1, 0.97f, 0.9f) : light.Color with { R = light.Color.R * light.Intensity, G = light.Color.G * light.Intensity, B = light.Color.B * light.Intensity };
        var ambient = light?.AmbientColor ?? new Engine.Color(0.4f, 0.43f, 0.5f);
        var fog = world.Fog;
        var bg = camera.BackgroundColor;
        var snap = new SceneFile.Snapshot
        {
            View = ViewMath.ViewMatrix(camera),
            Projection = ViewMath.ProjectionMatrix(camera, aspect),
            Eye = ViewMath.ToGl(eye),
            Clear = new Vector4(bg.R, bg.G, bg.B, 1),
            LightDirection = ViewMath.ToGl(light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f))),
            LightColor = new Vector3(sun.R, sun.G, sun.B),
            Ambient = new Vector3(ambient.R, ambient.G, ambient.B),
            Fog = fog.Enabled,
            FogColor = new Vector3(fog.Color.R, fog.Color.G, fog.Color.B),
            FogStart = fog.Start,
            FogEnd = fog.End,
        };
        var draws = new List<(Mesh, Texture?, SceneFile.Draw)>();
        var transparent = new List<(MeshRenderer R, float Distance)>();
        foreach (var r in _visible)
        {
            // Squared distance is enough for ordering and saves a root: 9 and 16 sort the same way
            // as 3 and 4.
            if (r.SharedMaterial.IsTransparent) transparent.Add((r, Vector3.DistanceSquared(eye, r.WorldBounds.Center)));
            else draws.Add(Draw(r));
        }
        // Farthest first, after the opaque draws, so that nearer see-through surfaces blend over
        // what lies behind them. The sort is not stable, so renderers at equal distance may swap
        // places.
        transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (r, _) in transparent) draws.Add(Draw(r));
        _moments.Add(new Moment(snap, draws));
    }

    /// <summary>
    /// The renderer must have a mesh and a material; neither is checked here.
    /// </summary>
    private static (Mesh, Texture?, SceneFile.Draw) Draw(MeshRenderer r)
    {
        var m = r.SharedMaterial;
        bool flip = m.MainTexture is { IsRenderTarget: true };
        var d = new SceneFile.Draw
        {
            Color = new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A),
            Emission = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B),
            Unlit = m.Unlit,
            DoubleSided = m.DoubleSided,
            Transparent = m.IsTransparent,
            ReceivesFog = m.ReceivesFog,
            UvTransform = new Vector4(m.TextureScale.X, flip ? -m.TextureScale.Y : m.TextureScale.Y, m.TextureOffset.X, flip ? 1 - m.TextureOffset.Y : m.TextureOffset.Y),
            Model = ViewMath.ModelMatrix(r.Transform.LocalToWorld),
        };
        // A render target's picture is the game's own drawing; the bare side draws it plain.
        return (r.Mesh!, m.MainTexture is { IsRenderTarget: false } t ? t : null, d);
    }

    public SceneFile ToFile(int width, int height)
    {
        var file = new SceneFile { Width = width, Height = height };
        // Keyed by object identity, so two separate meshes with equal contents still get an entry
        // each.
        var meshes = new Dictionary<Mesh, int>(ReferenceEqualityComparer.Instance);
        var textures = new Dictionary<Texture, int>(ReferenceEqualityComparer.Instance);
        foreach (var moment in _moments)
        {
            foreach (var (mesh, texture, draw) in moment.Draws)
            {
                var d = draw;
                if (!meshes.TryGetValue(mesh, out d.Mesh))
                {
                    // Count is read before the Add below, so it is the position the new mesh will
                    // take: with two meshes stored, the third gets index 2.
                    d.Mesh = meshes[mesh] = file.Meshes.Count;
                    file.Meshes.Add(new SceneFile.MeshData
                    {
                        Positions = mesh.Vertices.ToArray(),
                        Normals = mesh.Normals.ToArray(),
                        Uvs = mesh.Uvs.ToArray(),
                        Colors = mesh.Colors.SelectMany(c => { var (r, g, b, a) = c.ToBytes(); return new[] { r, g, b, a }; }).ToArray(),
                        Indices = mesh.Indices.ToArray(),
                    });
                }
                // -1 means no texture. It has to be set first, because the lookup below is skipped
                // for a null texture and would otherwise leave the field as it was.
                d.Texture = -1;
                if (texture != null && !textures.TryGetValue(texture, out d.Texture))
                {
                    d.Texture = textures[texture] = file.Textures.Count;
                    file.Textures.Add(new SceneFile.TextureData { Width = texture.Width, Height = texture.Height, Smooth = texture.Smooth, Rgba = texture.Pixels.ToArray() });
                }
                // This fills the stored snapshot itself, so call ToFile once per capture, after
                // the last Take.
                moment.Snapshot.Draws.Add(d);
            }
            file.Snapshots.Add(moment.Snapshot);
        }
        return file;
    }
}
