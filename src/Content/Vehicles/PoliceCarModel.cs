/*
 * Turns a VehicleEntry into a tree of scene objects through Build, the single public entry point.
 * Sizes come from the checked spec and shares from CarProportions; the heights and lengths worked
 * out first place the later parts, so changing one of them moves many parts together. Fixed parts
 * that share a material are merged into one mesh, while the wheels and the light bar's lamps stay
 * separate objects. LightBar and Wheels hang their parts under the same root through Part, and the
 * lamp renderers go both to the flasher and into the returned CarModel.
 */
using System.Numerics;
using Engine;

namespace Content.Vehicles;

/// <summary>
/// Builds a police car from boxes and cylinders, sized by its handling data: a body with doors
/// and a stripe in the force's colours, a slanted glass cabin with its roof, bumpers, lamps, four
/// wheels (own objects, so they can turn) and a light bar with a red and a blue lamp that flash.
/// The car stands on y = 0 and faces +Z. The garage and the chase use the same builder.
/// </summary>
public static class PoliceCarModel
{
    /// <summary>
    /// These four colours are the same for each car; the force's own colours come from the entry's
    /// VehicleLook.
    /// </summary>
    private static readonly Color Glass = Color.FromHex("#1B2433");
    private static readonly Color Trim = Color.FromHex("#23262D");
    private static readonly Color Tyre = Color.FromHex("#1A1A1C");
    private static readonly Color Hub = Color.FromHex("#B9C2CE");

    public static CarModel Build(VehicleEntry entry, Transform? parent = null, string? name = null, bool active = true)
    {
        // The sizes below are read from what Checked returns, not from entry.Spec, so a new
        // measurement should be taken from spec too.
        var spec = entry.Spec.Checked(entry.Name);
        var look = entry.Look;
        var p = CarProportions.For(look.Shape);
        var root = new SceneObject(name ?? entry.Name, parent, active);

        float w = spec.BodySizeM.X, h = spec.BodySizeM.Y, l = spec.BodySizeM.Z;
        float r = spec.WheelRadiusM;
        // The underside hangs at 0.8 of the wheel radius, and LowerShare divides only the height
        // above it. For the Patrol Sedan (height 1.45, radius 0.34, share 0.55) clearance is
        // 0.272, lowerTop 0.272 + 1.178 * 0.55 = 0.92 and lowerH 0.648.
        float clearance = r * 0.8f;
        float lowerTop = clearance + (h - clearance) * p.LowerShare;
        float lowerH = lowerTop - clearance;

        var body = new MeshBuilder();
        // One unit cube serves for the plain boxes of body and lamps; the scale given to each Add
        // is therefore the part's size in metres.
        var box = Mesh.Box(1f);
        // Lower body, a little narrower at the top so it does not look like a brick.
        body.Add(CarMeshes.TaperedBox(new Vector2(w, l), new Vector2(w * 0.96f, l * 0.97f), lowerH), new Vector3(0, clearance, 0), look.Body);
        // Door panels in the second colour, over the length of the cabin.
        float cabinLen = l * p.CabinLength, cabinZ = l * p.CabinOffset;
        // The panels are 2 cm wider than the body, so they stand 1 cm out on each side instead of
        // sharing a plane with it. The stripe is 4 cm wider and so lies over the doors; keep this
        // order of widths or the stripe disappears behind them.
        body.Add(box, new Vector3(0, clearance + lowerH * 0.5f, cabinZ), Quaternion.Identity, new Vector3(w + 0.02f, lowerH * 0.82f, cabinLen * 0.95f), look.Doors);
        body.Add(box, new Vector3(0, clearance + lowerH * 0.42f, 0), Quaternion.Identity, new Vector3(w + 0.04f, 0.07f, l * 0.92f), look.Stripe);
        // Cabin glass and roof.
        float cabinH = h - lowerTop;
        // The roof slab is 8 cm thick, or a fifth of the cabin on low cars: the Hyper
        // Interceptor's cabin is 0.368 high, so its roof is 0.074.
        float roofT = Math.Min(0.08f, cabinH * 0.2f);
        var cabinTop = new Vector2(w * 0.8f, cabinLen * p.RoofLength);
        float shift = l * p.RoofShift;
        // The glass stops roofT short of the full height, and the slab fills the rest up to h. The
        // slab takes the same shift as the top of the glass, otherwise it would not sit over it.
        body.Add(CarMeshes.TaperedBox(new Vector2(w * 0.9f, cabinLen), cabinTop, cabinH - roofT, shift), new Vector3(0, lowerTop, cabinZ), Glass);
        body.Add(box, new Vector3(0, h - roofT / 2, cabinZ + shift), Quaternion.Identity, new Vector3(cabinTop.X + 0.02f, roofT, cabinTop.Y + 0.02f), look.Roof);
        if (p.CargoBox)
        {
            // A closed box from the back of the cabin to the rear, as tall as the cabin.
            float front = cabinZ - cabinLen / 2 - 0.02f, rear = -l / 2 + 0.1f;
            body.Add(box, new Vector3(0, lowerTop + cabinH / 2, (front + rear) / 2), Quaternion.Identity, new Vector3(w * 0.96f, cabinH, front - rear), look.Body);
            body.Add(box, new Vector3(0, lowerTop + cabinH * 0.55f, (front + rear) / 2), Quaternion.Identity, new Vector3(w * 0.97f, 0.08f, (front - rear) * 0.9f), look.Stripe);
        }
        // Bumpers, grille and mirrors.
        float bumperY = clearance + 0.14f;
        // Each bumper reaches 13 cm past the body's end, so the finished model is longer than
        // BodySizeM.Z.
        body.Add(box, new Vector3(0, bumperY, l / 2 + 0.05f), Quaternion.Identity, new Vector3(w * 0.98f, 0.2f, 0.16f), Trim);
        body.Add(box, new Vector3(0, bumperY, -l / 2 - 0.05f), Quaternion.Identity, new Vector3(w * 0.98f, 0.2f, 0.16f), Trim);
        body.Add(box, new Vector3(0, clearance + lowerH * 0.62f, l / 2 + 0.01f), Quaternion.Identity, new Vector3(w * 0.42f, lowerH * 0.3f, 0.04f), Trim);
        float mirrorZ = cabinZ + cabinLen / 2 - 0.15f;
        // The mirrors' undersides are level with lowerTop: the centre is 6 cm up and the height is
        // 12 cm.
        body.Add(box, new Vector3(w / 2 + 0.09f, lowerTop + 0.06f, mirrorZ), Quaternion.Identity, new Vector3(0.16f, 0.12f, 0.1f), Trim);
        body.Add(box, new Vector3(-w / 2 - 0.09f, lowerTop + 0.06f, mirrorZ), Quaternion.Identity, new Vector3(0.16f, 0.12f, 0.1f), Trim);
        if (p.PushBar)
        {
            body.Add(box, new Vector3(0, clearance + 0.45f, l / 2 + 0.2f), Quaternion.Identity, new Vector3(w * 0.7f, 0.09f, 0.09f), Trim);
            body.Add(box, new Vector3(w * 0.3f, clearance + 0.3f, l / 2 + 0.2f), Quaternion.Identity, new Vector3(0.09f, 0.5f, 0.09f), Trim);
            body.Add(box, new Vector3(-w * 0.3f, clearance + 0.3f, l / 2 + 0.2f), Quaternion.Identity, new Vector3(0.09f, 0.5f, 0.09f), Trim);
        }
        // The material is white because the paint is given per box in the Add calls above; the
        // lamps below do the reverse and take their colour from the material.
        Part(root, "Body", body.Build(entry.Name + " body"), new Material("car paint", Color.White));

        // Lamps glow a little by themselves so the car reads at night.
        var lamps = new MeshBuilder();
        float lampY = clearance + lowerH * 0.7f;
        // Each headlight spans 0.26 to 0.46 of the width from the centre line, which leaves the
        // grille, ending at 0.21, uncovered.
        lamps.Add(box, new Vector3(w * 0.36f, lampY, l / 2 + 0.005f), Quaternion.Identity, new Vector3(w * 0.2f, 0.12f, 0.04f));
        lamps.Add(box, new Vector3(-w * 0.36f, lampY, l / 2 + 0.005f), Quaternion.Identity, new Vector3(w * 0.2f, 0.12f, 0.04f));
        Part(root, "Headlights", lamps.Build("headlights"), new Material("headlight", new Color(1f, 0.97f, 0.85f)) { Emission = new Color(0.9f, 0.85f, 0.7f) });
        var tail = new MeshBuilder();
        tail.Add(box, new Vector3(w * 0.38f, lampY, -l / 2 - 0.005f), Quaternion.Identity, new Vector3(w * 0.18f, 0.1f, 0.04f));
        tail.Add(box, new Vector3(-w * 0.38f, lampY, -l / 2 - 0.005f), Quaternion.Identity, new Vector3(w * 0.18f, 0.1f, 0.04f));
        Part(root, "Tail Lights", tail.Build("tail lights"), new Material("tail light", new Color(0.7f, 0.05f, 0.05f)) { Emission = new Color(0.5f, 0.02f, 0.02f) });

        // Passing cabinZ + shift centres the bar on the roof slab rather than on the cabin's base.
        var (red, blue) = LightBar(root, w, h, cabinZ + shift, cabinTop);
        var wheels = Wheels(root, spec.TrackWidthM, spec.WheelbaseM, r, w);
        // The flasher gets the same arrays that CarModel returns, so LightBar has to run first.
        var flasher = root.AddComponent<LightBarFlasher>(f =>
        {
            f.redLamps = red;
            f.blueLamps = blue;
        });
        return new CarModel(root, wheels, red, blue, flasher);
    }

    private static (MeshRenderer[] Red, MeshRenderer[] Blue) LightBar(SceneObject root, float w, float h, float z, Vector2 roof)
    {
        var bar = new SceneObject("Light Bar", root.Transform);
        // The bar's origin is on top of the roof, so the bar rises above BodySizeM.Y: the base
        // fills 0 to 0.06 and the lamps 0.06 to 0.18.
        bar.Transform.LocalPosition = new Vector3(0, h, z);
        float barW = Math.Min(w * 0.7f, roof.X);
        Part(bar, "Base", Mesh.Box(new Vector3(barW, 0.06f, 0.3f)), new Material("light bar base", Trim), new Vector3(0, 0.03f, 0));
        // Lamps 0.44 of the bar wide, centred a quarter of it from the middle, leave a gap of 0.06
        // of its width between red and blue.
        var lampSize = new Vector3(barW * 0.44f, 0.12f, 0.24f);
        var red = Part(bar, "Red Lamp", Mesh.Box(lampSize), new Material("red lamp", new Color(0.85f, 0.1f, 0.1f)) { Emission = new Color(0.9f, 0.1f, 0.08f) },
            new Vector3(-barW * 0.25f, 0.12f, 0));
        var blue = Part(bar, "Blue Lamp", Mesh.Box(lampSize), new Material("blue lamp", new Color(0.1f, 0.25f, 0.9f)) { Emission = new Color(0.1f, 0.3f, 0.95f) },
            new Vector3(barW * 0.25f, 0.12f, 0));
        return (new[] { red }, new[] { blue });
    }

    private static SceneObject[] Wheels(SceneObject root, float track, float wheelbase, float r, float bodyWidth)
    {
        var wheel = new MeshBuilder();
        // A quarter turn about Z lays the cylinders' axis along X, the axle direction.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        float width = 0.26f;
        wheel.Add(Mesh.Cylinder(r, width, 20), Vector3.Zero, turn, Vector3.One, Tyre);
        // The hub is 2 cm wider than the tyre, so it shows 1 cm on each side instead of being
        // hidden inside.
        wheel.Add(Mesh.Cylinder(r * 0.58f, width + 0.02f, 16), Vector3.Zero, turn, Vector3.One, Hub);
        var mesh = wheel.Build("wheel");
        var material = new Material("wheel", Color.White);
        // Wheels sit just inside the body's sides.
        float x = Math.Min(track / 2, bodyWidth / 2 - width / 2 + 0.04f);
        var places = new (string Name, Vector3 Position)[]
        {
            (CarModel.FrontLeftWheel, new Vector3(-x, r, wheelbase / 2)),
            (CarModel.FrontRightWheel, new Vector3(x, r, wheelbase / 2)),
            (CarModel.RearLeftWheel, new Vector3(-x, r, -wheelbase / 2)),
            (CarModel.RearRightWheel, new Vector3(x, r, -wheelbase / 2)),
        };
        // The result keeps the order front left, front right, rear left, rear right. The four
        // wheels share one mesh and one material, so an edit to either shows on all of them.
        return places.Select(pl => Part(root, pl.Name, mesh, material, pl.Position).SceneObject).ToArray();
    }

    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3? position = null)
    {
        var obj = new SceneObject(name, parent.Transform);
        // Without a position the object keeps its default place, which suits meshes already built
        // in the root's coordinates.
        if (position.HasValue) obj.Transform.LocalPosition = position.Value;
        return obj.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.SharedMaterial = material; });
    }
}
