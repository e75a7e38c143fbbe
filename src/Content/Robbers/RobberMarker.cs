using System.Numerics;
using Engine;

namespace Content.Robbers;

/// <summary>
/// The sign over the robbers' car that the chase camera always finds: a red and gold arrow
/// pointing down, bobbing and turning above the roof, lit by itself so dusk and rain do not hide it.
/// </summary>
public sealed class RobberMarker : Component
{
    private Vector3 _base;
    private float _phase;

    public float BobHeight { get; set; } = 0.35f;
    public float BobSpeed { get; set; } = 2.2f;
    public float TurnSpeed { get; set; } = 90f;

    protected override void Start() => _base = Transform.LocalPosition;

    protected override void Update()
    {
        _phase += Time.DeltaTime;
        Transform.LocalPosition = _base + new Vector3(0, MathF.Sin(_phase * BobSpeed) * BobHeight, 0);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _phase * TurnSpeed * MathF.PI / 180f);
    }

    /// <summary>A downward arrow: a square pyramid point-down under a flat cap, red with a gold rim.</summary>
    public static Mesh ArrowMesh()
    {
        var red = Color.FromHex("#E53935");
        var gold = Color.FromHex("#FFC107");
        var v = new List<Vector3>();
        var c = new List<Color>();
        var idx = new List<int>();
        var tip = new Vector3(0, -0.9f, 0);
        var ring = new[] { new Vector3(0.75f, 0, 0), new Vector3(0, 0, 0.75f), new Vector3(-0.75f, 0, 0), new Vector3(0, 0, -0.75f) };
        var top = new Vector3(0, 0.35f, 0);
        for (int i = 0; i < 4; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % 4];
            Tri(v, c, idx, tip, b, a, i % 2 == 0 ? red : red * new Color(0.8f, 0.8f, 0.8f));
            Tri(v, c, idx, top, a, b, gold);
        }
        var mesh = new Mesh("robber marker") { Vertices = v.ToArray(), Colors = c.ToArray(), Indices = idx.ToArray() };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    private static void Tri(List<Vector3> v, List<Color> c, List<int> idx, Vector3 a, Vector3 b, Vector3 d, Color color)
    {
        int s = v.Count;
        v.Add(a); v.Add(b); v.Add(d);
        c.Add(color); c.Add(color); c.Add(color);
        idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
    }
}
