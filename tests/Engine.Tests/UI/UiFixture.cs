/*
 * Gives UI tests a running headless engine, one canvas and short calls for placing controls and
 * scripting input. A test adds boxes or buttons under Root, sets input, steps frames and then
 * reads state from Ui or commands from Paint. The fixture owns the host, so tests dispose the
 * fixture to end the runtime.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless runtime with one overlay canvas and a scripted pointer.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        // The size is set before the canvas is created; the defaults put the screen centre at
        // (960, 540).
        Host.Runtime.ScreenInfo.Width = width;
        Host.Runtime.ScreenInfo.Height = height;
        Canvas = UiBuilder.Canvas("Canvas");
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public ScriptedInput Input => (ScriptedInput)Host.Runtime.InputSource;
    public UiSystem Ui => Host.Runtime.GetSystem<UiSystem>()!;
    public Transform Root => Canvas.Transform;

    /// <summary>A plain image placed by anchor point, size and offset in canvas units.</summary>
    public Image Box(string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Transform? parent = null)
    {
        var image = UiBuilder.Image(parent ?? Root, name, null, Color.White);
        image.RectTransform.Place(anchor, size, offset);
        return image;
    }

    public Button Button(string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Transform? parent = null)
    {
        var button = UiBuilder.Button(parent ?? Root, name, null, name: name);
        button.RectTransform.Place(anchor, size, offset);
        return button;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Press at <paramref name="down"/>, release at <paramref name="up"/> (window pixels), one frame each.</summary>
    public void Click(Vector2 down, Vector2? up = null)
    {
        Input.PointerDown(down);
        Step();
        // The move gets a frame of its own before the release, so a drag takes three frames and a
        // plain click two.
        if (up.HasValue) { Input.PointerPosition = up.Value; Step(); }
        Input.PointerUp();
        Step();
    }

    public void Tap(Key key)
    {
        Input.TapKey(key);
        Step(2);
    }

    /// <summary>
    /// Draws into a new list at the current screen size without stepping a frame, so a test can
    /// change a property and paint again at once.
    /// </summary>
    public DrawList2D Paint()
    {
        var list = new DrawList2D();
        Ui.Paint(list, Host.Runtime.ScreenInfo.Width, Host.Runtime.ScreenInfo.Height);
        return list;
    }

    public void Dispose() => Host.Dispose();
}
