/*
 * Builds the screen where cars are browsed, bought and taken to a level. Build places the cars,
 * then creates the Grage component that the rest of the screen depends on: the panel builders
 * store their labels, bars and buttons in its fields and bind the buttons to its methods.
 * BuildMainPanel lays out the header and calls BuildInfoCard and BuildActionRow for the rest,
 * while Dialog makes the two popups. Nothing here decides what is bought or shown later; these
 * methods only set the starting state and the wiring.
 */
using System.Numerics;
using Content.Ads;
using Content.Audio;
using Content.Services;
using Content.Style;
using Content.Vehicles;
using Engine;
using Engine.UI;

namespace Content;

/// <summary>
/// The garage ("Grage"): every police car of the catalogue on the showroom's turntable (only the
/// first one shown at start), its name, ratings and price, buy and play, and the two confirmation
/// popups. Its loading panel leads to the level selection.
/// </summary>
public static class GarageScene
{
    public static void Build(Scene scene)
    {
        ServiceBootstrap.AddAnalyticsManager();

        var table = Showroom.Build(new Vector3(1.9f, 0, 0), new Vector3(0.3f, 3.2f, -12.5f), new Vector3(0.7f, 0.8f, 0));
        // The position in this array is the car's catalogue index, and the same array becomes
        // garage.vehiclelist.
        var cars = new SceneObject?[VehicleCatalog.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            var entry = VehicleCatalog.All[i];
            var car = PoliceCarModel.Build(entry, null, entry.Name, active: i == 0);
            Showroom.Place(car.Root, table, 35f);
            var ratings = entry.Ratings;
            // Each car object carries its own price and ratings, copied from the catalogue. The
            // names differ between the two sides: Speed goes into acceleration and Grip into
            // brake, so a change to one rating must follow that mapping.
            car.Root.AddComponent<VehiclePrice>(v =>
            {
                v.vehicleprice = entry.Price;
                v.acceleration = ratings.Speed;
                v.handling = ratings.Handling;
                v.brake = ratings.Grip;
                v.displayName = entry.Name;
            });
            cars[i] = car.Root;
        }

        // Created before the canvas, because the widgets below take its methods as callbacks and a
        // method can only be bound to an existing instance.
        var garage = new SceneObject("Garage").AddComponent<Grage>();
        garage.vehiclelist = cars;
        garage.backgroundsound = GameSounds.AddMusic(new SceneObject("Background Music"), GameSounds.GarageMusic);
        garage.buttonclick = GameSounds.AddClick(new SceneObject("Button Click"));
        garage.SceneObject.AddComponent<GarageKeys>(k => k.garage = garage);
        Action click = garage.buttonClick;

        // The arrows browse the cars here, so they do not move a keyboard focus.
        var canvas = Widgets.ScreenCanvas("Garage Canvas", CanvasRenderMode.ScreenSpaceCamera, keyboardNavigation: false);
        garage.canvas = canvas.SceneObject;
        BuildMainPanel(canvas.Transform, garage, click);
        // Both popups have the same layout but close through different methods of the component,
        // latter here and Ok for the unlock popup, so each can react in its own way.
        garage.Insuffitientpannel = Dialog(canvas.Transform, "Insufficient Panel", "Not enough points",
            "Complete more levels to earn points, then come back for this car.", garage.latter, click);
        garage.unlockpannel = Dialog(canvas.Transform, "Unlock Panel", "Unlocked!",
            "The car is yours. Take it out on a chase!", garage.Ok, click);
        garage.loadingpannel = LoadingPanel.Build(canvas.Transform, SceneNames.LevelSelection, "Pick a level and catch the robbers.").SceneObject;
        // Comes last, when the canvas is built and the fields set above are filled in.
        AdPlacements.ForGarage(canvas.Transform, garage);
    }

    /// <summary>
    /// Fills mainpannel and score itself and leaves the remaining labels, bars and buttons to the
    /// two helpers, which must run after the panel exists because they build inside it.
    /// </summary>
    private static void BuildMainPanel(Transform canvas, Grage garage, Action click)
    {
        var panel = UiBuilder.Rect(canvas, "Main Panel");
        panel.Stretch();
        garage.mainpannel = panel.SceneObject;

        var back = Widgets.Button(panel.Transform, "Back", ButtonKind.Secondary, garage.Back, click, IconKind.ArrowLeft, new Vector2(300, Sizes.ButtonHeight));
        back.RectTransform.Place(new Vector2(0, 1), back.RectTransform.SizeDelta, new Vector2(Sizes.Margin, -Sizes.Margin));
        Widgets.Label(panel.Transform, "GARAGE", Sizes.Title, new Vector2(0.5f, 1), new Vector2(800, 112), new Vector2(0, -Sizes.Margin), TextAnchor.MiddleCenter, Palette.OffWhite, "Title")
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        var (badge, score) = Widgets.ScoreBadge(panel.Transform);
        badge.Place(new Vector2(1, 1), badge.SizeDelta, new Vector2(-Sizes.Margin, -Sizes.Margin));
        garage.score = score;

        BuildInfoCard(panel.Transform, garage);
        BuildActionRow(panel.Transform, garage, click);

        // The vertical offset follows from the vehicle card: its centre is at 40, half its height
        // is 260 and the gap is 24, so the hint's top edge lies at -244. If the card's height or
        // position changes in BuildInfoCard, this sum must change with it.
        Widgets.Label(panel.Transform, "\u2190 \u2192 browse   \u00b7   Enter choose   \u00b7   Esc back", Sizes.Caption, new Vector2(0, 0.5f), new Vector2(640, 60), new Vector2(Sizes.Margin, 40 - 260 - 24), TextAnchor.MiddleCenter, Palette.Muted, "Key Hint")
            .RectTransform.Pivot = new Vector2(0, 1);
        Widgets.OnEscape(panel.SceneObject, garage.Back);
    }

    /// <summary>
    /// Makes the name and index labels with empty text and keeps them in the component, since their
    /// content depends on the car on show.
    /// </summary>
    private static void BuildInfoCard(Transform panel, Grage garage)
    {
        var card = Widgets.Card(panel, "Vehicle Card", new Vector2(640, 520), new Vector2(0, 0.5f), new Vector2(Sizes.Margin, 40));
        card.RectTransform.Pivot = new Vector2(0, 0.5f);
        var t = card.Transform;
        garage.vehicleName = Widgets.Label(t, "", Sizes.Body * 1.2f, new Vector2(0, 1), new Vector2(560, 72), new Vector2(40, -40), TextAnchor.MiddleLeft, Palette.OffWhite, "Vehicle Name");
        garage.vehicleName.RectTransform.Pivot = new Vector2(0, 1);
        // A long car name shrinks down to caption size instead of running out of its 560 units.
        garage.vehicleName.BestFit = true;
        garage.vehicleName.MaxSize = Sizes.Body * 1.2f;
        garage.vehicleName.MinSize = Sizes.Caption;
        garage.vehicleIndex = Widgets.Label(t, "", Sizes.Caption, new Vector2(0, 1), new Vector2(560, 48), new Vector2(40, -116), TextAnchor.MiddleLeft, Palette.Muted, "Vehicle Index");
        garage.vehicleIndex.RectTransform.Pivot = new Vector2(0, 1);

        // The bars stand 110 units apart, at -190, -300 and -410. Each is 560 wide, which leaves
        // 40 on both sides of the 640-unit card.
        garage.Speed = Bar(t, "Speed", Palette.Gold, -190);
        garage.Handling = Bar(t, "Handling", Color.FromHex("#4F8BFF"), -300);
        garage.Grip = Bar(t, "Grip", Palette.Green, -410);
    }

    /// <summary>
    /// Gives back the coloured fill and not the whole row, because the fill is the part the
    /// component keeps for each rating.
    /// </summary>
    private static Image Bar(Transform card, string label, Color color, float y)
    {
        var fill = Widgets.RatingBar(card, label, color, label + " Bar", 560);
        // The fill sits two levels below its row, and it is the row that has to be moved. This
        // relies on the nesting made by Widgets.RatingBar, so a change there must be matched here.
        var row = fill.RectTransform.ParentRect!.ParentRect!;
        row.Place(new Vector2(0, 1), row.SizeDelta, new Vector2(40, y), new Vector2(0, 1));
        return fill;
    }

    /// <summary>
    /// Lays out the bottom row from the centre of the screen, with anchor and pivot both at the
    /// bottom middle. The action button spans -230 to 230, and the arrows are centred at 330 on
    /// either side.
    /// </summary>
    private static void BuildActionRow(Transform panel, Grage garage, Action click)
    {
        float bottom = Sizes.Margin;
        var previous = Widgets.IconButton(panel, IconKind.ArrowLeft, ButtonKind.Secondary, garage.Previous, click, Sizes.BigButtonHeight, "Previous");
        previous.RectTransform.Place(new Vector2(0.5f, 0), previous.RectTransform.SizeDelta, new Vector2(-330, bottom), new Vector2(0.5f, 0));
        var next = Widgets.IconButton(panel, IconKind.ArrowRight, ButtonKind.Secondary, garage.Next, click, Sizes.BigButtonHeight, "Next");
        next.RectTransform.Place(new Vector2(0.5f, 0), next.RectTransform.SizeDelta, new Vector2(330, bottom), new Vector2(0.5f, 0));

        var actionSize = new Vector2(460, Sizes.BigButtonHeight);
        // Buy and Drive get the same size and place, so with both active they cover each other
        // completely. Both objects go into the component so that they can be switched separately.
        var buy = Widgets.Button(panel, "Buy", ButtonKind.Money, garage.Buy, click, null, actionSize, "Buy Button", Sizes.Title * 0.7f);
        buy.RectTransform.Place(new Vector2(0.5f, 0), actionSize, new Vector2(0, bottom), new Vector2(0.5f, 0));
        var play = Widgets.Button(panel, "Drive", ButtonKind.Primary, garage.play, click, IconKind.Play, actionSize, "Play Button", Sizes.Title * 0.7f);
        play.RectTransform.Place(new Vector2(0.5f, 0), actionSize, new Vector2(0, bottom), new Vector2(0.5f, 0));
        garage.BuyButton = buy.SceneObject;
        garage.Playbutton = play.SceneObject;

        var tag = UiBuilder.Panel(panel, "Price Tag", Palette.Midnight.WithAlpha(0.88f));
        // The tag's lower edge is 24 units above the top of the buttons, so it follows when the
        // margin or button height changes.
        tag.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(340, 96), new Vector2(0, bottom + Sizes.BigButtonHeight + 24), new Vector2(0.5f, 0));
        var coin = UiBuilder.Icon(tag.Transform, IconKind.Coin, 64, Color.White, colored: true);
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(24, 0));
        var price = UiBuilder.Text(tag.Transform, "0", Sizes.Body, TextAnchor.MiddleCenter, Palette.Gold, "Price");
        // The large first inset keeps the price text clear of the 64-unit coin.
        price.RectTransform.Stretch(96, 8, 24, 8);
        garage.pricebutton = tag.SceneObject;
        garage.vehicleprcie = price;

        // Both buttons are candidates for Enter because they share one place, with Drive ahead of
        // Buy.
        Widgets.OnEnter(panel.SceneObject, play, buy);
    }

    /// <summary>
    /// OK, Escape and Enter all end in the same close action, so a popup has one way out whatever
    /// the input. The root is returned for the component to keep.
    /// </summary>
    private static SceneObject Dialog(Transform canvas, string name, string title, string message, Action close, Action click)
    {
        var (root, card) = Widgets.Popup(canvas, name, title, message, new Vector2(1000, 480));
        var ok = Widgets.Button(card.Transform, "OK", ButtonKind.Primary, close, click, IconKind.Check, null, "OK");
        Widgets.BottomRow(new Vector2(380, Sizes.ButtonHeight), 56, ok);
        Widgets.OnEscape(root, close);
        Widgets.OnEnter(root, ok);
        return root;
    }
}
