/*
 * Holds a scene in memory and converts it to and from a flat binary file. Write and Read go
 * through the same fields in the same order: size, meshes, textures, then snapshots with their
 * draws. The file carries no field names or offsets, only counts before lists, so a change to one
 * side must be matched in the other, or what follows is misread. Draws refer to meshes and
 * textures by their position in the lists, so that order matters too.
 */
using System.Numerics;

namespace BenchCommon;

/// <summary>
/// What the game's main camera drew at a few moments of a chase, in GPU axes: the meshes and
/// textures once, then per moment the camera, light, fog and the draws in the game's order. The
/// game side writes it; the bare raylib program reads it and draws the same.
/// </summary>
public sealed class SceneFile
{
    /// <summary>
    /// Checked first on reading; a change of layout needs a new value here, or older files would
    /// pass the check and be misread.
    /// </summary>
    private const string Magic = "PCSCENE1";

    public List<MeshData> Meshes { get; } = new();
    public List<TextureData> Textures { get; } = new();
    public List<Snapshot> Snapshots { get; } = new();
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    public sealed class MeshData
    {
        /// <summary>
        /// Normals and Uvs are either empty or parallel to Positions, one element for each vertex.
        /// </summary>
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public Vector2[] Uvs = Array.Empty<Vector2>();
        /// <summary>RGBA bytes per vertex, or empty.</summary>
        public byte[] Colors = Array.Empty<byte>();
        /// <summary>
        /// Three to a triangle, each a position in the vertex arrays; 32 bits wide, so a reader
        /// with 16-bit indices has to split large meshes.
        /// </summary>
        public int[] Indices = Array.Empty<int>();
    }

    public sealed class TextureData
    {
        public int Width, Height;
        public bool Smooth;
        /// <summary>
        /// Four bytes a pixel, so Width * Height * 4 in all: a 2 by 2 texture takes 16.
        /// </summary>
        public byte[] Rgba = Array.Empty<byte>();
    }

    public sealed class Snapshot
    {
        /// <summary>
        /// Row-vector matrices as System.Numerics uses them, with translation in the fourth row.
        /// </summary>
        public Matrix4x4 View, Projection;
        public Vector3 Eye;
        public Vector4 Clear;
        public Vector3 LightDirection, LightColor, Ambient;
        public bool Fog;
        public Vector3 FogColor;
        public float FogStart, FogEnd;
        public List<Draw> Draws { get; } = new();
    }

    public struct Draw
    {
        /// <summary>
        /// Index into Meshes.
        /// </summary>
        public int Mesh;
        public int Texture; // -1: none
        public Vector4 Color;
        public Vector3 Emission;
        public bool Unlit, DoubleSided, Transparent, ReceivesFog;
        public Vector4 UvTransform; // scale xy, offset zw
        public Matrix4x4 Model;
    }

    /// <summary>
    /// Replaces an existing file at the path. BinaryWriter stores numbers little-endian and puts a
    /// length before the magic string.
    /// </summary>
    public void Write(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Magic);
        w.Write(Width); w.Write(Height);
        w.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            WriteArray(w, m.Positions, W3);
            WriteArray(w, m.Normals, W3);
            WriteArray(w, m.Uvs, (bw, v) => { bw.Write(v.X); bw.Write(v.Y); });
            // The length is in bytes, not vertices: 100 coloured vertices write 400, and a mesh
            // without colours writes 0.
            w.Write(m.Colors.Length); w.Write(m.Colors);
            WriteArray(w, m.Indices, (bw, v) => bw.Write(v));
        }
        w.Write(Textures.Count);
        foreach (var t in Textures)
        {
            w.Write(t.Width); w.Write(t.Height); w.Write(t.Smooth);
            w.Write(t.Rgba.Length); w.Write(t.Rgba);
        }
        w.Write(Snapshots.Count);
        foreach (var s in Snapshots)
        {
            W16(w, s.View); W16(w, s.Projection); W3(w, s.Eye); W4(w, s.Clear);
            W3(w, s.LightDirection); W3(w, s.LightColor); W3(w, s.Ambient);
            w.Write(s.Fog); W3(w, s.FogColor); w.Write(s.FogStart); w.Write(s.FogEnd);
            w.Write(s.Draws.Count);
            foreach (var d in s.Draws)
            {
                // A draw takes 120 bytes: 8 for the two indices, 16 colour, 12 emission, 4 flags,
                // 16 texture transform and 64 matrix.
                w.Write(d.Mesh); w.Write(d.Texture); W4(w, d.Color); W3(w, d.Emission);
                w.Write(d.Unlit); w.Write(d.DoubleSided); w.Write(d.Transparent); w.Write(d.ReceivesFog);
                W4(w, d.UvTransform); W16(w, d.Model);
            }
        }
    }

    /// <summary>
    /// Throws InvalidDataException on a wrong magic string, and EndOfStreamException when a number
    /// is cut off by the end of the file.
    /// </summary>
    public static SceneFile Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.ReadString() != Magic) throw new InvalidDataException($"{path} is not a scene file");
        var f = new SceneFile { Width = r.ReadInt32(), Height = r.ReadInt32() };
        int meshes = r.ReadInt32();
        for (int i = 0; i < meshes; i++)
        {
            // Initialisers run in the order written, so these lines follow the file layout and
            // must not be rearranged.
            var m = new MeshData
            {
                Positions = ReadArray(r, R3),
                Normals = ReadArray(r, R3),
                Uvs = ReadArray(r, br => new Vector2(br.ReadSingle(), br.ReadSingle())),
            };
            m.Colors = r.ReadBytes(r.ReadInt32());
            m.Indices = ReadArray(r, br => br.ReadInt32());
            f.Meshes.Add(m);
        }
        int textures = r.ReadInt32();
        for (int i = 0; i < textures; i++)
        {
            var t = new TextureData { Width = r.ReadInt32(), Height = r.ReadInt32(), Smooth = r.ReadBoolean() };
            t.Rgba = r.ReadBytes(r.ReadInt32());
            f.Textures.Add(t);
        }
        int snapshots = r.ReadInt32();
        for (int i = 0; i < snapshots; i++)
        {
            // Here too the order of the initialisers is the order of the bytes in the file.
            var s = new Snapshot
            {
                View = R16(r), Projection = R16(r), Eye = R3(r), Clear = R4(r),
                LightDirection = R3(r), LightColor = R3(r), Ambient = R3(r),
                Fog = r.ReadBoolean(), FogColor = R3(r), FogStart = r.ReadSingle(), FogEnd = r.ReadSingle(),
            };
            int draws = r.ReadInt32();
            for (int k = 0; k < draws; k++)
            {
                s.Draws.Add(new Draw
                {
                    Mesh = r.ReadInt32(), Texture = r.ReadInt32(), Color = R4(r), Emission = R3(r),
                    Unlit = r.ReadBoolean(), DoubleSided = r.ReadBoolean(), Transparent = r.ReadBoolean(), ReceivesFog = r.ReadBoolean(),
                    UvTransform = R4(r), Model = R16(r),
                });
            }
            f.Snapshots.Add(s);
        }
        return f;
    }

    private static void WriteArray<T>(BinaryWriter w, T[] items, Action<BinaryWriter, T> write)
    {
        w.Write(items.Length);
        foreach (var item in items) write(w, item);
    }

    /// <summary>
    /// Counterpart of WriteArray: the count comes first and sizes the array, so an empty array
    /// costs four bytes and reads back as empty, not null.
    /// </summary>
    private static T[] ReadArray<T>(BinaryReader r, Func<BinaryReader, T> read)
    {
        var items = new T[r.ReadInt32()];
        for (int i = 0; i < items.Length; i++) items[i] = read(r);
        return items;
    }

    private static void W3(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static void W4(BinaryWriter w, Vector4 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); }
    private static void W16(BinaryWriter w, Matrix4x4 m)
    {
        // Goes row by row, so the translation in M41 is the 13th of the 16 floats; R16 must use
        // the same order.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) w.Write(m[row, col]);
    }
    /// <summary>
    /// C# evaluates arguments from left to right, which is what puts the floats into X, Y and Z in
    /// file order.
    /// </summary>
    private static Vector3 R3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Vector4 R4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Matrix4x4 R16(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++) m[row, col] = r.ReadSingle();
        return m;
    }
}
