using Engine;

/// <summary>
/// Flashes a police light bar: the red and the blue lamps glow in turn, each with a quick double
/// flash, on real time. The lamps are mesh renderers whose own materials get the emission.
/// </summary>
public sealed class LightBarFlasher : Component
{
    public MeshRenderer?[] redLamps = Array.Empty<MeshRenderer?>();
    public MeshRenderer?[] blueLamps = Array.Empty<MeshRenderer?>();
    public Color red = new(1f, 0.12f, 0.1f);
    public Color blue = new(0.15f, 0.35f, 1f);
    /// <summary>Seconds for one red-then-blue cycle.</summary>
    public float period = 0.8f;
    /// <summary>Glow of a lamp while it is off, as a share of its full colour.</summary>
    public float dimLevel = 0.12f;

    private float _phase;
    // What each side's lamps were last given: they glow the same for many frames, and each
    // emission written is a material change.
    private Color _redGlow = new(float.NaN, 0, 0), _blueGlow = new(float.NaN, 0, 0);

    protected override void Update()
    {
        _phase = (_phase + Time.UnscaledDeltaTime / Math.Max(0.05f, period)) % 1f;
        bool redHalf = _phase < 0.5f;
        float local = (_phase % 0.5f) / 0.5f;
        // Two short flashes in each half.
        bool flash = local < 0.2f || (local > 0.32f && local < 0.52f);
        Apply(redLamps, red, redHalf && flash, ref _redGlow);
        Apply(blueLamps, blue, !redHalf && flash, ref _blueGlow);
    }

    /// <summary>The share of the cycle passed, 0..1 (red in the first half, blue in the second).</summary>
    public float Phase => _phase;

    private void Apply(MeshRenderer?[] lamps, Color color, bool on, ref Color shown)
    {
        float k = on ? 1f : dimLevel;
        var glow = new Color(color.R * k, color.G * k, color.B * k);
        if (glow == shown) return;
        shown = glow;
        foreach (var lamp in lamps)
            if (lamp.IsAlive()) lamp!.Material.Emission = glow;
    }
}
