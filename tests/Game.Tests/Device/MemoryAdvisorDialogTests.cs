using System.Numerics;
using Content.Services;
using Corvant.Quality;
using Engine;
using TestSupport;

namespace Game.Tests.Device;

public class MemoryAdvisorDialogTests
{
    private static (MemoryAdvisorDialog Dialog, SceneObject Panel) Dialog(ServiceHost h)
    {
        var dialog = ServiceBootstrap.CreateMemoryDialog();
        h.Host.Step();
        MemoryAdvisor.Instance.GetMemoryState(true);
        return (dialog, dialog.panel!);
    }

    private static string[] PaintedTexts(ServiceHost h)
    {
        var list = new DrawList2D();
        foreach (var painter in new IOverlayPainter?[] { h.Host.Runtime.GetSystem<MemoryWarningOverlay>() })
            painter?.Paint(list, 1920, 1080);
        return list.Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text!).ToArray();
    }

    [Fact]
    public void The_panel_shows_when_memory_turns_critical_and_not_when_it_nears_the_limit()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var (_, panel) = Dialog(h);
        Assert.False(panel.ActiveSelf);

        h.Memory.Figures = Platform.Android.FixedMemoryFigures.FromMiB(800, 400, 450);
        MemoryAdvisor.Instance.GetMemoryState(true);
        Assert.False(panel.ActiveSelf);
        Assert.Empty(PaintedTexts(h));

        h.Memory.Figures = ServiceHost.Scarce;
        MemoryAdvisor.Instance.GetMemoryState(true);
        Assert.True(panel.ActiveSelf);
        Assert.Contains(MemoryWarningOverlayView.Title, PaintedTexts(h));
        Assert.True(h.Host.Runtime.GetSystem<MemoryWarningOverlay>()!.CapturesInput);
    }

    [Fact]
    public void Close_game_quits_and_keep_playing_hides_the_panel()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var (_, panel) = Dialog(h);
        h.Memory.Figures = ServiceHost.Scarce;
        MemoryAdvisor.Instance.GetMemoryState(true);
        h.Host.Step();

        h.Input.TapKey(Key.Enter); // "Keep playing" has the focus first
        h.Host.Step(2);
        Assert.False(panel.ActiveSelf);
        Assert.False(h.Host.Runtime.QuitRequested);
        Assert.Empty(PaintedTexts(h));

        panel.SetActive(true);
        h.Host.Step();
        var close = MemoryWarningLayout.For(1920, 1080).CloseButton;
        h.Input.PointerDown(close.Center);
        h.Host.Step();
        Assert.True(h.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_dialog_stops_listening_while_disabled()
    {
        using var h = new ServiceHost(emptyLoader: true);
        var (dialog, panel) = Dialog(h);
        dialog.Enabled = false;
        h.Memory.Figures = ServiceHost.Scarce;
        MemoryAdvisor.Instance.GetMemoryState(true);
        Assert.False(panel.ActiveSelf);
    }
}
