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
/// lamp is lit or dark by what the controller says for that approach. A junction's heads are
/// looked at only around the times its own lights change.
/// </summary>
public sealed class SignalLamps : Component
{
    internal readonly record struct HeadLamps(int Node, int ApproachEdge, int FirstVertex);

    internal static readonly Color[] On = { new(1f, 0.15f, 0.1f), new(1f, 0.72f, 0.1f), new(0.2f, 1f, 0.35f) };
    internal static readonly Color[] Off = { new(0.22f, 0.06f, 0.05f), new(0.22f, 0.16f, 0.04f), new(0.05f, 0.2f, 0.08f) };

    private SignalLight[] _shown = Array.Empty<SignalLight>();
    // The heads by junction: junction j's heads are _headsByJunction[_firstHead[j].._firstHead[j + 1]].
    private int[] _junctionNodes = Array.Empty<int>();
    private int[] _firstHead = Array.Empty<int>();
    private int[] _headsByJunction = Array.Empty<int>();
    private int[] _groupOfHead = Array.Empty<int>();
    private float[] _dueAt = Array.Empty<float>();
    private TrafficSignalController? _groupedFor;

    public TrafficSignalController? Controller { get; set; }
    internal Mesh? Mesh { get; set; }
    internal IReadOnlyList<HeadLamps> Heads { get; set; } = Array.Empty<HeadLamps>();

    protected override void Start() => Refresh(all: true);

    private void GroupByJunction()
    {
        var nodes = new List<int>();
        var heads = new List<List<int>>();
        for (int i = 0; i < Heads.Count; i++)
        {
            int j = nodes.IndexOf(Heads[i].Node);
            if (j < 0) { j = nodes.Count; nodes.Add(Heads[i].Node); heads.Add(new List<int>()); }
            heads[j].Add(i);
        }
        _junctionNodes = nodes.ToArray();
        _firstHead = new int[nodes.Count + 1];
        _headsByJunction = new int[Heads.Count];
        for (int j = 0, k = 0; j < nodes.Count; j++)
        {
            _firstHead[j] = k;
            foreach (int h in heads[j]) _headsByJunction[k++] = h;
            _firstHead[j + 1] = k;
        }
        _groupOfHead = new int[Heads.Count];
        for (int i = 0; i < Heads.Count; i++)
            _groupOfHead[i] = Controller?.GroupOf(Heads[i].Node, Heads[i].ApproachEdge) ?? 0;
        _dueAt = new float[nodes.Count];
        _groupedFor = Controller;
    }

    protected override void Update()
    {
        if (Controller == null) return;
        Controller.Update(Time.DeltaTime);
        // Lights change a few times a minute: look at the heads only when one is due (or the clock wrapped).
        float now = Controller.Time;
        if (now < _refreshedAt) Refresh(all: true);
        else if (now >= _nextChange) Refresh(all: false);
    }

    private float _nextChange = float.NegativeInfinity, _refreshedAt = float.PositiveInfinity;

    /// <summary>The light a head shows (for tests).</summary>
    public SignalLight LightAt(int head) => _shown[head];
    public int HeadCount => Heads.Count;
    /// <summary>The junction and approach a head stands at (for tests).</summary>
    public (int Node, int ApproachEdge) ApproachOf(int head) => (Heads[head].Node, Heads[head].ApproachEdge);

    private void Refresh(bool all)
    {
        if (Controller == null || Mesh == null) return;
        if (Controller != _groupedFor || _shown.Length != Heads.Count)
        {
            if (_shown.Length != Heads.Count) { _shown = new SignalLight[Heads.Count]; Array.Fill(_shown, (SignalLight)(-1)); }
            GroupByJunction();
            all = true;
        }
        float now = Controller.Time;
        Color[]? colors = null;
        float soonest = float.PositiveInfinity;
        for (int j = 0; j < _junctionNodes.Length; j++)
        {
            if (all || now >= _dueAt[j])
            {
                ShowJunction(j, ref colors);
                // A moment early (see NextChangeTime): looked at again each frame until the lights have changed.
                _dueAt[j] = Controller.NextChangeTime(_junctionNodes[j]);
            }
            soonest = MathF.Min(soonest, _dueAt[j]);
        }
        if (colors != null) Mesh.MarkChanged();
        _refreshedAt = now;
        _nextChange = soonest;
    }

    private void ShowJunction(int junction, ref Color[]? colors)
    {
        int node = _junctionNodes[junction];
        // Two groups of approaches a junction: each group's light worked out once for all its heads.
        bool signal = Controller!.HasSignal(node);
        var group0 = signal ? Controller.LightOfGroup(node, 0) : SignalLight.Green;
        var group1 = signal ? Controller.LightOfGroup(node, 1) : SignalLight.Green;
        for (int k = _firstHead[junction]; k < _firstHead[junction + 1]; k++)
        {
            int i = _headsByJunction[k];
            var light = _groupOfHead[i] == 0 ? group0 : group1;
            if (light == _shown[i]) continue;
            _shown[i] = light;
            colors ??= Mesh!.Colors;
            int lit = light switch { SignalLight.Red => 0, SignalLight.Amber => 1, _ => 2 };
            int first = Heads[i].FirstVertex;
            for (int c = 0; c < 3; c++)
            {
                var color = c == lit ? On[c] : Off[c];
                for (int v = 0; v < 4; v++) colors[first + c * 4 + v] = color;
            }
        }
    }
}
