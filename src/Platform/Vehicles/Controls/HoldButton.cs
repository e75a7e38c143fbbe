using Engine;
using Engine.UI;

namespace Platform.Vehicles;

/// <summary>Which on-screen control a <see cref="HoldButton"/> is.</summary>
public enum DriveButton { Left, Right, Gas, Brake, Handbrake }

/// <summary>
/// An on-screen driving button: held from pointer down to pointer up (wherever the pointer is
/// let go), reported in <see cref="VehicleInput.OnScreen"/>. The image brightens while held.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public DriveButton Button { get; set; }
    /// <summary>The picture tinted while held (optional).</summary>
    public Graphic? Graphic { get; set; }
    public Color HeldTint { get; set; } = new(1.35f, 1.35f, 1.35f);
    public bool IsHeld { get; private set; }

    private Color _normal = Color.White;

    protected override void Awake()
    {
        Graphic ??= GetComponent<Image>();
        if (Graphic != null) _normal = Graphic.Color;
    }

    public void OnPointerDown(PointerEventData e) => SetHeld(true);
    public void OnPointerUp(PointerEventData e) => SetHeld(false);

    protected override void OnDisable() => SetHeld(false);

    private void SetHeld(bool held)
    {
        if (IsHeld == held) return;
        IsHeld = held;
        var s = VehicleInput.OnScreen;
        switch (Button)
        {
            case DriveButton.Left: s.Left = held; break;
            case DriveButton.Right: s.Right = held; break;
            case DriveButton.Gas: s.Gas = held; break;
            case DriveButton.Brake: s.Brake = held; break;
            case DriveButton.Handbrake: s.Handbrake = held; break;
        }
        if (Graphic != null) Graphic.Color = held ? _normal * HeldTint with { A = _normal.A } : _normal;
    }
}
