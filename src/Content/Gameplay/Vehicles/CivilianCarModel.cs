/*
 * Derives a car's geometry from its outer size, its wheel radius and the proportions of its shape,
 * then hangs it under the root as a few merged meshes. Build puts the painted panels in one mesh
 * and the glass, bumpers and lamps in another, so that a repaint touches only the first. Wheels
 * adds either one merged mesh or four separate objects, depending on whether the caller needs to
 * turn them.
 */
using System.Numerics;
using Content.Vehicles;
using Engine;

namespace Content.Gameplay.Vehicles;

/// <summary>The parts of a built civilian car: its paint renderers (which a <see cref="CarColor"/> repaints) and its wheels.</summary>
public sealed record CivilianCar(SceneObject Root, MeshRenderer[] Paint, Transform[] Wheels);

/// <summary>
/// Builds a plain car from boxes: a body in the paint colour, a glass cabin with its roof, lamps,
/// bumpers and four wheels, standing on y = 0 and facing +Z. The robbers drive one, traffic the
/// others. Parts are added under the given root after any children it already has.
/// </summary>
public static class CivilianCarModel
{
    private static readonly Color Glass = Color.FromHex("#1B2433");
    private static readonly Color Trim = Color.FromHex("#23262D");

    public static CivilianCar Build(SceneObject root, Vector3 size, Color paint, float wheelRadius = 0.33f, CarShape shape = CarShape.Sedan, bool spinningWheels = false)
    {
        var p = CarProportions.For(shape);
        float w = size.X, h = size.Y, l = size.Z;
        float clearance = wheelRadius * 0.8f;
        // LowerShare divides the height above the clearance, not the whole height. For h = 1.45
        // and a wheel radius of 0.33 the clearance is 0.264, so a share of 0.5 would put the top
        // of the lower body at 0.857.
        float lowerTop = clearance + (h - clearance) * p.LowerShare;
        float lowerH = lowerTop - clearance;
        float cabinLen = l * p.CabinLength, cabinZ = l * p.CabinOffset;
        var box = Mesh.Box(1f);

        var body = new MeshBuilder();
        body.Add(CarMeshes.TaperedBox(new Vector2(w, l), new Vector2(w * 0.96f, l * 0.97f), lowerH), new Vector3(0, clearance, 0), Color.White);
        float roofT = 0.08f;
        var cabinTop = new Vector2(w * 0.8f, cabinLen * p.RoofLength);
        float shift = l * p.RoofShift;
        // The roof slab's top lies exactly at h. It takes the same shift as the top of the glass
        // cabin below and is 0.02 larger, so the two must change together or the roof slides off
        // the glass.
        body.Add(box, new Vector3(0, h - roofT / 2, cabinZ + shift), Quaternion.Identity, new Vector3(cabinTop.X + 0.02f, roofT, cabinTop.Y + 0.02f), Color.White);
        if (p.CargoBox)
        {
            // The cargo box runs from 0.02 behind the cabin to 0.1 short of the tail; its centre
            // and length both come from these two ends, so front must stay greater than rear.
            float front = cabinZ - cabinLen / 2 - 0.02f, rear = -l / 2 + 0.1f;
            body.Add(box, new Vector3(0, lowerTop + (h - lowerTop) / 2, (front + rear) / 2), Quaternion.Identity, new Vector3(w * 0.96f, h - lowerTop, front - rear), Color.White);
        }
        var paintMaterial = new Material("car paint", paint);
        var bodyRenderer = Part(root, "Body", body.Build("car body"), paintMaterial);

        var trim = new MeshBuilder();
        // Taking off roofT ends the glass at h - roofT, right at the underside of the roof slab.
        trim.Add(CarMeshes.TaperedBox(new Vector2(w * 0.9f, cabinLen), cabinTop, h - lowerTop - roofT, shift), new Vector3(0, lowerTop, cabinZ), Glass);
        float bumperY = clearance + 0.14f;
        // Bumpers reach 0.13 past the body at both ends, so a 4.6 long car measures 4.86 overall,
        // more than the size passed in.
        trim.Add(box, new Vector3(0, bumperY, l / 2 + 0.05f), Quaternion.Identity, new Vector3(w * 0.98f, 0.2f, 0.16f), Trim);
        trim.Add(box, new Vector3(0, bumperY, -l / 2 - 0.05f), Quaternion.Identity, new Vector3(w * 0.98f, 0.2f, 0.16f), Trim);
        float lampY = clearance + lowerH * 0.7f;
        foreach (float x in new[] { -0.36f, 0.36f })
        {
            // Lamps are centred just outside the end faces and stand out 0.025, which keeps their
            // faces from coinciding with the body's.
            trim.Add(box, new Vector3(w * x, lampY, l / 2 + 0.005f), Quaternion.Identity, new Vector3(w * 0.2f, 0.12f, 0.04f), new Color(1f, 0.96f, 0.85f));
            trim.Add(box, new Vector3(w * x, lampY, -l / 2 - 0.005f), Quaternion.Identity, new Vector3(w * 0.18f, 0.1f, 0.04f), new Color(0.8f, 0.08f, 0.06f));
        }
        Part(root, "Trim", trim.Build("car trim"), new Material("car trim", Color.White));

        var wheels = Wheels(root, w, l, wheelRadius, spinningWheels);
        return new CivilianCar(root, new[] { bodyRenderer }, wheels);
    }

    private static Transform[] Wheels(SceneObject root, float w, float l, float r, bool separate)
    {
        // A quarter turn about Z lays the cylinder's upright axis along X, the direction of the
        // axle.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var wheel = new MeshBuilder();
        wheel.Add(Mesh.Cylinder(r, 0.24f, 14), Vector3.Zero, turn, Vector3.One, Color.FromHex("#1A1A1C"));
        // The hub is 0.02 wider than the tyre, so it shows by 0.01 on either side instead of being
        // buried in it.
        wheel.Add(Mesh.Cylinder(r * 0.55f, 0.26f, 10), Vector3.Zero, turn, Vector3.One, Color.FromHex("#B9C2CE"));
        var mesh = wheel.Build("wheel");
        var material = new Material("wheel", Color.White);
        // The wheel centre is 0.1 inside the body's side and the tyre is 0.24 wide, so it sticks
        // out by 0.02. Using r as the centre's height rests the tyre on y = 0.
        float x = w / 2 - 0.1f, z = l * 0.33f;
        var places = new[] { new Vector3(-x, r, z), new Vector3(x, r, z), new Vector3(-x, r, -z), new Vector3(x, r, -z) };
        // Names pair with places by index, so both arrays must keep the same order.
        var names = new[] { CarModel.FrontLeftWheel, CarModel.FrontRightWheel, CarModel.RearLeftWheel, CarModel.RearRightWheel };
        // Wheels that need not spin are merged into one renderer. The returned array is then
        // empty, so callers can't count on four entries.
        if (!separate)
        {
            var all = new MeshBuilder();
            foreach (var pl in places) all.Add(mesh, pl, Color.White);
            Part(root, "Wheels", all.Build("wheels"), material);
            return Array.Empty<Transform>();
        }
        return places.Select((pl, i) =>
        {
            var obj = new SceneObject(names[i], root.Transform);
            // The mesh is centred on its own origin and the object sits at the hub, so rotating
            // the returned transform turns the wheel about its axle.
            obj.Transform.LocalPosition = pl;
            obj.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.SharedMaterial = material; });
            return obj.Transform;
        }).ToArray();
    }

    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent.Transform);
        return obj.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.SharedMaterial = material; });
    }
}
