using System.Numerics;
using Engine;
using Platform.Traffic;

namespace Content.City;

/// <summary>
/// Traffic signals at the junctions: a pole and a head with red, amber and green lamps for every
/// approach, and the trigger box over each junction for the chase rules. The lamps of a district
/// share one mesh whose colours <see cref="SignalLamps"/> rewrites when a light changes.
/// </summary>
internal static class SignalHeads
{
    private static readonly Color Pole = new(0.2f, 0.22f, 0.24f);
    private static readonly Color Head = new(0.1f, 0.11f, 0.12f);

    public static (SignalLamps Lamps, List<SceneObject> Triggers) Build(CityLayout layout, CityTiles tiles, Transform parent, TrafficSignalController controller, CityMaterials materials)
    {
        var lampWriter = new CityMeshWriter();
        var heads = new List<SignalLamps.HeadLamps>();
        foreach (var site in layout.Signals)
        {
            foreach (var pole in site.Poles)
            {
                var f = new Vector3(pole.Facing.X, 0, pole.Facing.Z);
                f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
                var right = new Vector3(f.Z, 0, -f.X);
                var w = tiles.At(CityLayer.Solid, pole.Position);
                w.Cylinder(pole.Position, 0.1f, 3.6f, 6, Pole);
                var headCentre = pole.Position + new Vector3(0, 3.55f, 0) + f * 0.12f;
                w.Box(headCentre, new Vector3(0.5f, 1.4f, 0.32f), rot, Head, bottom: true);
                int start = lampWriter.VertexCount;
                for (int k = 0; k < 3; k++)
                {
                    var c = headCentre + new Vector3(0, 0.42f - k * 0.42f, 0) + f * 0.17f;
                    var dx = right * 0.15f;
                    var dy = new Vector3(0, 0.15f, 0);
                    lampWriter.Quad(c - dx - dy, c + dx - dy, c + dx + dy, c - dx + dy, f, SignalLamps.Off[k]);
                }
                heads.Add(new SignalLamps.HeadLamps(site.NodeId, pole.ApproachEdgeId, start));
            }
        }
        var lampObj = new SceneObject("Signal Lamps", parent);
        var mesh = lampWriter.Build("signal lamps");
        lampObj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = materials.Signals; });
        var lamps = lampObj.AddComponent<SignalLamps>(l => { l.Controller = controller; l.Mesh = mesh; l.Heads = heads; });

        var triggers = new List<SceneObject>();
        foreach (var site in layout.Signals)
        {
            var t = new SceneObject($"Signal {site.NodeId}", parent);
            t.Transform.Position = site.TriggerCenter;
            t.AddComponent<BoxCollider>(b => { b.Size = site.TriggerSize; b.IsTrigger = true; });
            triggers.Add(t);
        }
        return (lamps, triggers);
    }
}

/// <summary>
/// Runs the district's signal controller and shows its lights: each head's red, amber and green
/// lamp is lit or dark by what the controller says for that approach.
/// </summary>
public sealed class SignalLamps : Component
{
    internal readonly record struct HeadLamps(int Node, int ApproachEdge, int FirstVertex);

    internal static readonly Color[] On = { new(1f, 0.15f, 0.1f), new(1f, 0.72f, 0.1f), new(0.2f, 1f, 0.35f) };
    internal static readonly Color[] Off = { new(0.22f, 0.06f, 0.05f), new(0.22f, 0.16f, 0.04f), new(0.05f, 0.2f, 0.08f) };

    private SignalLight[] _shown = Array.Empty<SignalLight>();

    public TrafficSignalController? Controller { get; set; }
    internal Mesh? Mesh { get; set; }
    internal IReadOnlyList<HeadLamps> Heads { get; set; } = Array.Empty<HeadLamps>();

    protected override void Start()
    {
        _shown = new SignalLight[Heads.Count];
        Array.Fill(_shown, (SignalLight)(-1));
        Refresh();
    }

    protected override void Update()
    {
        if (Controller == null) return;
        Controller.Update(Time.DeltaTime);
        // Lights change a few times a minute: look at the heads only when one is due (or the clock wrapped).
        float now = Controller.Time;
        if (now >= _nextChange || now < _refreshedAt) Refresh();
    }

    private float _nextChange = float.NegativeInfinity, _refreshedAt = float.PositiveInfinity;

    /// <summary>The light a head shows (for tests).</summary>
    public SignalLight LightAt(int head) => _shown[head];
    public int HeadCount => Heads.Count;
    /// <summary>The junction and approach a head stands at (for tests).</summary>
    public (int Node, int ApproachEdge) ApproachOf(int head) => (Heads[head].Node, Heads[head].ApproachEdge);

    private void Refresh()
    {
        if (Controller == null || Mesh == null) return;
        Color[]? colors = null;
        for (int i = 0; i < Heads.Count; i++)
        {
            var h = Heads[i];
            var light = Controller.LightFor(h.Node, h.ApproachEdge);
            if (light == _shown[i]) continue;
            _shown[i] = light;
            colors ??= Mesh.Colors;
            int lit = light switch { SignalLight.Red => 0, SignalLight.Amber => 1, _ => 2 };
            for (int k = 0; k < 3; k++)
            {
                var c = k == lit ? On[k] : Off[k];
                for (int v = 0; v < 4; v++) colors[h.FirstVertex + k * 4 + v] = c;
            }
        }
        if (colors != null) Mesh.MarkChanged();
        _refreshedAt = Controller.Time;
        _nextChange = Controller.NextChangeTime();
    }
}
