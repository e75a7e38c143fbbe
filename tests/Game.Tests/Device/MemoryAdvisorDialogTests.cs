/*
 * Checks the low-memory warning from the memory reading through to the player's answer. The tests
 * feed figures to MemoryAdvisor, step the host, then look at the panel, the painted texts and the
 * quit request. The dialog has to be created and stepped before memory turns critical, because it
 * reacts by listening. The warning is drawn either by the UI system or by a separate overlay, and
 * both routes are covered.
 */
using Content.Services;
using Corvant.Quality;
using Engine;
using Engine.UI;
using Platform.Android;
using TestSupport;

namespace Game.Tests.Device;

public class MemoryAdvisorDialogTests
{
    private static (MemoryAdvisorDialog Dialog, SceneObject Panel) Dialog(ServiceHost h, bool drawWithUi = true)
    {
        var dialog = ServiceBootstrap.CreateMemoryDialog(drawWithUi);
        h.Host.Step();
        // Takes a reading with the host's starting figures, so a later critical reading is a
        // change of state.
        MemoryAdvisor.Instance.GetMemoryState(true);
        return (dialog, dialog.panel!);
    }

    /// <summary>
    /// The figures must be set before the forced reading picks them up; the steps then let the
    /// panel appear and be laid out.
    /// </summary>
    private static void BecomeCritical(ServiceHost h)
    {
        h.Memory.Figures = ServiceHost.Scarce;
        MemoryAdvisor.Instance.GetMemoryState(true);
        h.Host.Step(2);
    }

    /// <summary>
    /// Paints into a fresh list and keeps only the texts. A null painter gives an empty array, so a
    /// missing overlay counts as drawing nothing.
    /// </summary>
    private static string[] Painted(IOverlayPainter? painter)
    {
        var list = new DrawList2D();
        painter?.Paint(list, 1920, 1080);
        return list.Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text!).ToArray();
    }

    /// <summary>
    /// Press and release each get their own step, so the UI sees them as two separate changes.
    /// </summary>
    private static void Click(ServiceHost h, Button button)
    {
        h.Input.PointerDown(button.RectTransform.GetScreenRect().Center);
        h.Host.Step();
        h.Input.PointerUp();
        h.Host.Step();
    }

    [Fact]
    public void The_panel_shows_when_memory_turns_critical_and_not_when_it_nears_the_limit()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var (_, panel) = Dialog(h);
        Assert.False(panel.ActiveSelf);

        // Memory is closer to the limit here but not critical, so this reading must leave the
        // panel hidden.
        h.Memory.Figures = FixedMemoryFigures.FromMiB(800, 400, 450);
        MemoryAdvisor.Instance.GetMemoryState(true);
        h.Host.Step();
        Assert.False(panel.ActiveSelf);
        Assert.DoesNotContain(MemoryWarningTexts.Title, Painted(UiSystem.Current));

        BecomeCritical(h);
        Assert.True(panel.ActiveSelf);
        var texts = Painted(UiSystem.Current);
        Assert.Contains(MemoryWarningTexts.Title, texts);
        Assert.Contains(MemoryWarningTexts.CloseLabel, texts);
        Assert.Contains(MemoryWarningTexts.KeepLabel, texts);

        var view = panel.GetComponent<MemoryWarningPanelView>()!;
        // The parent of the close button serves as the dialog box; both buttons must lie fully
        // inside it.
        var box = view.closeButton!.SceneObject.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        var close = view.closeButton.RectTransform.GetScreenRect();
        var keep = view.keepButton!.RectTransform.GetScreenRect();
        foreach (var b in new[] { close, keep })
        {
            Assert.True(b.X >= box.X && b.XMax <= box.XMax && b.Y >= box.Y && b.YMax <= box.YMax, $"{b} inside {box}");
            Assert.True(b.Height >= 96);
        }
        // Strictly less, so the buttons neither touch nor overlap and closing stays on the left.
        Assert.True(close.XMax < keep.X);
    }

    [Fact]
    public void Keep_playing_has_the_focus_and_close_game_quits()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var (_, panel) = Dialog(h);
        var view = panel.GetComponent<MemoryWarningPanelView>()!;
        BecomeCritical(h);
        Assert.Same(view.keepButton, UiSystem.Current.Focused);

        h.Input.TapKey(Key.Enter);
        h.Host.Step(2);
        Assert.False(panel.ActiveSelf);
        Assert.False(h.Host.Runtime.QuitRequested);

        // Reopened by hand, without a new memory reading, to try the next way of answering.
        panel.SetActive(true);
        h.Host.Step(2);
        h.Input.TapKey(Key.Escape);
        h.Host.Step(2);
        Assert.False(panel.ActiveSelf);

        panel.SetActive(true);
        h.Host.Step(2);
        Click(h, view.closeButton!);
        Assert.True(h.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_dialog_stops_listening_while_disabled()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var (dialog, panel) = Dialog(h);
        // Disabled before memory turns critical, so the dialog misses the change altogether.
        dialog.Enabled = false;
        BecomeCritical(h);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Without_the_ui_the_overlay_view_draws_the_warning_and_takes_the_input()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var (_, panel) = Dialog(h, drawWithUi: false);
        // A function, not a stored value, so every check looks up the overlay as it is at that
        // moment, null included.
        var overlay = () => h.Host.Runtime.GetSystem<MemoryWarningOverlay>();
        Assert.Empty(Painted(overlay()));

        BecomeCritical(h);
        Assert.Contains(MemoryWarningTexts.Title, Painted(overlay()));
        Assert.True(overlay()!.CapturesInput);

        h.Input.TapKey(Key.Enter); // "Keep playing" has the focus first
        h.Host.Step(2);
        Assert.False(panel.ActiveSelf);
        Assert.Empty(Painted(overlay()));
        Assert.False(h.Host.Runtime.QuitRequested);

        panel.SetActive(true);
        h.Host.Step();
        // Here the press alone must quit, with no release. The button's place is computed for 1920
        // by 1080, the size Painted also uses.
        h.Input.PointerDown(MemoryWarningLayout.For(1920, 1080).CloseButton.Center);
        h.Host.Step();
        Assert.True(h.Host.Runtime.QuitRequested);
    }
}
