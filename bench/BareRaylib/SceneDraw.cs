/*
 * Run loads the scene file, opens the window, uploads meshes and textures to the GPU, then loops
 * until the time is up or the window closes. The first two seconds are warm-up on the first moment
 * and are not counted; after that, elapsed time picks the moment. Each frame sets camera matrices
 * and scene uniforms, then walks the draws, changing depth, culling and fog state only where a
 * draw needs it and undoing it afterwards. Uploads go through Split, because raylib's mesh indices
 * are 16 bits wide.
 */
using System.Diagnostics;
using System.Numerics;
using BenchCommon;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BareRaylib;

/// <summary>
/// Draws a scene the game exported, with raylib and nothing else: the meshes uploaded once, then
/// every frame the moments in turn (each an equal share of the time), each with its camera, light,
/// fog and draws in the game's order, through the same lit shader the game uses. Frame rate
/// unlimited; prints the frames per second.
/// </summary>
internal static unsafe class SceneDraw
{
    public static int Run(string path, string? secondsText)
    {
        // Missing, unreadable, zero or negative text falls back to 10 seconds; the invariant
        // culture makes "2.5" read the same on any machine.
        double seconds = double.TryParse(secondsText, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 10;
        const double WarmUp = 2;
        var scene = SceneFile.Read(path);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(scene.Width, scene.Height, "bare scene");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.SetTargetFPS(0);

        // From here on the calls need the GL context that InitWindow made, so shader, meshes and
        // textures must stay below it.
        var shader = new BareShader();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var meshes = scene.Meshes.Select(Upload).ToArray();
        var textures = scene.Textures.Select(UploadTexture).ToArray();
        // Wraps rlgl's built-in white pixel, so an untextured draw goes through the same shader
        // and its texture sample multiplies by one.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        int frames = 0, drawCalls = 0;
        var perMoment = new int[scene.Snapshots.Count];
        var clock = Stopwatch.StartNew();
        // Negative means measuring has not begun; the first frame past the warm-up sets it,
        // together with the processor time to subtract later.
        double measuredFrom = -1;
        var cpuFrom = TimeSpan.Zero;
        while (!Raylib.WindowShouldClose())
        {
            double t = clock.Elapsed.TotalSeconds;
            if (t >= WarmUp + seconds) break;
            bool measuring = t >= WarmUp;
            if (measuring && measuredFrom < 0)
            {
                measuredFrom = t;
                cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
            }
            // Maps time to an index: with 3 moments over 10 seconds, t = 7 gives 5 / 10 * 3 = 1.5,
            // so moment 1. The Min keeps rounding near the end from stepping past the last one.
            int moment = measuring ? Math.Min(scene.Snapshots.Count - 1, (int)((t - WarmUp) / seconds * scene.Snapshots.Count)) : 0;
            var snap = scene.Snapshots[moment];

            Raylib.BeginDrawing();
            var c = snap.Clear;
            Raylib.ClearBackground(new RlColor((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)255));
            // rlgl batches vertices and draws them with the matrices current at the flush, so
            // anything pending must go out before they change.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            var projection = snap.Projection;
            var view = snap.View;
            // MultMatrixf reads the 16 floats column by column, which is how a row-vector
            // Matrix4x4 already lies in memory, so view and projection need no transpose.
            Rlgl.MultMatrixf((float*)&projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf((float*)&view);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            shader.SetScene(snap);
            int calls = 0;
            bool depthMaskOff = false;
            foreach (var d in snap.Draws)
            {
                // Transparent surfaces test depth but do not write it, so they do not hide what is
                // drawn behind them later. The mask stays off for the rest of the frame, which
                // relies on the opaque draws coming first in the list.
                if (d.Transparent && !depthMaskOff) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); depthMaskOff = true; }
                var col = d.Color;
                // Channels are expected in 0 to 1 and the cast truncates: 0.5 becomes 127.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor((byte)(col.X * 255), (byte)(col.Y * 255), (byte)(col.Z * 255), (byte)(col.W * 255));
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture >= 0 ? textures[d.Texture] : white;
                shader.SetMaterial(d, snap.Fog);
                if (d.DoubleSided) Rlgl.DisableBackfaceCulling();
                // DrawMesh takes raylib's own matrix struct, whose memory runs along the rows with
                // translation in the last column, so unlike the camera matrices this one must be
                // transposed.
                var model = Matrix4x4.Transpose(d.Model);
                foreach (var part in meshes[d.Mesh])
                {
                    Raylib.DrawMesh(part, material, model);
                    calls++;
                }
                if (d.DoubleSided) Rlgl.EnableBackfaceCulling();
                // SetMaterial blanked the fog for this draw; without this the following draws
                // would lose theirs.
                if (snap.Fog && !d.ReceivesFog) shader.RestoreFog(snap);
            }
            // Must be back on before the next frame, as clearing the depth buffer also obeys the
            // mask.
            if (depthMaskOff) Rlgl.EnableDepthMask();
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
            if (measuring)
            {
                frames++;
                perMoment[moment]++;
                // Holds the count of the latest measured frame, not a sum over frames.
                drawCalls = calls;
            }
        }
        double measured = clock.Elapsed.TotalSeconds - measuredFrom;
        // Processor time of all threads (the rasteriser's too) a frame: steadier than the frame rate on a shared machine.
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuFrom).TotalMilliseconds / Math.Max(1, frames);
        Console.WriteLine($"bare fps {(frames - 1) / measured:F1} frames {frames} seconds {measured:F2} draws {drawCalls} peak {ProcessMemory.PeakResident()} cpu {cpuMs.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)} moments {string.Join(",", perMoment)}");
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Builds one raylib mesh for each part from Split, copying vertex data through the part's list
    /// of source vertex numbers. Normals, texture coordinates and colours may be empty, and then
    /// default to up, zero and white; when present they must cover each vertex in Positions.
    /// </summary>
    private static Mesh[] Upload(SceneFile.MeshData data)
    {
        var parts = new List<Mesh>();
        foreach (var (vertices, indices) in Split(data))
        {
            var m = new Mesh { VertexCount = vertices.Length, TriangleCount = indices.Length / 3 };
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
            var pos = m.VerticesAs<Vector3>();
            var nor = m.NormalsAs<Vector3>();
            var uv = m.TexCoordsAs<Vector2>();
            var col = m.ColorsAs<RlColor>();
            var idx = m.IndicesAs<ushort>();
            for (int i = 0; i < vertices.Length; i++)
            {
                int v = vertices[i];
                pos[i] = data.Positions[v];
                nor[i] = data.Normals.Length > 0 ? data.Normals[v] : Vector3.UnitY;
                uv[i] = data.Uvs.Length > 0 ? data.Uvs[v] : Vector2.Zero;
                col[i] = data.Colors.Length > 0 ? new RlColor(data.Colors[v * 4], data.Colors[v * 4 + 1], data.Colors[v * 4 + 2], data.Colors[v * 4 + 3]) : new RlColor(255, 255, 255, 255);
            }
            for (int i = 0; i < indices.Length; i++) idx[i] = indices[i];
            // False asks for static buffers, since the vertices do not change after this.
            Raylib.UploadMesh(ref m, false);
            parts.Add(m);
        }
        return parts.ToArray();
    }

    /// <summary>Parts of at most 65535 vertices (16-bit indices), triangles in order.</summary>
    private static List<(int[] Vertices, ushort[] Indices)> Split(SceneFile.MeshData data)
    {
        var parts = new List<(int[], ushort[])>();
        var map = new Dictionary<int, ushort>();
        var vertices = new List<int>();
        var indices = new List<ushort>();
        var src = data.Indices;
        // Stops before an incomplete last triangle, so one or two leftover indices are ignored.
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!map.ContainsKey(src[t + k])) fresh++;
            // Checked before the triangle is added, so no triangle straddles two parts: with 65534
            // vertices and 2 new ones the sum is 65536, and the part is closed first. Clearing the
            // map makes the next part number from 0 again and copy the vertices it shares with
            // this one.
            if (vertices.Count + fresh > 65535)
            {
                parts.Add((vertices.ToArray(), indices.ToArray()));
                vertices.Clear(); indices.Clear(); map.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = src[t + k];
                if (!map.TryGetValue(v, out var at))
                {
                    // The limit above keeps this at 65534 or less, so the cast loses nothing.
                    at = (ushort)vertices.Count;
                    map[v] = at;
                    vertices.Add(v);
                }
                indices.Add(at);
            }
        }
        if (indices.Count > 0) parts.Add((vertices.ToArray(), indices.ToArray()));
        return parts;
    }

    private static Texture2D UploadTexture(SceneFile.TextureData t)
    {
        uint id;
        // The array is pinned only for the call that hands the pixels to GL; one mip level is
        // uploaded.
        fixed (byte* px = t.Rgba) id = Rlgl.LoadTexture(px, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        return tex;
    }
}
