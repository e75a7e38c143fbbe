using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Vehicles;

/// <summary>
/// An on-screen steering wheel: press it and drag round its centre to turn it, up to
/// <see cref="MaxDegrees"/> either way; let go and it springs back. Its turn goes to
/// <see cref="VehicleInput.OnScreen"/>'s wheel value. Put it on an unrotated area with a raycast
/// target; <see cref="Picture"/> (a child) is the graphic that turns.
/// </summary>
public sealed class SteeringWheelControl : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler
{
    private RectTransform? _area;
    private bool _held;
    private float _lastPointerAngle;

    public Transform? Picture { get; set; }
    public float MaxDegrees { get; set; } = 120f;
    /// <summary>How fast the released wheel returns to the middle (degrees per second).</summary>
    public float ReturnSpeed { get; set; } = 480f;
    /// <summary>Turn in degrees, positive clockwise (to the right).</summary>
    public float Turn { get; private set; }
    public bool IsHeld => _held;

    bool IDragHandler.UsesDragThreshold => false;

    protected override void Awake() => _area = GetComponent<RectTransform>();

    public void OnPointerDown(PointerEventData e)
    {
        _held = true;
        _lastPointerAngle = PointerAngle(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_held) return;
        float angle = PointerAngle(e.Position);
        float delta = angle - _lastPointerAngle;
        // Unwrap across ±180° so a drag past the bottom does not jump.
        if (delta > 180f) delta -= 360f;
        if (delta < -180f) delta += 360f;
        _lastPointerAngle = angle;
        // Screen angles grow anticlockwise; the wheel's turn grows clockwise.
        SetTurn(Turn - delta);
    }

    public void OnPointerUp(PointerEventData e) => _held = false;
    public void OnEndDrag(PointerEventData e) => _held = false;

    protected override void Update()
    {
        if (!_held && Turn != 0)
        {
            float step = ReturnSpeed * Time.UnscaledDeltaTime;
            SetTurn(MathF.Abs(Turn) <= step ? 0 : Turn - MathF.Sign(Turn) * step);
        }
    }

    protected override void OnDisable()
    {
        _held = false;
        SetTurn(0);
    }

    private void SetTurn(float degrees)
    {
        Turn = Math.Clamp(degrees, -MaxDegrees, MaxDegrees);
        VehicleInput.OnScreen.Wheel = MaxDegrees > 0 ? Turn / MaxDegrees : 0;
        // The UI turns anticlockwise for positive angles about Z.
        if (Picture != null) Picture.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Turn * MathF.PI / 180f);
    }

    /// <summary>Angle of the pointer round the wheel's centre, degrees anticlockwise from the right, y up.</summary>
    private float PointerAngle(Vector2 screen)
    {
        var centre = _area != null ? _area.GetScreenRect().Center : screen;
        var d = screen - centre;
        return MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI;
    }
}
