/*
 * Checks the toast queue and what it draws. Show puts a text in the queue, the host's real time
 * decides which toast is current, and Paint writes that toast into a draw list the test can
 * inspect without a screen.
 */
using Engine;
using Platform.Android;

namespace Platform.Tests.Android;

public class ToastOverlayTests
{
    private static string[] Texts(DrawList2D list) =>
        list.Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text!).ToArray();

    [Fact]
    public void A_toast_is_drawn_as_a_rounded_box_with_its_text_for_two_seconds_then_the_next_one()
    {
        using var host = new HeadlessHost();
        var toast = ToastOverlay.Current;
        Assert.Contains(toast, new[] { host.Runtime.GetSystem<ToastOverlay>() });
        ToastOverlay.Show("Saved");
        ToastOverlay.Show("No internet");
        var list = new DrawList2D();

        host.Step();
        toast.Paint(list, 1920, 1080);
        Assert.Equal(new[] { "Saved" }, Texts(list));
        var box = list.Commands.First(c => c.Kind == DrawCommandKind.Triangles);
        Assert.Null(box.Texture);
        // A plain rectangle needs two triangles, six vertices at most, so more than six shows that
        // the corners add geometry.
        Assert.True(list.Vertices.Length > 6, "corners are rounded with extra triangles");
        var text = list.Commands.First(c => c.Kind == DrawCommandKind.Text);
        float minX = list.Vertices.ToArray().Min(v => v.Position.X), maxX = list.Vertices.ToArray().Max(v => v.Position.X);
        Assert.InRange(text.Position.X, minX, maxX);

        // 2.1 s is just past one toast's two seconds. The list is cleared before painting again so
        // that Texts finds new commands alone.
        host.AdvanceRealTime(2.1);
        list.Clear();
        toast.Paint(list, 1920, 1080);
        Assert.Equal(new[] { "No internet" }, Texts(list));

        host.AdvanceRealTime(2.1);
        list.Clear();
        toast.Paint(list, 1920, 1080);
        Assert.Empty(list.Commands);
    }

    [Fact]
    public void Blank_toasts_are_ignored_and_long_ones_are_cut()
    {
        using var host = new HeadlessHost();
        ToastOverlay.Show("   ");
        Assert.Null(ToastOverlay.Current.CurrentText);
        ToastOverlay.Show(new string('a', 500));
        // The length equals the limit exactly, so any mark added for the cut would have to fit
        // inside it.
        Assert.Equal(ToastOverlay.MaxLength, ToastOverlay.Current.CurrentText!.Length);
    }
}
