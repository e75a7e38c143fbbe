using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Draws the <see cref="ParticleSystem"/> on the same object as part of the UI (confetti over a
/// reward screen): particle positions are canvas units in this element's space (from its pivot,
/// y up), sizes are canvas units, and it is painted in the canvas's order. It never catches the pointer.
/// </summary>
public sealed class ParticleGraphic : Graphic
{
    private ParticleSystem? _system;

    public ParticleGraphic() { RaycastTarget = false; }

    /// <summary>The system beside this graphic; it is switched to local, UI-drawn particles.</summary>
    public ParticleSystem? System
    {
        get
        {
            if (_system.IsAlive()) return _system;
            _system = GetComponent<ParticleSystem>();
            if (_system != null)
            {
                _system.IsUiSpace = true;
                _system.SimulationSpace = ParticleSpace.Local;
            }
            return _system;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
        if (System == null) Log.Warning($"ParticleGraphic on '{Name}' has no ParticleSystem beside it yet; add one to see particles");
    }

    protected override void OnDestroy()
    {
        if (_system.IsAlive()) _system!.IsUiSpace = false;
    }

    protected internal override void Paint(UiPaintContext ctx)
    {
        var p = System;
        if (p == null || !p.HasParticles || !p.IsActiveAndEnabled) return;
        var texture = p.Texture;
        var tint = ctx.Fade(DrawColor);
        foreach (var q in p.LiveParticles)
        {
            var color = p.ColorOf(q) * tint;
            if (color.A <= 0.002f) continue;
            float half = p.SizeOf(q) * 0.5f;
            if (half <= 0) continue;
            var c = new Vector2(q.Position.X, q.Position.Y);
            // Screen rotation is clockwise; in this y-up space that is a negative angle.
            float a = -q.Rotation * MathF.PI / 180f, cos = MathF.Cos(a) * half, sin = MathF.Sin(a) * half;
            var ax = new Vector2(cos, sin);
            var ay = new Vector2(-sin, cos);
            var ul = c - ax + ay; var ur = c + ax + ay; var lr = c + ax - ay; var ll = c - ax - ay;
            ctx.AddTriangle(ul, ur, lr, new(0, 0), new(1, 0), new(1, 1), color, texture);
            ctx.AddTriangle(ul, lr, ll, new(0, 0), new(1, 1), new(0, 1), color, texture);
        }
    }
}
