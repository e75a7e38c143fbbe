using Engine;
using Platform.Traffic;

namespace Content.Gameplay.Traffic;

/// <summary>
/// Runs a district's signal cycle and shows it: for each junction and each of its two approach
/// groups, the red, amber and green lamps, of which only the current one is drawn.
/// </summary>
public sealed class SignalLamps : Component
{
    private readonly List<(int Node, int Edge, MeshRenderer?[] Lamps)> _groups = new();

    public TrafficSignalController? Controller { get; set; }

    public void Add(int node, int approachEdge, MeshRenderer?[] redAmberGreen) => _groups.Add((node, approachEdge, redAmberGreen));

    public static Material LitMaterial(int colour) => colour switch
    {
        0 => new Material("red lamp", new Color(1f, 0.15f, 0.1f)) { Emission = new Color(1f, 0.1f, 0.05f), ReceivesFog = false },
        1 => new Material("amber lamp", new Color(1f, 0.7f, 0.1f)) { Emission = new Color(1f, 0.6f, 0.05f), ReceivesFog = false },
        _ => new Material("green lamp", new Color(0.2f, 1f, 0.4f)) { Emission = new Color(0.1f, 0.9f, 0.3f), ReceivesFog = false },
    };

    protected override void Start() => Show();

    protected override void Update()
    {
        if (Controller == null) return;
        Controller.Update(Time.DeltaTime);
        Show();
    }

    private void Show()
    {
        if (Controller == null) return;
        foreach (var (node, edge, lamps) in _groups)
        {
            int lit = Controller.LightFor(node, edge) switch { SignalLight.Red => 0, SignalLight.Amber => 1, _ => 2 };
            for (int c = 0; c < 3; c++)
                if (lamps[c] != null && lamps[c]!.Enabled != (c == lit)) lamps[c]!.Enabled = c == lit;
        }
    }
}
