using Engine.UI;

namespace Content.Style;

/// <summary>One font in three sizes, and the sizes of controls, in units of the 1920 x 1080 reference canvas.</summary>
public static class Sizes
{
    public const float Title = UiTheme.TitleSize;
    public const float Body = UiTheme.BodySize;
    public const float Caption = UiTheme.CaptionSize;

    /// <summary>Buttons are made for thumbs: never lower than 96.</summary>
    public const float ButtonHeight = UiTheme.ButtonHeight;
    public const float BigButtonHeight = 132f;
    public const float IconButton = 112f;
    /// <summary>Nothing important nearer than this to an edge; the top strip also leaves room for a banner.</summary>
    public const float Margin = 60f;
    public const float Gap = UiTheme.Spacing;
    public const int Corner = UiTheme.CornerRadius;
}
