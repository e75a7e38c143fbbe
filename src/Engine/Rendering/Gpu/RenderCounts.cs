namespace Engine;

/// <summary>
/// What a frame asked of the GL driver beyond drawing: each of these can make a software
/// rasteriser finish the picture queued so far (benchmarks read them to find such breaks).
/// </summary>
public readonly record struct RenderCounts(int TextureUploads, int AtlasUploads, int MeshUploads, int TargetBinds)
{
    public static RenderCounts operator +(RenderCounts a, RenderCounts b) =>
        new(a.TextureUploads + b.TextureUploads, a.AtlasUploads + b.AtlasUploads, a.MeshUploads + b.MeshUploads, a.TargetBinds + b.TargetBinds);
}

/// <summary>The running counts of one renderer, read and reset once a frame.</summary>
internal sealed class RenderCounter
{
    public int TextureUploads, AtlasUploads, MeshUploads, TargetBinds;

    public RenderCounts TakeFrame()
    {
        var c = new RenderCounts(TextureUploads, AtlasUploads, MeshUploads, TargetBinds);
        TextureUploads = AtlasUploads = MeshUploads = TargetBinds = 0;
        return c;
    }
}

/// <summary>
/// The GPU copies a renderer holds: meshes (their uploaded parts and vertices), ordinary
/// textures (their RGBA bytes) and camera targets. A scene played again should come back to the
/// same figures; copies that pile up are a leak.
/// </summary>
public readonly record struct GpuCopyCounts(int Meshes, int MeshParts, long MeshVertices, int Textures, long TextureBytes, int RenderTargets)
{
    public override string ToString() =>
        $"{Meshes} meshes ({MeshParts} parts, {MeshVertices} vertices), {Textures} textures ({TextureBytes / 1048576.0:F1} MiB), {RenderTargets} render targets";
}
