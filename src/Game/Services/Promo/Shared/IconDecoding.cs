using Engine;

namespace Lumeno.SelfCrossPromo;

/// <summary>Turns downloaded icon bytes into a texture; false (logged) for bytes that are not an image.</summary>
public interface IIconDecoder
{
    bool TryDecode(byte[]? bytes, out Texture? texture, string name);
}

/// <summary>The engine's PNG and JPEG decoder.</summary>
public sealed class EngineIconDecoder : IIconDecoder
{
    public bool TryDecode(byte[]? bytes, out Texture? texture, string name) => ImageDecoder.TryDecode(bytes, out texture, name);
}

/// <summary>The decoder the promotion uses: the engine's, unless a test puts another in place.</summary>
public static class IconDecoding
{
    private static readonly IIconDecoder Default = new EngineIconDecoder();

    static IconDecoding()
    {
        EngineRuntime.RegisterStaticReset(() => Current = Default);
    }

    public static IIconDecoder Current { get; set; } = Default;

    /// <summary>Decodes without ever throwing: a decoder that fails counts as "not an image".</summary>
    public static Texture? Decode(byte[]? bytes, string name)
    {
        try
        {
            return Current.TryDecode(bytes, out var texture, name) ? texture : null;
        }
        catch (Exception e)
        {
            Log.Warning($"Image '{name}' could not be decoded: {e.Message}");
            return null;
        }
    }
}
