using System.Numerics;
using Engine;

namespace FortuneWheel;

/// <summary>
/// Feeds the pin its contacts in real time. The wheel spins while the game's time is stopped, when
/// no physics step runs, so every frame this looks up which markers overlap the pin's circle and
/// reports those that came and went.
/// </summary>
public sealed class PinContactSensor : Component
{
    /// <summary>The layer of the pin and the pieces' markers, kept apart from other 2D bodies.</summary>
    public const int ContactLayer = 29;

    public float radius = 24f;
    public Stopper? stopper;

    private readonly HashSet<Collider2D> _touching = new();
    private readonly List<Collider2D> _scratch = new();

    protected override void Start() => stopper ??= GetComponent<Stopper>();

    protected override void LateUpdate()
    {
        if (stopper == null) return;
        var p = Transform.Position;
        var now = Physics2D.OverlapCircle(new Vector2(p.X, p.Y), radius, 1 << ContactLayer);
        foreach (var c in now)
            if (_touching.Add(c)) stopper.PinEnter(c);
        _scratch.Clear();
        foreach (var c in _touching)
            if (Array.IndexOf(now, c) < 0) _scratch.Add(c);
        foreach (var c in _scratch)
        {
            _touching.Remove(c);
            if (c.IsAlive()) stopper.PinExit(c);
        }
    }
}
