/*
 * Assembles a fixed scene in code for looking at what the renderer draws. Build sets the global
 * fog, then creates the main camera, the sun, the solids, the particles and a second camera that
 * renders into a texture, and last passes that texture to ShowcaseHud. Solid wraps a mesh and a
 * material in a scene object, BuildBlock merges many boxes into two meshes, and CheckerTexture
 * computes the ground's pixels. After that, the only movement coded here is Spin turning one box.
 */
using System.Numerics;
using Engine;

namespace Content;

/// <summary>
/// A lit test scene of the renderer: ground, boxes, cylinders, a sphere, smoke, rain, fog, a
/// top-down camera into a texture, and every kind of UI widget over it. The red box stands at +X and
/// the blue one at -X, so a screenshot shows whether the picture is mirrored.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    /// <summary>
    /// The boxes are 2 units high, so a centre at y = 1 rests them on the ground.
    /// </summary>
    public static readonly Vector3 RedBoxPosition = new(4f, 1f, 0f);
    public static readonly Vector3 BlueBoxPosition = new(-4f, 1f, 0f);

    public static void Build(Scene scene)
    {
        RenderSettings.Fog = true;
        // Matches the main camera's background, so distant objects fade into it. Fog is complete
        // at 90, well before the far clip at 200, which hides the cut.
        RenderSettings.FogColor = Color.FromHex("#8FA3BF");
        RenderSettings.FogStartDistance = 25f;
        RenderSettings.FogEndDistance = 90f;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 4f, -12f);
        // Set the position first: the direction is worked out from where the camera stands.
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
        camera.AddComponent<Camera>(c => { c.BackgroundColor = Color.FromHex("#8FA3BF"); c.FieldOfView = 55f; c.FarClip = 200f; });

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<DirectionalLight>(l => { l.Intensity = 0.85f; l.AmbientColor = new Color(0.34f, 0.37f, 0.44f); });

        Solid("Ground", Mesh.Plane(80f, 80f, 8, 8), Vector3.Zero, new Material("asphalt", Color.White) { MainTexture = CheckerTexture(), TextureScale = new Vector2(8f, 8f) });
        Solid("Red Box", Mesh.Box(2f), RedBoxPosition, new Material("robber red", Color.FromHex("#E53935")));
        Solid("Blue Box", Mesh.Box(2f), BlueBoxPosition, new Material("police blue", Color.FromHex("#1E4FD8")));
        var spinner = Solid("Spinning Box", Mesh.Box(new Vector3(1.2f, 1.2f, 1.2f)), new Vector3(0f, 3.6f, 4f), new Material("gold", Color.FromHex("#FFC107")));
        spinner.AddComponent<Spin>();
        Solid("Sphere", Mesh.Sphere(1f, 32, 20), new Vector3(0f, 1f, 1f), new Material("off-white", Color.FromHex("#F5F7FA")));
        Solid("Left Pillar", Mesh.Cylinder(0.6f, 5f, 28), new Vector3(-7.5f, 2.5f, 6f), new Material("concrete", new Color(0.62f, 0.63f, 0.66f)));
        Solid("Right Pillar", Mesh.Cylinder(0.6f, 5f, 28), new Vector3(7.5f, 2.5f, 6f), new Material("concrete", new Color(0.62f, 0.63f, 0.66f)));
        Solid("Lamp", Mesh.Box(new Vector3(0.8f, 0.5f, 0.8f)), new Vector3(7.5f, 5.3f, 6f), new Material("lamp", new Color(0.9f, 0.85f, 0.6f)) { Emission = new Color(0.8f, 0.7f, 0.3f) });
        BuildBlock();

        Solid("Chimney", Mesh.Cylinder(0.45f, 3f, 20), new Vector3(-2.8f, 1.5f, 12f), new Material("brick", new Color(0.55f, 0.3f, 0.25f)));
        var smoke = ParticlePresets.CreateSmoke();
        // Just above the chimney's mouth: 3 units high and centred at 1.5, it ends at y = 3.
        smoke.Transform.Position = new Vector3(-2.8f, 3.1f, 12f);
        ParticlePresets.CreateRain();
        var fire = ParticlePresets.CreateFlame();
        // Just above the lamp, whose top is at 5.3 + 0.25 = 5.55.
        fire.Transform.Position = new Vector3(7.5f, 5.6f, 6f);

        // A top-down camera into a texture, shown by the overlay like a minimap.
        var map = Texture.CreateRenderTarget(256, 256, "showcase map");
        var top = new SceneObject("Map Camera");
        top.Transform.Position = new Vector3(0f, 40f, 4f);
        // The view runs straight down, parallel to the usual Y up vector, which would leave the
        // roll undefined. Z as up puts +Z at the top of the map.
        top.Transform.LookAt(new Vector3(0f, 0f, 4f), Vector3.UnitZ);
        top.AddComponent<Camera>(c =>
        {
            c.Projection = CameraProjection.Orthographic;
            c.OrthographicSize = 16f;
            c.TargetTexture = map;
            c.BackgroundColor = Color.FromHex("#14285A");
        });

        ShowcaseHud.Build(map);
    }

    /// <summary>
    /// The position goes to the object's origin, so callers raise centred meshes by half their
    /// height. The object is returned for adding components, as with the spinning box.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Vector3 position, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
        return obj;
    }

    /// <summary>A row of buildings batched into one mesh, each tinted by vertex colour, with lit windows.</summary>
    private static void BuildBlock()
    {
        // Walls and windows are gathered apart because only the windows' material glows.
        var walls = new MeshBuilder();
        var windows = new MeshBuilder();
        var box = Mesh.Box(1f);
        // The fixed seed repeats the same street on each run. Each building draws its height, then
        // its tint, so an extra draw changes the ones after it.
        var random = new Random(5);
        for (int i = 0; i < 7; i++)
        {
            float h = 6 + random.Next(0, 10);
            // A centre at half the height puts the base on the ground. Buildings 5 wide every 6
            // units leave gaps of 1.
            var pos = new Vector3(-18f + i * 6f, h / 2, 30f);
            var tint = Color.Lerp(Color.FromHex("#7A8494"), Color.FromHex("#B7A58C"), random.NextSingle());
            walls.Add(box, pos, Quaternion.Identity, new Vector3(5f, h, 5f), tint);
            // Rows stop short of the roof: a height of 6 gets rows at 2 and 4, a height of 15 gets
            // six, up to 12. The wall's front is at 30 - 2.5 = 27.5, and panes 0.1 thick centred
            // at 27.45 stand out from it, so the two faces do not flicker.
            for (float y = 2; y < h - 1; y += 2)
                for (float x = -1.5f; x <= 1.5f; x += 1.5f)
                    windows.Add(box, new Vector3(pos.X + x, y, 27.45f), Quaternion.Identity, new Vector3(0.8f, 0.9f, 0.1f));
        }
        var block = new SceneObject("Block");
        block.AddComponent<MeshRenderer>(r => { r.Mesh = walls.Build("block walls"); r.SharedMaterial = new Material("walls", Color.White); });
        var lit = new SceneObject("Block Windows");
        lit.AddComponent<MeshRenderer>(r => { r.Mesh = windows.Build("block windows"); r.SharedMaterial = new Material("windows", new Color(0.25f, 0.22f, 0.12f)) { Emission = new Color(0.85f, 0.7f, 0.35f) }; });
    }

    private static Texture CheckerTexture()
    {
        var t = new Texture(64, 64, name: "showcase checker");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Integer division splits the texture into four 32-pixel squares: (0, 0) is dark,
                // (40, 0) gives 1 and is light.
                bool dark = ((x / 32) + (y / 32)) % 2 == 0;
                // A repeating speckle from 0 to 0.04; pixel (1, 0) gives 7 % 5 = 2, so 0.02. Dark
                // red peaks at 0.34, still below the light square's 0.38.
                float grain = ((x * 7 + y * 13) % 5) * 0.01f;
                t.SetPixel(x, y, dark ? new Color(0.3f + grain, 0.32f + grain, 0.34f + grain) : new Color(0.38f + grain, 0.4f + grain, 0.42f + grain));
            }
        return t;
    }

    private sealed class Spin : Component
    {
        /// <summary>
        /// Scaled by frame time, so a full turn takes 8 seconds at any frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, 45f * Time.DeltaTime, 0f), inWorldSpace: true);
    }
}
