/*
 * Create lays out the labels and the mode button and returns the component, after which the caller
 * assigns Player, Route and Graph. Update then polls the keys and rewrites the labels each frame,
 * leaving out whatever still lacks its source. The control mode is held in VehicleInput, not here,
 * so the button, the M key and the label work on one shared value.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Minimap;
using Platform.Roads;
using Platform.Traffic;
using Platform.Vehicles;

namespace Content;

/// <summary>
/// The DriveTest overlay: speed, distance to the robbers along the roads, the input mode with a
/// button (and M) to switch it, and R to put the car back on the nearest lane.
/// </summary>
public sealed class DriveTestHud : Component
{
    private Text? _speed, _distance, _mode;

    public ArcadeCar? Player { get; set; }
    public MinimapRoute? Route { get; set; }
    public RoadGraph? Graph { get; set; }

    public static DriveTestHud Create(Transform canvas)
    {
        var panel = UiBuilder.Panel(canvas, "Drive Info", shadow: false);
        panel.RectTransform.Place(new Vector2(0, 1), new Vector2(520, 200), new Vector2(UiTheme.EdgeMargin, -UiTheme.EdgeMargin - 110), new Vector2(0, 1));
        panel.RaycastTarget = false;
        var speed = UiBuilder.Text(panel.Transform, "0 km/h", UiTheme.TitleSize, TextAnchor.MiddleLeft, UiTheme.Gold, "Speed");
        speed.RectTransform.Place(new Vector2(0, 1), new Vector2(480, 80), new Vector2(24, -12), new Vector2(0, 1));
        var distance = UiBuilder.Text(panel.Transform, "", UiTheme.BodySize, TextAnchor.MiddleLeft, UiTheme.OffWhite, "Distance");
        distance.RectTransform.Place(new Vector2(0, 1), new Vector2(480, 50), new Vector2(24, -96), new Vector2(0, 1));
        var mode = UiBuilder.Text(panel.Transform, "", UiTheme.CaptionSize, TextAnchor.MiddleLeft, UiTheme.OffWhite, "Mode");
        mode.RectTransform.Place(new Vector2(0, 1), new Vector2(480, 40), new Vector2(24, -146), new Vector2(0, 1));
        // The button hangs on the canvas rather than the panel, so its anchor is the bottom centre
        // of the screen.
        var button = UiBuilder.Button(canvas, "Controls", NextMode, name: "Mode Button");
        button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(320, UiTheme.ButtonHeight), new Vector2(0, UiTheme.EdgeMargin), new Vector2(0.5f, 0));
        return panel.SceneObject.AddComponent<DriveTestHud>(h => { h._speed = speed; h._distance = distance; h._mode = mode; });
    }

    /// <summary>
    /// The remainder wraps the mode round: 0, 1, 2, then 0 again. A further mode would need a
    /// larger divisor and its own label in Update.
    /// </summary>
    private static void NextMode() => VehicleInput.MobileMode = (MobileInputMode)(((int)VehicleInput.MobileMode + 1) % 3);

    protected override void Update()
    {
        if (Input.WasKeyPressed(Key.M)) NextMode();
        if (Input.WasKeyPressed(Key.R)) BackOnRoad();
        if (_speed != null && Player != null) _speed.Value = $"{Player.SpeedKmh:0} km/h";
        if (_distance != null && Route != null) _distance.Value = Route.HasRoute ? $"Robbers: {Route.Length:0} m by road" : "Robbers: no route";
        if (_mode != null) _mode.Value = VehicleInput.MobileMode switch
        {
            MobileInputMode.SteeringWheel => "Steering wheel  (M: change)",
            MobileInputMode.Tilt => "Tilt: Q / E  (M: change)",
            _ => "Arrow buttons  (M: change)",
        };
    }

    private void BackOnRoad()
    {
        if (Player == null || Graph == null) return;
        var t = Player.Transform;
        // FindLane returns the lane and, in d, the distance along its path, which gives both the
        // point and the direction below.
        var lane = LaneFollower.FindLane(Graph, t.Position, t.Forward, out float d);
        var path = Graph.GetLane(lane).Path;
        var p = path.PointAt(d);
        var dir = path.DirectionAt(d);
        // Atan2(X, Z) is the yaw that turns +Z onto the lane: direction (1, 0, 0) gives 90
        // degrees. Only yaw is set, so a tipped car comes back upright, 0.3 above the path.
        Player.PlaceAt(p + new Vector3(0, 0.3f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        // The move is a jump, so the interpolator, if there is one, is snapped to the new pose
        // instead of blending from the old.
        Player.GetComponent<PoseInterpolator>()?.Snap();
    }
}
