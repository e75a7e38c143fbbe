/*
 * Puts ramps, boost pads and pedestrians under one "Hazards" object, reading their places from the
 * layout. Ramps share a single drawn mesh, but each has its own tilted box to drive on. A force
 * zone is a trigger object that does the pushing, with a separate flat mesh to show it, and a
 * pedestrian is one object holding mesh, trigger and Character. The seed reaches only People,
 * where it picks colours, so positions are the same for any seed.
 */
using System.Numerics;
using Content.City;
using Engine;

namespace Content.Gameplay.City;

/// <summary>
/// What the chase plays with on the streets: jump ramps, boost pads (the chase rules'
/// <see cref="ForceTrigger"/>) and people who jump clear of the robbers (<see cref="Character"/>).
/// </summary>
public static class HazardBuilder
{
    /// <summary>
    /// The push of a boost pad, as an impulse (kg·m/s). The layout's own figure is a placeholder
    /// for the unit push; a car of 1.5 t needs a few thousand to feel it.
    /// </summary>
    public const float BoostImpulse = 9000f;

    public static void Build(CityLayout city, Transform parent, int seed)
    {
        var root = new SceneObject("Hazards", parent);
        Ramps(city, root.Transform);
        ForceZones(city, root.Transform);
        People(city, root.Transform, seed);
    }

    private static void Ramps(CityLayout city, Transform parent)
    {
        var sink = new GeometrySink();
        int n = 0;
        var stripeA = Color.FromHex("#F2C230");
        var stripeB = Color.FromHex("#2B2B2B");
        foreach (var ramp in city.Ramps)
        {
            // Height is dropped before normalising so the ramp's length and width are measured
            // along the ground. Forward therefore needs a horizontal part; a zero vector would
            // normalise to NaN and spoil each corner.
            var f = Vector3.Normalize(new Vector3(ramp.Forward.X, 0, ramp.Forward.Z));
            var r = Platform.Roads.Polyline.RightOf(f);
            var c = ramp.Position with { Y = 0 };
            float hl = ramp.Length / 2, hw = ramp.Width / 2, h = ramp.Height;
            // The first pair is the low edge where a car enters; the second is the foot of the
            // high edge, still at Y = 0 until up is added.
            var sl = c - f * hl - r * hw; var sr = c - f * hl + r * hw;
            var el = c + f * hl - r * hw; var er = c + f * hl + r * hw;
            var up = new Vector3(0, h, 0);
            // This is perpendicular to the slope: for length 8 and height 2 the slope goes 8
            // forward and 2 up, the normal 2 back and 8 up, and their dot product is -16 + 16 = 0.
            var slopeNormal = Vector3.Normalize(new Vector3(0, ramp.Length, 0) - f * h);
            // Yellow and dark bands across the slope.
            const int bands = 6;
            for (int b = 0; b < bands; b++)
            {
                // Height grows with the same fraction as distance, so neighbouring bands share an
                // edge and lie in one plane. On a ramp 1.2 m high, band 2 climbs from 0.4 to 0.6
                // m.
                float t0 = b / (float)bands, t1 = (b + 1) / (float)bands;
                var a0 = Vector3.Lerp(sl, el, t0) + up * t0; var a1 = Vector3.Lerp(sr, er, t0) + up * t0;
                var b0 = Vector3.Lerp(sl, el, t1) + up * t1; var b1 = Vector3.Lerp(sr, er, t1) + up * t1;
                sink.Quad(a0, a1, b1, b0, slopeNormal, b % 2 == 0 ? stripeA : stripeB);
            }
            sink.Quad(el, er, er + up, el + up, f, stripeB);
            // The sides are triangles, passed as quads with the low corner given twice.
            sink.Quad(sl, el, el + up, sl, -r, stripeB);
            sink.Quad(sr, er, er + up, sr, r, stripeB);

            float slope = MathF.Sqrt(ramp.Length * ramp.Length + h * h);
            const float thickness = 0.6f;
            var dir = Vector3.Normalize(f * ramp.Length + Vector3.UnitY * h);
            var rotation = StageObjects.Along(dir);
            var normal = Vector3.Transform(Vector3.UnitY, rotation);
            // This is the middle of the sloping surface. Moving the box down its own normal by
            // half its thickness lays its top face on the drawn slope, so wheels and picture
            // agree.
            var topCentre = c + new Vector3(0, h / 2, 0);
            StageObjects.Box(parent, $"Ramp {n++}", topCentre - normal * (thickness / 2), new Vector3(ramp.Width, thickness, slope), rotation);
        }
        if (!sink.IsEmpty) StageObjects.Renderer(parent, "Ramps", sink.Build("ramps"), new Material("ramps", Color.White));
    }

    private static void ForceZones(CityLayout city, Transform parent)
    {
        var material = new Material("boost pads", Color.White)
        {
            MainTexture = StageTextures.Chevron,
            Emission = new Color(0.1f, 0.45f, 0.55f),
        };
        int n = 0;
        foreach (var zone in city.ForceZones)
        {
            var rotation = StageObjects.Yaw(zone.Yaw);
            var obj = new SceneObject($"Force Zone {n++}", parent);
            obj.Transform.SetPositionAndRotation(zone.Center, rotation);
            obj.AddComponent<BoxCollider>(b => { b.Size = zone.Size; b.IsTrigger = true; });
            obj.AddComponent<ForceTrigger>(t =>
            {
                // Normalising leaves the strength to BoostImpulse alone, whatever the length of
                // the layout's vector, which must not be zero.
                t.forceDirection = Vector3.Normalize(zone.PushDirection);
                t.forceMagnitude = BoostImpulse;
            });

            // The pad on the road, its arrows pointing the way it pushes.
            var push = Vector3.Normalize(new Vector3(zone.PushDirection.X, 0, zone.PushDirection.Z));
            // Two pairs of axes are in use: right and forward come from the zone's yaw and shape
            // the pad's outline, while side and push orient the texture, so the arrows stay true
            // even if the push is not along the box.
            var side = Platform.Roads.Polyline.RightOf(push);
            var (right, forward) = (Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
            // At 7 cm the pad clears the road markings, which RoadBuilder lifts by 5.5 cm.
            var ground = zone.Center with { Y = 0.07f };
            var hx = right * (zone.Size.X / 2);
            var hz = forward * (zone.Size.Z / 2);
            var corners = new[] { ground - hx - hz, ground + hx - hz, ground + hx + hz, ground - hx + hz };
            // The texture repeats every 4 m and is centred across the pad: a point 2 m to the side
            // gets u = 1, and one 8 m ahead gets v = 2.
            Vector2 Uv(Vector3 p) => new(Vector3.Dot(p - ground, side) / 4f + 0.5f, Vector3.Dot(p - ground, push) / 4f);
            var pad = new GeometrySink();
            pad.Quad(corners[0], corners[1], corners[2], corners[3], Vector3.UnitY, Color.White, Uv(corners[0]), Uv(corners[1]), Uv(corners[2]), Uv(corners[3]));
            // The corners are already in world space, so the pad is a sibling of the zone object;
            // as its child it would be moved and turned twice. The counter has already advanced,
            // hence n - 1 to give both the same number.
            StageObjects.Renderer(obj.Transform.Parent!, $"Boost Pad {n - 1}", pad.Build("boost pad"), material);
        }
    }

    private static void People(CityLayout city, Transform parent, int seed)
    {
        // Each person takes two draws, shirt then skin, in layout order, so inserting a pedestrian
        // recolours those after it.
        var rng = new Random(seed);
        var shirts = new[] { "#E53935", "#1E88E5", "#43A047", "#FDD835", "#8E24AA", "#FB8C00", "#F5F7FA", "#00897B" }.Select(Color.FromHex).ToArray();
        var skin = new[] { "#F1C27D", "#C68642", "#8D5524", "#E0AC69" }.Select(Color.FromHex).ToArray();
        var body = Mesh.Cylinder(0.5f, 1f, 8);
        var head = Mesh.Sphere(0.5f, 8, 6);
        var material = new Material("people", Color.White);
        int n = 0;
        foreach (var spot in city.Pedestrians)
        {
            var obj = new SceneObject($"Person {n++}", parent);
            // Gives the turn about Y that takes +Z to the facing: facing +X yields 90 degrees.
            float yaw = MathF.Atan2(spot.Facing.X, spot.Facing.Z);
            obj.Transform.SetPositionAndRotation(spot.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            var sink = new GeometrySink();
            var shirt = shirts[rng.Next(shirts.Length)];
            // The parts stack from the feet at the object's origin: legs from 0 to 0.9 m, torso
            // from 0.89 to 1.55, head from 1.57 to 1.87.
            sink.Mesh(body, new Vector3(0, 0.45f, 0), Quaternion.Identity, new Vector3(0.36f, 0.9f, 0.3f), Color.FromHex("#2E3440"));
            sink.Mesh(body, new Vector3(0, 1.22f, 0), Quaternion.Identity, new Vector3(0.46f, 0.66f, 0.34f), shirt);
            sink.Mesh(head, new Vector3(0, 1.72f, 0), Quaternion.Identity, new Vector3(0.3f), skin[rng.Next(skin.Length)]);
            obj.AddComponent<MeshRenderer>(r => { r.Mesh = sink.Build("person"); r.SharedMaterial = material; });
            obj.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.9f, 0); b.Size = new Vector3(0.9f, 1.8f, 0.9f); b.IsTrigger = true; });
            obj.AddComponent<Character>();
        }
    }
}
