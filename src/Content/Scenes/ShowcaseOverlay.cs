using System.Numerics;
using Engine;

namespace Content;

/// <summary>
/// The Showcase's 2D layer: a title panel with a gold bar at a fixed place (render tests look
/// for it), the map camera's texture, and the frame rate.
/// </summary>
public sealed class ShowcaseOverlay : Component
{
    /// <summary>The panel's place in window pixels.</summary>
    public static readonly Rect PanelRect = new(40, 40, 460, 128);
    /// <summary>The gold bar inside the panel.</summary>
    public static readonly Rect GoldBarRect = new(60, 120, 300, 28);
    public static readonly Color PanelColor = Color.FromHex("#14285A");
    public static readonly Color GoldColor = Color.FromHex("#FFC107");

    private float _fps;

    public Texture? Map { get; set; }

    protected override void OnEnable() => Painter.Of(SceneObject).Source = this;

    protected override void OnDisable()
    {
        var p = EngineRuntime.Current.GetSystem<Painter>();
        if (p != null && ReferenceEquals(p.Source, this)) p.Source = null;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) _fps = _fps <= 0 ? 1 / dt : _fps + (1 / dt - _fps) * 0.05f;
    }

    private void Paint(DrawList2D list, int width, int height)
    {
        list.AddQuad(new Rect(PanelRect.X + 6, PanelRect.Y + 8, PanelRect.Width, PanelRect.Height), new Color(0, 0, 0, 0.25f));
        list.AddQuad(PanelRect, PanelColor.WithAlpha(0.92f));
        list.AddText("Police Chase — Showcase", new Vector2(60, 54), 36, Color.FromHex("#F5F7FA"));
        list.AddQuad(GoldBarRect, GoldColor);
        var score = "12 450";
        var size = TextMetrics.Measure(score, 24);
        list.AddText(score, new Vector2(GoldBarRect.XMax + 16, GoldBarRect.Y + (GoldBarRect.Height - size.Y) / 2), 24, GoldColor);

        if (Map != null)
        {
            var r = new Rect(width - 40 - 240, 40, 240, 240);
            list.AddQuad(new Rect(r.X - 4, r.Y - 4, r.Width + 8, r.Height + 8), Color.FromHex("#F5F7FA"));
            list.PushClip(r);
            list.AddQuad(r, Color.White, Map);
            list.PopClip();
        }
        list.AddText($"{_fps:0} fps", new Vector2(44, height - 40 - 20), 20, Color.FromHex("#F5F7FA"));
    }

    /// <summary>The system that hands the frame's draw list to the overlay while one exists.</summary>
    private sealed class Painter : IEngineSystem, IOverlayPainter
    {
        public ShowcaseOverlay? Source;
        public int OverlayOrder => 0;

        public static Painter Of(SceneObject _) => EngineRuntime.Current.GetOrAddSystem(() => new Painter());

        public void Paint(DrawList2D list, int screenWidth, int screenHeight)
        {
            if (Source.IsAlive() && Source!.IsActiveAndEnabled) Source.Paint(list, screenWidth, screenHeight);
        }
    }
}
