using System.Numerics;
using Engine;

namespace Content.City;

/// <summary>Which batched mesh of a tile a piece of the city goes into.</summary>
internal enum CityLayer { Solid, Facades, Glow }

/// <summary>
/// Drawing order inside a tile's solid mesh: what lies on top first, so the depth test throws
/// away the hidden ground under roads and markings before it is shaded.
/// </summary>
internal enum CityPass { Buildings = 0, Props = 1, Markings = 2, Roads = 3, Ground = 4 }

/// <summary>
/// Splits the city into square tiles and collects each tile's geometry per material, so the whole
/// district draws in a few dozen meshes that the cameras can still cull tile by tile.
/// </summary>
internal sealed class CityTiles
{
    private readonly float _size;
    private readonly Dictionary<(CityLayer, int, int), CityMeshWriter[]> _writers = new();

    public CityTiles(float tileSize) => _size = tileSize;

    public CityMeshWriter At(CityLayer layer, Vector3 position, CityPass pass = CityPass.Props) =>
        Writer((layer, (int)MathF.Floor(position.X / _size), (int)MathF.Floor(position.Z / _size)), pass);

    /// <summary>A mesh of its own outside the tiles, for big pieces seen from everywhere (the far ground).</summary>
    public CityMeshWriter Whole(CityLayer layer, CityPass pass = CityPass.Ground) => Writer((layer, int.MinValue, int.MinValue), pass);

    private CityMeshWriter Writer((CityLayer, int, int) key, CityPass pass)
    {
        if (!_writers.TryGetValue(key, out var passes)) _writers[key] = passes = new CityMeshWriter[5];
        return passes[(int)pass] ??= new CityMeshWriter();
    }

    /// <summary>Creates one renderer per non-empty tile and layer under <paramref name="parent"/>; gives how many.</summary>
    public int Build(Transform parent, CityMaterials materials)
    {
        int count = 0;
        // Enabling order is drawing order: facades first (they hide most of what lies behind
        // them), then the tiles' solid meshes, the far ground last.
        foreach (var ((layer, x, z), passes) in _writers.OrderBy(k => k.Key.Item1 == CityLayer.Facades ? 0 : 1).ThenBy(k => k.Key.Item2 == int.MinValue ? 1 : 0).ThenBy(k => k.Key))
        {
            var writer = new CityMeshWriter();
            foreach (var p in passes) if (p != null) writer.Append(p);
            if (writer.IsEmpty) continue;
            var mesh = writer.Build($"city {layer} {x},{z}");
            // Still meshes: the minimap draws them once into its picture of the district.
            var obj = new SceneObject($"{layer} {x},{z}", parent) { Layer = Platform.Minimap.MinimapLayers.Backdrop };
            var material = materials.For(layer);
            obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
            count++;
        }
        return count;
    }
}

/// <summary>The shared materials of a district.</summary>
internal sealed class CityMaterials
{
    public CityMaterials(CityLook look, IReadOnlyList<Color> palette)
    {
        Solid = new Material("city", Color.White) { MainTexture = CityTextures.Grain };
        Facades = new Material("facades", Color.White) { MainTexture = CityTextures.FacadeAtlas(palette, look.LitWindows) };
        if (look.LitWindows > 0.4f) Facades.Emission = new Color(0.08f, 0.07f, 0.05f);
        float g = Math.Clamp(look.LampGlow, 0, 1);
        Glow = Material.CreateUnlit(Color.Lerp(new Color(0.85f, 0.85f, 0.8f), new Color(1f, 0.93f, 0.7f), g), "lamps");
        Signals = Material.CreateUnlit(Color.White, "signal lamps");
        Signals.ReceivesFog = false;
    }

    public Material Solid { get; }
    public Material Facades { get; }
    public Material Glow { get; }
    public Material Signals { get; }

    public Material For(CityLayer layer) => layer switch
    {
        CityLayer.Facades => Facades,
        CityLayer.Glow => Glow,
        _ => Solid,
    };
}
