using System.Numerics;
using Engine;
using Engine.UI;
using Lumeno.MoreAppsPage;
using Platform;

namespace Content.Promo;

/// <summary>What a more-apps page is built with.</summary>
public sealed record MoreAppsPageOptions
{
    /// <summary>The descriptor's address; null: the platform setting moreAppsUrl.</summary>
    public string? ConfigFileUrl { get; init; }
    /// <summary>The apps listed before any descriptor is known.</summary>
    public ItemLoader.ItemElement[] StartingApps { get; init; } = Array.Empty<ItemLoader.ItemElement>();
    public bool LogOn { get; init; }
    /// <summary>Where the more-apps button sits (its matching corner), 40 units in from the edges.</summary>
    public Vector2 ButtonAnchor { get; init; } = new(0, 0);
}

/// <summary>
/// Builds a more-apps page on a screen: the more-apps button (shown once the list has an app)
/// and the page it opens, a scrolling list of the maker's apps with a button to each store page.
/// The page is a canvas of its own in the scene being built; the handler sits on the button's
/// parent object under <c>parent</c>.
/// </summary>
public static class MoreAppsPageBuilder
{
    // Not "More games": the main menu already has that button for the store's developer page.
    public const string ButtonLabel = "Our other games";
    public const string PageTitle = "Our other games";
    public const string GetLabel = "Get";
    public const float EntryHeight = 150f;
    /// <summary>The page's canvas is drawn above ordinary screens.</summary>
    public const int PageCanvasSortOrder = 800;

    public static MoreAppsHandler AddTo(Canvas canvas, MoreAppsPageOptions? options = null) => AddTo(canvas.Transform, options);

    public static MoreAppsHandler AddTo(Transform parent, MoreAppsPageOptions? options = null)
    {
        options ??= new MoreAppsPageOptions();
        var root = UiBuilder.Rect(parent, "More Apps");
        root.Stretch();

        var page = BuildPage(out var list);
        var button = UiBuilder.Button(root.Transform, ButtonLabel, () => page.SetActive(true), name: "More Apps Button");
        var at = options.ButtonAnchor;
        button.RectTransform.Place(at, new Vector2(420, UiTheme.ButtonHeight),
            new Vector2(at.X > 0.5f ? -UiTheme.EdgeMargin : UiTheme.EdgeMargin, at.Y > 0.5f ? -UiTheme.EdgeMargin : UiTheme.EdgeMargin), at);

        var obj = root.SceneObject;
        if (options.StartingApps.Length > 0) obj.AddComponent<ItemLoader>(l => l.AndroidApps = options.StartingApps);
        obj.AddComponent<MoreAppsScrollController>(s =>
        {
            s.itemTemplate = EntryTemplate;
            s._fitter = list.Content!.SceneObject.GetComponent<StackLayout>();
        });
        return obj.AddComponent<MoreAppsHandler>(h =>
        {
            h._moreAppsBtn = button.SceneObject;
            h.configFileUrl = options.ConfigFileUrl ?? PlatformSettings.Current.MoreAppsUrl;
            h.logOn = options.LogOn;
        });
    }

    /// <summary>
    /// The page itself: a canvas of its own above the screen's (it is a modal list), hidden until
    /// the more-apps button opens it; the close button and Back hide it again.
    /// </summary>
    private static SceneObject BuildPage(out ScrollList list)
    {
        var page = new SceneObject("More Apps Page", null, active: false);
        RectTransform.Of(page);
        page.AddComponent<Canvas>(c => c.SortOrder = PageCanvasSortOrder);
        UiBuilder.Blocker(page.Transform);
        var panel = UiBuilder.Panel(page.Transform, "Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1200, 920));
        UiBuilder.Text(panel.Transform, PageTitle, UiTheme.TitleSize, name: "Title")
            .RectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, 110), new Vector2(0, -30), new Vector2(0.5f, 1));
        var close = UiBuilder.IconButton(panel.Transform, IconKind.Close, () => page.SetActive(false), name: "Close");
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(UiTheme.ButtonHeight, UiTheme.ButtonHeight), new Vector2(-24, -24), new Vector2(1, 1));
        page.AddComponent<CancelAction>().OnCancelled.AddListener(() => page.SetActive(false));
        list = UiBuilder.ScrollList(panel.Transform, padding: Padding.All(UiTheme.Spacing));
        list.RectTransform.Stretch(40, 40, 40, 170);
        return page;
    }

    /// <summary>One list entry: a rounded row with the icon, the app's name and its store button.</summary>
    public static readonly ObjectTemplate EntryTemplate = new("More App Entry", parent =>
    {
        var row = UiBuilder.Panel(parent!, "More App Entry", UiTheme.PoliceBlue.WithAlpha(0.35f), shadow: false);
        row.RectTransform.SizeDelta = new Vector2(0, EntryHeight);
        var icon = UiBuilder.Image(row.Transform, "Icon", size: new Vector2(120, 120));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(16, 0), new Vector2(0, 0.5f));
        var name = UiBuilder.Text(row.Transform, "", UiTheme.BodySize, TextAnchor.MiddleLeft, name: "App Name");
        name.RectTransform.Stretch(160, 10, 280, 10);
        var get = UiBuilder.Button(row.Transform, GetLabel, color: UiTheme.Green, name: "Get Button");
        get.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(240, UiTheme.ButtonHeight), new Vector2(-20, 0), new Vector2(1, 0.5f));
        row.SceneObject.AddComponent<ItemView>(v =>
        {
            v.icon = icon;
            v.appName = name;
            v.btn = get;
        });
        return row.SceneObject;
    });

    /// <summary>Two of the maker's apps with icons drawn in code, for a page that has no descriptor yet.</summary>
    public static ItemLoader.ItemElement[] MakersApps() => new[]
    {
        new ItemLoader.ItemElement { AppName = "Night Drift Racer", AppId = "com.lumeno.nightdrift", AppIcon = SpriteFactory.ColorIcon(IconKind.Star) },
        new ItemLoader.ItemElement { AppName = "Coin Tower", AppId = "com.lumeno.cointower", AppIcon = SpriteFactory.ColorIcon(IconKind.Coin) },
    };
}
