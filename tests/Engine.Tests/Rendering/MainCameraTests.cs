/*
 * Pins down which camera Camera.Main returns: an enabled one tagged MainCameraTag if there is one,
 * otherwise the enabled screen camera of least depth. The theory builds the same four cameras for
 * each case, reads Camera.Main once, makes one change and reads it again. The last test ends one
 * runtime, checks that neither it nor its camera stays reachable, then asks in a new one. Cameras
 * are made while a HeadlessHost is open.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MainCameraTests
{
    /// <summary>
    /// The name identifies the camera later: the theory compares Camera.Main?.Name with the
    /// expected string, so names must differ within a test.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, bool enabled = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(0, 2, -5);
        return obj.AddComponent<Camera>(c => { c.Depth = depth; c.Enabled = enabled; });
    }

    // Each change is made after Camera.Main was read, so a kept answer that missed it shows.
    public static TheoryData<string, string> Changes => new()
    {
        { "Screen tagged", "Screen" },
        { "Screen tagged, then untagged", "Low" },
        { "Low disabled", "Screen" },
        { "Low's object switched off", "Screen" },
        { "Low destroyed", "Screen" },
        { "Low disabled, then enabled", "Low" },
        { "a tagged camera enabled", "Late" },
        { "Screen given the least depth", "Screen" },
        { "Low drawing into a texture", "Screen" },
        { "Map drawing on the screen", "Map" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_main_camera_follows_a_change_of_the_cameras(string change, string mainAfter)
    {
        using var host = new HeadlessHost();
        var screen = MakeCamera("Screen", 0f);
        var low = MakeCamera("Low", -2f);
        var map = MakeCamera("Map", -10f);
        map.TargetTexture = Texture.CreateRenderTarget(64, 64);
        // Tagged but switched off, so the tag decides nothing until the case that enables it.
        var late = MakeCamera("Late", 5f, enabled: false);
        late.Tag = Camera.MainCameraTag;
        // The screen camera of least depth: the one drawing into a texture and the switched-off one do not count.
        Assert.Same(low, Camera.Main);

        switch (change)
        {
            case "Screen tagged": screen.Tag = Camera.MainCameraTag; break;
            case "Screen tagged, then untagged":
                screen.Tag = Camera.MainCameraTag;
                Assert.Same(screen, Camera.Main);
                // Untagged through the scene object although it was tagged through the camera:
                // both must reach the same tag for Low to come back.
                screen.SceneObject.Tag = "Untagged";
                break;
            case "Low disabled": low.Enabled = false; break;
            case "Low's object switched off": low.SceneObject.SetActive(false); break;
            case "Low destroyed":
                SceneObject.Destroy(low.SceneObject);
                host.Step();
                break;
            case "Low disabled, then enabled":
                low.Enabled = false;
                Assert.Same(screen, Camera.Main);
                low.Enabled = true;
                break;
            case "a tagged camera enabled": late.Enabled = true; break;
            // -3 lies just below Low's -2. Map's -10 is lower still but does not count, as Map
            // draws into a texture.
            case "Screen given the least depth": screen.Depth = -3f; break;
            case "Low drawing into a texture": low.TargetTexture = map.TargetTexture; break;
            case "Map drawing on the screen": map.TargetTexture = null; break;
            default: throw new ArgumentException(change);
        }

        Assert.Equal(mainAfter, Camera.Main?.Name);
    }

    [Fact]
    public void Each_runtime_has_its_own_main_camera_and_an_ended_one_is_not_held()
    {
        var (runtime, camera) = AskInARuntimeThatEnds();
        // The second collection is needed for objects with finalizers: the first only queues them,
        // and their memory goes after the finalizer has run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(runtime.IsAlive, "the ended runtime is still reachable");
        Assert.False(camera.IsAlive, "the ended runtime's camera is still reachable");

        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var second = MakeCamera("Second", 0f);
        Assert.Same(second, Camera.Main);
    }

    /// <summary>
    /// Inlined into the test, host and camera could stay alive in the caller's frame and the
    /// collection would not free them.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Runtime, WeakReference Camera) AskInARuntimeThatEnds()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera("First", 0f);
        Assert.Same(camera, Camera.Main);
        return (new WeakReference(host.Runtime), new WeakReference(camera));
    }
}
