/*
 * Renders the Showcase scene once in a real window and examines the screenshot pixel by pixel. The
 * fixture's constructor opens a display, runs the program through AppProcess, decodes the PNG and
 * keeps exit code, output and image for the tests to read. Each test first calls Ready, which
 * returns false when no display was available and fails when the run or the picture is bad. The
 * positions and colours tested belong to the scene's layout at 1280 x 720, so a change to either
 * needs a change here.
 */
using Xunit.Abstractions;

namespace Engine.Tests.Rendering.Window;

/// <summary>Runs the program once in a window on the Showcase scene and keeps its screenshot.</summary>
public sealed class ShowcaseScreenshot : IDisposable
{
    public const int Width = 1280, Height = 720;
    /// <summary>
    /// A name of its own for each run keeps parallel test runs from overwriting each other's
    /// screenshot.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "policechase-render-" + Guid.NewGuid().ToString("N"));

    public ShowcaseScreenshot()
    {
        Directory.CreateDirectory(_folder);
        // Stays open until the constructor returns, so the retries share one display.
        using var display = VirtualDisplay.Open(Width, Height);
        if (display.Display == null) { SkipReason = display.Unavailable; return; }
        var png = Path.Combine(_folder, "showcase.png");
        string[] args =
        {
            "--scene", "Showcase", "--seconds", "2", "--screenshot", png, "--width", $"{Width}", "--height", $"{Height}",
            "--data-dir", Path.Combine(_folder, "data"),
        };
        // A busy machine (a build rewriting the program next door, a slow software GL start) can
        // fail a start now and then: up to three tries a few seconds apart, every output kept.
        var result = AppProcess.Run(display.Display, args, TimeSpan.FromSeconds(90));
        var earlier = "";
        // Exit code 3 is not retried, because a missing display will not appear by waiting. A
        // timeout, reported as -1, is. At worst this takes three runs of 90 s and two pauses of 3
        // s, about 276 s.
        for (int attempt = 2; attempt <= 3 && result.ExitCode != 0 && result.ExitCode != 3; attempt++)
        {
            earlier += $"try {attempt - 1} (exit {result.ExitCode}):\n{result.Output}\n";
            Thread.Sleep(TimeSpan.FromSeconds(3));
            result = AppProcess.Run(display.Display, args, TimeSpan.FromSeconds(90));
        }
        // Earlier outputs are added only if the last try failed too, so after a success Output
        // holds that run alone.
        if (result.ExitCode != 0 && earlier.Length > 0) result = result with { Output = earlier + "last try:\n" + result.Output };
        Output = result.Output;
        ExitCode = result.ExitCode;
        // Exit code 3: the program found no usable display (a DISPLAY that points nowhere).
        if (result.ExitCode == 3) { SkipReason = "the display could not open a window: " + result.Output.Trim(); return; }
        // Image stays null if the file is missing or cannot be decoded; Ready then fails with the
        // program's output.
        if (File.Exists(png)) Image = ImageDecoder.TryDecode(File.ReadAllBytes(png), out var t, "showcase screenshot") ? t : null;
    }

    public string? SkipReason { get; }
    public int ExitCode { get; }
    public string Output { get; } = "";
    public Texture? Image { get; }

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing the tests.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

public class ShowcaseScreenshotTests : IClassFixture<ShowcaseScreenshot>
{
    private readonly ShowcaseScreenshot _shot;
    private readonly ITestOutputHelper _out;

    public ShowcaseScreenshotTests(ShowcaseScreenshot shot, ITestOutputHelper output)
    {
        _shot = shot;
        _out = output;
    }

    /// <summary>False (with the reason printed) when no display could be had; xunit 2 cannot skip at run time.</summary>
    private bool Ready()
    {
        // Comes before the other checks, since a run without a display has no image and may carry
        // exit code 3.
        if (_shot.SkipReason != null)
        {
            var line = $"Render test not run: {_shot.SkipReason}";
            _out.WriteLine(line);
            Console.WriteLine(line);
            return false;
        }
        Assert.True(_shot.ExitCode == 0, $"the program failed (exit {_shot.ExitCode}):\n{_shot.Output}");
        Assert.True(_shot.Image != null, $"no readable screenshot was written:\n{_shot.Output}");
        return true;
    }

    [Fact]
    public void The_window_is_the_asked_size_and_not_blank()
    {
        if (!Ready()) return;
        var img = _shot.Image!;
        Assert.Equal((ShowcaseScreenshot.Width, ShowcaseScreenshot.Height), (img.Width, img.Height));
        double sum = 0, sumSq = 0;
        int n = 0;
        // Every fourth pixel each way is enough: 320 * 180 = 57600 samples.
        for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4)
            {
                var c = img.GetPixel(x, y);
                double l = 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
                sum += l; sumSq += l * l; n++;
            }
        // Mean of the squares minus square of the mean. The limit of 0.005 equals a standard
        // deviation of about 0.07 on a brightness scale of 0 to 1.
        double variance = sumSq / n - (sum / n) * (sum / n);
        Assert.True(variance > 0.005, $"the picture is nearly uniform (variance {variance:0.0000})");
        Assert.True(_shot.Output.Contains("Screenshot written"), _shot.Output);
    }

    [Fact]
    public void The_overlay_panel_and_its_gold_bar_are_where_they_were_drawn()
    {
        if (!Ready()) return;
        var img = _shot.Image!;
        AssertNear(Color.FromHex("#FFC107"), img.GetPixel(200, 134), "gold bar");
        AssertNear(Color.FromHex("#FFC107"), img.GetPixel(70, 136), "gold bar start");
        // The panel is 92 % opaque night blue over the scene.
        AssertNear(Color.FromHex("#14285A"), img.GetPixel(480, 150), "panel", tolerance: 0.08f);
        // Taken 20 pixels right of the edge, as the sample before was 20 pixels left of it, so a
        // panel drawn too wide is noticed.
        Assert.False(IsNear(Color.FromHex("#14285A"), img.GetPixel(520, 150), 0.08f), "the panel ends at x = 500");
        // Text: light pixels on the panel's title line.
        int light = 0;
        // Red alone tells text from panel: the night blue has a red of only 0x14, about 0.08. The
        // gold bar, also strong in red, lies below these rows.
        for (int x = 60; x < 440; x++) for (int y = 56; y < 88; y++) if (img.GetPixel(x, y).R > 0.8f) light++;
        Assert.True(light > 300, $"the title text is missing ({light} light pixels)");
    }

    [Fact]
    public void The_box_at_plus_x_is_on_the_right_and_the_one_at_minus_x_on_the_left()
    {
        if (!Ready()) return;
        var img = _shot.Image!;
        // The band between the side panels, where only the 3D view is (a mirrored picture would
        // swap the boxes inside it too).
        var band = new Rect(300, 290, 680, 160);
        // The band runs from x = 300 to 980, symmetric about the middle at 640, so it favours
        // neither side.
        var (red, redX, _) = Find(img, band, IsSirenRed);
        var (blue, blueX, _) = Find(img, band, IsPoliceBlue);
        // Checked before the positions, because Find gives NaN for a colour it does not meet and
        // comparisons with NaN are false.
        Assert.True(red > 2000 && blue > 2000, $"boxes not found: {red} red, {blue} blue pixels");
        // The limits are x = 704 here and 576 below, leaving a gap round the middle where neither
        // box may have its centre.
        Assert.True(redX > img.Width * 0.55, $"the red box (+X) should be right, its centre is at x = {redX:0}");
        Assert.True(blueX < img.Width * 0.45, $"the blue box (-X) should be left, its centre is at x = {blueX:0}");
    }

    [Fact]
    public void The_map_camera_texture_is_shown_upright_and_unmirrored()
    {
        if (!Ready()) return;
        var img = _shot.Image!;
        // The map's square in the top right corner: x from 1000 to 1240, y from 40 to 280.
        var map = new Rect(img.Width - 40 - 240, 40, 240, 240);
        var (red, redX, redY) = Find(img, map, IsSirenRed);
        var (blue, blueX, _) = Find(img, map, IsPoliceBlue);
        var (gold, _, goldY) = Find(img, map, c => c.R > 0.8f && c.G > 0.55f && c.B < 0.3f);
        // Far fewer pixels are asked for than in the main view, as the whole map is only 240
        // pixels wide. Image rows count downwards, so a smaller Y below means higher up.
        Assert.True(red > 20 && blue > 20 && gold > 5, $"map shows {red} red, {blue} blue, {gold} gold pixels");
        Assert.True(blueX < redX, "the map is mirrored: blue (-X) should be left of red (+X)");
        // The gold box stands 4 m further forward (+Z), which is up on the map.
        Assert.True(goldY < redY, "the map is upside down: the gold box (+Z) should be above the red one");
    }

    /// <summary>
    /// The lead over the other channels keeps white and grey out, however bright. Full gold #FFC107
    /// fails too: its red of 1 does not exceed its green of 0.76 by 0.3.
    /// </summary>
    private static bool IsSirenRed(Color c) => c.R > 0.55f && c.R > c.G + 0.3f && c.R > c.B + 0.3f;
    private static bool IsPoliceBlue(Color c) => c.B > 0.55f && c.B > c.R + 0.25f && c.B > c.G + 0.15f;

    /// <summary>
    /// Gives the number of matching pixels and their mean position. The right and bottom edges of
    /// the area are excluded, and the area must lie within the image.
    /// </summary>
    private static (int Count, float MeanX, float MeanY) Find(Texture img, Rect area, Func<Color, bool> match)
    {
        int n = 0; double sx = 0, sy = 0;
        for (int y = (int)area.Y; y < (int)area.YMax; y++)
            for (int x = (int)area.X; x < (int)area.XMax; x++)
                if (match(img.GetPixel(x, y))) { n++; sx += x; sy += y; }
        return n == 0 ? (0, float.NaN, float.NaN) : (n, (float)(sx / n), (float)(sy / n));
    }

    /// <summary>
    /// Each channel must be within the tolerance by itself; alpha is not compared.
    /// </summary>
    private static bool IsNear(Color want, Color got, float tolerance) =>
        MathF.Abs(want.R - got.R) <= tolerance && MathF.Abs(want.G - got.G) <= tolerance && MathF.Abs(want.B - got.B) <= tolerance;

    /// <summary>
    /// The default of 0.04 allows about 10 steps of 255 per channel; the see-through panel is given
    /// twice that.
    /// </summary>
    private static void AssertNear(Color want, Color got, string what, float tolerance = 0.04f) =>
        Assert.True(IsNear(want, got, tolerance), $"{what}: expected about {want}, got {got}");
}
