using System.Numerics;
using Engine;
using Platform.Vehicles;

namespace Content.City;

/// <summary>The bodies of traffic cars: a plain car, a taller and longer van, a taxi with its sign.</summary>
public enum TrafficShape { Car, Van, Taxi }

/// <summary>The look of a car built by <see cref="CarModels"/>.</summary>
public sealed record CarStyle(Color Body, Color? Roof = null, bool LightBar = false, bool TaxiSign = false, float Length = 4.4f, float CabinHeight = 0.55f)
{
    public static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
}

/// <summary>
/// Drivable cars made in code: a body batched into one mesh (paint, glass, lights and bumpers in
/// vertex colours), four wheels that steer, spin and ride the springs, the physics of an
/// <see cref="ArcadeCar"/> and a smoothed picture (<see cref="PoseInterpolator"/>).
/// </summary>
public static class CarModels
{
    private static readonly Mesh Cube = Mesh.Box(1f);
    private static readonly Dictionary<int, Mesh> Wheels = new();
    private static Material? _paint;
    private static readonly Dictionary<(CarStyle, ArcadeCarSettings), Mesh> Bodies = new(), FarBodies = new();

    /// <summary>White, so vertex colours show as they are.</summary>
    public static Material Paint => _paint ??= new Material("car paint", Color.White);

    /// <summary>One wheel, axle along X: tyre and hub.</summary>
    public static Mesh WheelMesh(float radius = 0.36f)
    {
        int key = (int)MathF.Round(radius * 100);
        if (Wheels.TryGetValue(key, out var cached)) return cached;
        var b = new MeshBuilder();
        var sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        b.Add(Mesh.Cylinder(radius, 0.26f, 14), Vector3.Zero, sideways, Vector3.One, new Color(0.1f, 0.1f, 0.11f));
        b.Add(Mesh.Cylinder(radius * 0.55f, 0.28f, 10), Vector3.Zero, sideways, Vector3.One, new Color(0.72f, 0.74f, 0.78f));
        // A spoke so the spin can be seen.
        b.Add(Cube, Vector3.Zero, Quaternion.Identity, new Vector3(0.3f, radius * 1.1f, 0.08f), new Color(0.55f, 0.57f, 0.6f));
        var mesh = b.Build("wheel");
        Wheels[key] = mesh;
        return mesh;
    }

    /// <summary>The body mesh for a style, origin on the ground between the wheels, nose along +Z.</summary>
    public static Mesh BodyMesh(CarStyle style, ArcadeCarSettings settings)
    {
        var b = new MeshBuilder();
        float w = settings.BodySize.X, l = style.Length;
        float bottom = settings.GroundClearance;
        float lowerH = 0.62f;
        var body = style.Body;
        var roof = style.Roof ?? body;
        var dark = new Color(0.16f, 0.16f, 0.18f);
        Box(b, new Vector3(0, bottom + lowerH / 2, 0), new Vector3(w, lowerH, l), body);
        // Hood and boot a little lower than the waist line, so the side shows a shape.
        Box(b, new Vector3(0, bottom + lowerH + 0.03f, l * 0.36f), new Vector3(w * 0.96f, 0.08f, l * 0.26f), body * new Color(0.93f, 0.93f, 0.93f));
        float cabinY = bottom + lowerH + style.CabinHeight / 2;
        Box(b, new Vector3(0, cabinY, -l * 0.06f), new Vector3(w * 0.86f, style.CabinHeight, l * 0.5f), CarStyle.Glass);
        Box(b, new Vector3(0, cabinY + style.CabinHeight / 2 + 0.04f, -l * 0.07f), new Vector3(w * 0.88f, 0.08f, l * 0.44f), roof);
        // Pillars between the windows.
        foreach (float z in new[] { l * 0.18f, -l * 0.06f, -l * 0.3f })
            foreach (float x in new[] { -w * 0.43f, w * 0.43f })
                Box(b, new Vector3(x, cabinY, z), new Vector3(0.06f, style.CabinHeight, 0.1f), roof);
        Box(b, new Vector3(0, bottom + 0.12f, l / 2 + 0.04f), new Vector3(w * 1.01f, 0.22f, 0.14f), dark);
        Box(b, new Vector3(0, bottom + 0.12f, -l / 2 - 0.04f), new Vector3(w * 1.01f, 0.22f, 0.14f), dark);
        foreach (float x in new[] { -w * 0.34f, w * 0.34f })
        {
            Box(b, new Vector3(x, bottom + 0.42f, l / 2 + 0.01f), new Vector3(0.36f, 0.14f, 0.06f), new Color(1f, 0.97f, 0.82f));
            Box(b, new Vector3(x, bottom + 0.45f, -l / 2 - 0.01f), new Vector3(0.38f, 0.13f, 0.06f), new Color(0.85f, 0.08f, 0.08f));
        }
        if (style.LightBar)
        {
            float y = cabinY + style.CabinHeight / 2 + 0.14f;
            Box(b, new Vector3(-0.3f, y, -l * 0.05f), new Vector3(0.55f, 0.13f, 0.26f), new Color(0.1f, 0.3f, 1f));
            Box(b, new Vector3(0.3f, y, -l * 0.05f), new Vector3(0.55f, 0.13f, 0.26f), new Color(1f, 0.12f, 0.12f));
        }
        if (style.TaxiSign)
            Box(b, new Vector3(0, cabinY + style.CabinHeight / 2 + 0.15f, -l * 0.07f), new Vector3(0.6f, 0.16f, 0.22f), new Color(1f, 0.85f, 0.2f));
        return b.Build("car body");
    }

    /// <summary>
    /// A complete drivable car at the origin: root with the physics (on the vehicle layer), a
    /// "Model" child with the body and the wheels. Move it with <see cref="ArcadeCar.PlaceAt"/>.
    /// </summary>
    public static SceneObject Build(string name, CarStyle style, ArcadeCarSettings? settings = null, Transform? parent = null)
    {
        var s = (settings ?? ArcadeCarSettings.Default).Sanitized(out _);
        var model = new SceneObject("Model", parent);
        var wheelMesh = WheelMesh(s.WheelRadius);
        float x = s.TrackWidth / 2, z = s.Wheelbase / 2;
        var places = new[] { new Vector3(-x, s.WheelRadius, z), new Vector3(x, s.WheelRadius, z), new Vector3(-x, s.WheelRadius, -z), new Vector3(x, s.WheelRadius, -z) };
        if (!Bodies.TryGetValue((style, s), out var bodyMesh)) Bodies[(style, s)] = bodyMesh = BodyMesh(style, s);
        if (!FarBodies.TryGetValue((style, s), out var farMesh)) FarBodies[(style, s)] = farMesh = FarMesh(bodyMesh, wheelMesh, places);
        var near = new MeshRenderer[5];
        near[0] = model.AddComponent<MeshRenderer>(r => { r.Mesh = bodyMesh; r.SharedMaterial = Paint; });
        for (int i = 0; i < 4; i++)
        {
            var wheel = new SceneObject(CarAssembly.WheelNames[i], model.Transform);
            wheel.Transform.LocalPosition = places[i];
            near[i + 1] = wheel.AddComponent<MeshRenderer>(r => { r.Mesh = wheelMesh; r.SharedMaterial = Paint; });
        }
        var farObj = new SceneObject("Far", model.Transform);
        var far = farObj.AddComponent<MeshRenderer>(r => { r.Mesh = farMesh; r.SharedMaterial = Paint; });
        model.AddComponent<CarDetail>(d => { d.Near = near; d.Far = far; });
        return CarAssembly.Assemble(model, s, name, parent).SceneObject;
    }

    /// <summary>The body with its wheels baked in, for cars too far away to see them turn.</summary>
    private static Mesh FarMesh(Mesh body, Mesh wheel, Vector3[] places)
    {
        var b = new MeshBuilder();
        b.Add(body, Matrix4x4.Identity);
        foreach (var p in places) b.Add(wheel, p);
        return b.Build("car far");
    }

    private static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Color color) =>
        b.Add(Cube, centre, Quaternion.Identity, size, color);

    /// <summary>Everyday car colours for traffic.</summary>
    public static readonly Color[] TrafficColors =
    {
        Color.FromHex("#F5F7FA"), Color.FromHex("#2E3440"), Color.FromHex("#8A96A8"), Color.FromHex("#3E7CB1"),
        Color.FromHex("#2F6B3A"), Color.FromHex("#C9B458"), Color.FromHex("#7A3B2E"), Color.FromHex("#D0D4DA"),
        Color.FromHex("#4A5A78"), Color.FromHex("#B07A3C"),
    };

    /// <summary>A traffic car's style by number: mostly plain colours, now and then a taxi or a van.</summary>
    public static CarStyle TrafficStyle(int n)
    {
        uint h = TrafficHash(n);
        return TrafficShapeOf(n) switch
        {
            TrafficShape.Taxi => new CarStyle(Color.FromHex("#F2C230"), TaxiSign: true),
            TrafficShape.Van => new CarStyle(TrafficColors[(int)(h >> 8) % TrafficColors.Length], Length: 4.9f, CabinHeight: 0.8f),
            _ => new CarStyle(TrafficColors[(int)(h >> 4) % TrafficColors.Length]),
        };
    }

    /// <summary>The body a traffic car of this number gets, without making its style.</summary>
    public static TrafficShape TrafficShapeOf(int n)
    {
        uint h = TrafficHash(n);
        if (h % 11 == 3) return TrafficShape.Taxi;
        if (h % 7 == 5) return TrafficShape.Van;
        return TrafficShape.Car;
    }

    private static uint TrafficHash(int n) => (uint)n * 2654435761u;

    /// <summary>Handling of ambient traffic: gentle and a little slower than the player.</summary>
    public static ArcadeCarSettings TrafficSettings { get; } = new()
    {
        Mass = 1300f,
        TopSpeed = 22f,
        Acceleration = 4.5f,
        FlipRecoverySeconds = 0f,
        SingleGroundRay = true,
        GroundRayInterval = 3,
    };
}
