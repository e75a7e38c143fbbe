namespace Platform.Ads;

/// <summary>
/// The size of a banner in density-independent pixels (dp). The smart banner spans the screen
/// width and takes its height from the screen height (see <see cref="BannerGeometry"/>).
/// </summary>
public sealed class AdSize
{
    private AdSize(string name, int width, int height, bool isFullWidth)
    {
        Name = name; Width = width; Height = height; IsFullWidth = isFullWidth;
    }

    /// <summary>Full screen width; 32, 50 or 90 dp high by screen height.</summary>
    public static AdSize SmartBanner { get; } = new("SmartBanner", 0, 0, true);

    /// <summary>300 x 250 dp.</summary>
    public static AdSize MediumRectangle { get; } = new("MediumRectangle", 300, 250, false);

    public string Name { get; }
    /// <summary>Width in dp; 0 for the full-width smart banner.</summary>
    public int Width { get; }
    /// <summary>Height in dp; 0 for the smart banner, whose height depends on the screen.</summary>
    public int Height { get; }
    public bool IsFullWidth { get; }

    public override string ToString() => Name;
}
