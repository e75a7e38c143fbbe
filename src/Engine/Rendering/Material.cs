using System.Numerics;

namespace Engine;

/// <summary>
/// How a surface looks: colour, optional main texture, emission. One material may be shared by
/// many renderers (<see cref="MeshRenderer.SharedMaterial"/>); <see cref="MeshRenderer.Material"/>
/// gives a renderer its own copy, so changing it changes only that renderer.
/// </summary>
public sealed class Material
{
    public Material(string name = "material", Color? color = null)
    {
        Name = name;
        Color = color ?? Color.White;
    }

    /// <summary>A copy of <paramref name="source"/> with its own settings.</summary>
    public Material(Material source)
    {
        Name = source.Name + " (instance)";
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        Emission = source.Emission;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        ReceivesFog = source.ReceivesFog;
    }

    public string Name { get; set; }
    /// <summary>Multiplies the texture and the vertex colours; alpha below 1 draws see-through.</summary>
    public Color Color { get; set; }
    public Texture? MainTexture { get; set; }
    /// <summary>Texture repeats per unit of the mesh's texture coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    /// <summary>Light the surface gives off itself (lit windows, lamps); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Ignore the light: the colour is shown as it is.</summary>
    public bool Unlit { get; set; }
    /// <summary>Draw back faces too (thin leaves, flags).</summary>
    public bool DoubleSided { get; set; }
    public bool ReceivesFog { get; set; } = true;

    public bool IsTransparent => Color.A < 0.999f;
    public bool IsEmissive => Emission.R > 0 || Emission.G > 0 || Emission.B > 0;

    public static Material CreateUnlit(Color color, string name = "unlit") => new(name, color) { Unlit = true };

    public override string ToString() => $"Material '{Name}'";
}
