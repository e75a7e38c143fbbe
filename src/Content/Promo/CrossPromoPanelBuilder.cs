using System.Numerics;
using Engine;
using Engine.UI;
using Lumeno.SelfCrossPromo;

namespace Content.Promo;

/// <summary>
/// Builds a cross-promotion panel on a screen: a card with the app's icon, its title, a button
/// to its store page and the store badge. The card stays hidden until the promotion has an app
/// with an icon to show.
/// </summary>
public static class CrossPromoPanelBuilder
{
    public const string PlayLabel = "Play now";
    public const string BadgeText = "Get it on Google Play";
    public static readonly Vector2 CardSize = new(680, 260);

    public static CrossPromoItemDisplayer AddTo(Canvas canvas) => AddTo(canvas.Transform);

    /// <summary>
    /// Adds the panel under <paramref name="parent"/>, by default in the lower right corner
    /// (<paramref name="anchor"/> and <paramref name="offset"/> place the card's matching corner).
    /// </summary>
    public static CrossPromoItemDisplayer AddTo(Transform parent, Vector2? anchor = null, Vector2? offset = null)
    {
        var at = anchor ?? new Vector2(1, 0);
        var host = UiBuilder.Rect(parent, "Cross Promo");
        host.Place(at, CardSize, offset ?? new Vector2(at.X > 0.5f ? -UiTheme.EdgeMargin : UiTheme.EdgeMargin, at.Y > 0.5f ? -UiTheme.EdgeMargin : UiTheme.EdgeMargin), at);

        var card = UiBuilder.Panel(host.Transform, "Main Panel", active: false);
        var icon = UiBuilder.Image(card.Transform, "Icon", size: new Vector2(196, 196));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(196, 196), new Vector2(32, 0), new Vector2(0, 0.5f));

        var title = UiBuilder.Text(card.Transform, "", UiTheme.BodySize, TextAnchor.MiddleLeft, name: "Title");
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(420, 80), new Vector2(252, -24), new Vector2(0, 1));
        title.BestFit = true;
        title.MinSize = UiTheme.CaptionSize;
        title.MaxSize = UiTheme.BodySize;

        var play = UiBuilder.Button(card.Transform, PlayLabel, color: UiTheme.Green, name: "Play Button");
        play.RectTransform.Place(new Vector2(0, 0), new Vector2(220, UiTheme.ButtonHeight), new Vector2(252, 24), Vector2.Zero);

        var badge = UiBuilder.Panel(card.Transform, "Get On Google", Color.Black.WithAlpha(0.85f), shadow: false, active: false);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1, 0), new Vector2(180, UiTheme.ButtonHeight), new Vector2(-24, 24), new Vector2(1, 0));
        var badgeText = UiBuilder.Text(badge.Transform, BadgeText, UiTheme.CaptionSize * 0.8f, name: "Badge Text");
        badgeText.RectTransform.Stretch(10, 6, 10, 6);
        badgeText.BestFit = true;
        badgeText.MaxSize = UiTheme.CaptionSize;
        badgeText.MinSize = UiTheme.CaptionSize * 0.5f;

        return host.SceneObject.AddComponent<CrossPromoItemDisplayer>(d =>
        {
            d.title = title;
            d.mainPanel = card.SceneObject;
            d.image = icon;
            d.playButton = play;
            d.getOnGoogle = badge.SceneObject;
        });
    }
}
