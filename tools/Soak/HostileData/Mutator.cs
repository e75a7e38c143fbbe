using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Soak.HostileData;

/// <summary>
/// A seeded mutator of descriptors and icon bytes: bit flips, truncation, values swapped for
/// another JSON kind, deep nesting, path-like and oversized ids, many apps, odd numbers, broken
/// text encodings. The same seed gives the same sequence, so a failure can be replayed.
/// </summary>
public sealed class Mutator
{
    private static readonly string[] PathLikeIds =
    [
        "../../evil", "../../../../tmp/evil", "/etc/passwd", "a/../../b", "..", ".", "a/b", "a\\..\\b", "C:\\Windows\\x", "~/x",
        "%2e%2e%2fevil", "com.x\u0000.png", "com.x\n.y", ".~prefs.json.12345678.tmp", "prefs.json", "Lumeno_SelfCrossPromo.json",
        "con", "aux.png", new string('a', 300), "com.\u202Eevil", "com.lumeno.ok/../../../x", "", " ", "com..lumeno",
    ];

    /// <summary>The largest descriptor made (eight times the game's descriptor cap).</summary>
    public const int MaxOutputBytes = 2 * 1024 * 1024;

    private readonly Random _rng;

    public Mutator(int seed) { _rng = new Random(seed); }

    public int Next(int max) => _rng.Next(max);

    /// <summary>One to three mutations of the descriptor <paramref name="json"/>, as bytes (they need not be valid UTF-8).</summary>
    public byte[] MutateDescriptor(string json, string appsKey, string idKey)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        int rounds = 1 + _rng.Next(3);
        for (int r = 0; r < rounds; r++)
        {
            bytes = _rng.Next(11) switch
            {
                0 => FlipBits(bytes),
                1 => Truncate(bytes),
                2 or 3 => Tree(bytes, node => SwapKind(node)),
                4 => Nest(bytes),
                5 or 6 => Tree(bytes, node => PathIds(node, appsKey, idKey)),
                7 => Tree(bytes, node => ManyApps(node, appsKey, bytes.Length)),
                8 => Tree(bytes, node => OddVersion(node)),
                9 => Tree(bytes, node => HugeTexts(node)),
                _ => BreakEncoding(bytes),
            };
        }
        return bytes;
    }

    /// <summary>Icon bytes: a mutated copy of <paramref name="png"/>, or bytes that only look like a picture.</summary>
    public byte[] MutateIcon(byte[] png)
    {
        switch (_rng.Next(10))
        {
            case 0: return png; // some icons must work, so the show path runs too
            case 1: return FlipBits(png);
            case 2: return Truncate(png);
            case 3: return [];
            case 4: return RandomBytes(_rng.Next(1, 4096));
            case 5:
                // A PNG claiming a huge picture in its header.
                var huge = (byte[])png.Clone();
                WriteBigEndian(huge, 16, (uint)_rng.Next(5000, int.MaxValue));
                WriteBigEndian(huge, 20, (uint)_rng.Next(1, int.MaxValue));
                return huge;
            case 6:
                // A JPEG start and frame header with nothing sensible after it.
                var jpeg = new List<byte> { 0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)_rng.Next(256), (byte)_rng.Next(256), (byte)_rng.Next(256), (byte)_rng.Next(256) };
                jpeg.AddRange(RandomBytes(_rng.Next(0, 2048)));
                return jpeg.ToArray();
            case 7: return [.. png, .. RandomBytes(_rng.Next(1, 10_000))];
            case 8: return Encoding.UTF8.GetBytes("<html>not an icon</html>");
            default: return FlipBits(Truncate(png));
        }
    }

    // ---------- byte-level ----------

    private byte[] FlipBits(byte[] b)
    {
        if (b.Length == 0) return b;
        var copy = (byte[])b.Clone();
        int flips = 1 + _rng.Next(Math.Max(1, copy.Length / 50));
        for (int i = 0; i < flips; i++) copy[_rng.Next(copy.Length)] ^= (byte)(1 << _rng.Next(8));
        return copy;
    }

    private byte[] Truncate(byte[] b) => b.Length == 0 ? b : b[.._rng.Next(b.Length)];

    private byte[] BreakEncoding(byte[] b)
    {
        byte[][] bad = [[0xC0, 0x80], [0xED, 0xA0, 0x80], [0xFF], [0xEF, 0xBB, 0xBF], [0xF4, 0x90, 0x80, 0x80], [0x00]];
        int at = _rng.Next(b.Length + 1);
        return [.. b[..at], .. bad[_rng.Next(bad.Length)], .. b[at..]];
    }

    private byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        _rng.NextBytes(b);
        return b;
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        if (b.Length < at + 4) return;
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>Wraps a random stretch of the text in many brackets (built as text: a tree that deep is not for our own serializer).</summary>
    private byte[] Nest(byte[] b)
    {
        int depth = new[] { 10, 33, 64, 1000, 20_000 }[_rng.Next(5)];
        string open = _rng.Next(2) == 0 ? "[" : "{\"a\":";
        string close = open == "[" ? "]" : "}";
        var text = Encoding.UTF8.GetString(b);
        int at = text.IndexOf(':') + 1;
        if (at <= 0) at = 0;
        int end = text.IndexOf(',', at);
        if (end < 0) end = text.Length;
        var sb = new StringBuilder(text.Length + depth * 6);
        sb.Append(text, 0, at);
        for (int i = 0; i < depth; i++) sb.Append(open);
        sb.Append(text, at, end - at);
        for (int i = 0; i < depth; i++) sb.Append(close);
        sb.Append(text, end, text.Length - end);
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    // ---------- tree-level ----------

    private byte[] Tree(byte[] b, Func<JsonNode, JsonNode?> change)
    {
        // The tree reads lazily: text an earlier round broke may only fail while it is changed.
        try
        {
            var root = JsonNode.Parse(b, documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
            if (root == null) return b;
            var changed = change(root);
            return changed == null ? Encoding.UTF8.GetBytes("null") : Encoding.UTF8.GetBytes(changed.ToJsonString());
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { return FlipBits(b); }
    }

    private JsonNode? RandomValue() => _rng.Next(9) switch
    {
        0 => null,
        1 => JsonValue.Create(_rng.Next(2) == 0),
        2 => JsonValue.Create(_rng.Next(int.MinValue, int.MaxValue)),
        3 => JsonValue.Create(_rng.NextDouble() * Math.Pow(10, _rng.Next(-20, 300))),
        4 => JsonValue.Create("text " + _rng.Next()),
        5 => new JsonArray(JsonValue.Create(1), JsonValue.Create("a")),
        6 => new JsonObject { ["k"] = JsonValue.Create(_rng.Next()) },
        7 => JsonValue.Create(PathLikeIds[_rng.Next(PathLikeIds.Length)]),
        _ => JsonValue.Create(""),
    };

    /// <summary>Replaces one random node (or the root) by a value of a random kind.</summary>
    private JsonNode? SwapKind(JsonNode root)
    {
        var all = new List<JsonNode>();
        Collect(root, all);
        var target = all[_rng.Next(all.Count)];
        if (ReferenceEquals(target, root)) return RandomValue();
        var value = RandomValue();
        switch (target.Parent)
        {
            case JsonObject o: o[o.First(p => ReferenceEquals(p.Value, target)).Key] = value; break;
            case JsonArray a: a[a.IndexOf(target)] = value; break;
        }
        return root;
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var p in o) { if (p.Value != null) Collect(p.Value, into); }
        else if (node is JsonArray a) foreach (var e in a) { if (e != null) Collect(e, into); }
    }

    private JsonNode PathIds(JsonNode root, string appsKey, string idKey)
    {
        if (root is JsonObject o && o[appsKey] is JsonArray apps)
            foreach (var app in apps)
                if (app is JsonObject a && _rng.Next(2) == 0) a[idKey] = PathLikeIds[_rng.Next(PathLikeIds.Length)];
        return root;
    }

    /// <summary>
    /// Repeats the apps to 0 to 500 of them. The result stays within <see cref="MaxOutputBytes"/>:
    /// anything past the game's caps is refused alike, and a bigger one would only fill this
    /// process's buffer pools and blur the heap figures.
    /// </summary>
    private JsonNode ManyApps(JsonNode root, string appsKey, int size)
    {
        if (root is JsonObject o && o[appsKey] is JsonArray apps && apps.Count > 0)
        {
            int target = new[] { 0, 1, 50, 100, 101, 500 }[_rng.Next(6)];
            target = (int)Math.Min(target, (long)MaxOutputBytes * apps.Count / Math.Max(1, size));
            var copy = new JsonArray();
            for (int i = 0; i < target; i++) copy.Add(apps[i % apps.Count]?.DeepClone());
            o[appsKey] = copy;
        }
        return root;
    }

    private JsonNode OddVersion(JsonNode root)
    {
        if (root is JsonObject o)
            o["Version"] = _rng.Next(8) switch
            {
                0 => JsonValue.Create(-1),
                1 => JsonValue.Create(int.MaxValue),
                2 => JsonValue.Create(2147483648L),
                3 => JsonValue.Create(1.5),
                4 => JsonValue.Create("7"),
                5 => JsonValue.Create(1e300),
                6 => null,
                _ => JsonValue.Create(0),
            };
        return root;
    }

    /// <summary>Up to three texts become up to 200,000 characters long.</summary>
    private JsonNode HugeTexts(JsonNode root)
    {
        var all = new List<JsonNode>();
        Collect(root, all);
        foreach (var n in all.OfType<JsonValue>().Where(v => v.GetValueKind() == JsonValueKind.String).OrderBy(_ => _rng.Next()).Take(3).ToList())
            if (n.Parent is JsonObject p)
                p[p.First(x => ReferenceEquals(x.Value, n)).Key] = new string('w', _rng.Next(1, 200_000));
        return root;
    }
}
