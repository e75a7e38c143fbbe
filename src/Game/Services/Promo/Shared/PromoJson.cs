using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumeno.SelfCrossPromo;

/// <summary>A descriptor value of the wrong shape.</summary>
public sealed class PromoFormatException : Exception
{
    public PromoFormatException(string message) : base(message) { }
}

/// <summary>
/// Reads descriptor values by key with the rules both descriptors share: a missing key (or JSON
/// null) reads as its default, a value of another kind is an error. Depth and size are bounded.
/// </summary>
public static class PromoJson
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = PromoLimits.MaxJsonDepth };

    /// <summary>The descriptor's root object; throws on text that is not a JSON object or is too large.</summary>
    public static JsonObject ParseObject(string? json)
    {
        if (json == null) throw new PromoFormatException("there is no descriptor text");
        if (json.Length > PromoLimits.MaxDescriptorBytes)
            throw new PromoFormatException($"the descriptor is longer than {PromoLimits.MaxDescriptorBytes} characters");
        var node = JsonNode.Parse(json, documentOptions: Options);
        return node as JsonObject ?? throw new PromoFormatException("the descriptor is not a JSON object");
    }

    public static int ReadInt(JsonObject obj, string key)
    {
        var node = obj[key];
        if (node == null) return 0;
        if (node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out int value)) return value;
        throw new PromoFormatException($"\"{key}\" is not a whole number");
    }

    public static string? ReadText(JsonObject obj, string key)
    {
        var node = obj[key];
        if (node == null) return null;
        if (node.GetValueKind() == JsonValueKind.String) return node.GetValue<string>();
        throw new PromoFormatException($"\"{key}\" is not text");
    }

    public static bool ReadBool(JsonObject obj, string key)
    {
        var node = obj[key];
        if (node == null) return false;
        return node.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new PromoFormatException($"\"{key}\" is not true or false"),
        };
    }

    /// <summary>The array under <paramref name="key"/> (empty when missing); at most <see cref="PromoLimits.MaxApps"/> elements.</summary>
    public static JsonArray ReadArray(JsonObject obj, string key)
    {
        var node = obj[key];
        if (node == null) return new JsonArray();
        if (node is not JsonArray array) throw new PromoFormatException($"\"{key}\" is not a list");
        if (array.Count > PromoLimits.MaxApps) throw new PromoFormatException($"\"{key}\" lists {array.Count} apps, more than {PromoLimits.MaxApps}");
        return array;
    }

    /// <summary>An element of the apps list, which must be an object.</summary>
    public static JsonObject AsApp(JsonNode? node, int position) =>
        node as JsonObject ?? throw new PromoFormatException($"app {position} is not a JSON object");
}
