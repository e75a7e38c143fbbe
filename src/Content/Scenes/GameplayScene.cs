/*
 * Builds the screen that follows level selection: the catalogue's cars on a turntable beside a
 * mission briefing. Build creates one GameplaySummary component early, because the buttons and
 * keys made afterwards are bound to its methods, and then stores the cars, names, labels and
 * panels in its fields. The chosen level arrives through Preferences under
 * ProgressKeys.LevelNumber, not as an argument. BriefingText reads that number in Start and fills
 * the objective and facts labels, which Build leaves empty.
 */
using System.Globalization;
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
/// The gameplay scene for now: the chosen car on the showroom stage with a mission briefing of
/// the chosen level, and Home back to the main menu through the loading panel.
/// </summary>
public static class GameplayScene
{
    public static void Build(Scene scene)
    {
        ServiceBootstrap.AddAnalyticsManager();

        var table = Showroom.Build(new Vector3(2.2f, 0, 0), new Vector3(-0.4f, 2.4f, -9.4f), new Vector3(1f, 0.8f, 0));
        // Cars, vehicleNames and the catalogue share one index, so entry i in each of them means
        // the same car. Keep them in step when changing the order.
        var cars = new SceneObject?[VehicleCatalog.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            // Each car is built inactive, unlike in the garage where the first one starts visible,
            // so this method alone shows none.
            var car = PoliceCarModel.Build(VehicleCatalog.All[i], null, VehicleCatalog.All[i].Name, active: false);
            Showroom.Place(car.Root, table, 30f);
            cars[i] = car.Root;
        }

        var summary = new SceneObject("Gameplay").AddComponent<GameplaySummary>();
        summary.vehicles = cars;
        summary.levelNames = LevelCatalog.All.Select(l => l.Name).ToArray();
        summary.vehicleNames = VehicleCatalog.All.Select(v => v.Name).ToArray();
        summary.buttonclick = GameSounds.AddClick(new SceneObject("Button Click"));
        Action click = summary.buttonClick;

        var canvas = Widgets.ScreenCanvas("Gameplay Canvas");
        var panel = UiBuilder.Rect(canvas.Transform, "Briefing Panel");
        panel.Stretch();
        // The loading panel is built under the canvas and not under this panel, so hiding the
        // briefing does not hide it.
        summary.mainpannel = panel.SceneObject;

        var home = Widgets.Button(panel.Transform, "Home", ButtonKind.Secondary, summary.Home, click, IconKind.Home, new Vector2(300, Sizes.ButtonHeight));
        home.RectTransform.Place(new Vector2(0, 1), home.RectTransform.SizeDelta, new Vector2(Sizes.Margin, -Sizes.Margin));

        var card = Widgets.Card(panel.Transform, "Briefing Card", new Vector2(760, 620), new Vector2(0, 0.5f), new Vector2(Sizes.Margin, -20));
        // With the pivot on the left edge, the margin is measured to the card's side and not to
        // its centre.
        card.RectTransform.Pivot = new Vector2(0, 0.5f);
        var t = card.Transform;
        Widgets.Label(t, "MISSION BRIEFING", Sizes.Caption, new Vector2(0, 1), new Vector2(680, 50), new Vector2(40, -36), TextAnchor.MiddleLeft, Palette.Gold, "Caption")
            .RectTransform.Pivot = new Vector2(0, 1);
        // The text is left empty here and the label handed to the summary. Best fit lets a long
        // name shrink from Title * 0.8 down to Body * 0.8 to stay inside 680 units.
        summary.levelTitle = Widgets.Label(t, "", Sizes.Title * 0.8f, new Vector2(0, 1), new Vector2(680, 90), new Vector2(40, -90), TextAnchor.MiddleLeft, Palette.OffWhite, "Level Title");
        summary.levelTitle.RectTransform.Pivot = new Vector2(0, 1);
        summary.levelTitle.BestFit = true;
        summary.levelTitle.MaxSize = Sizes.Title * 0.8f;
        summary.levelTitle.MinSize = Sizes.Body * 0.8f;

        var objective = Widgets.Label(t, "", Sizes.Body * 0.9f, new Vector2(0, 1), new Vector2(680, 170), new Vector2(40, -200), TextAnchor.UpperLeft, Palette.Muted, "Objective");
        objective.RectTransform.Pivot = new Vector2(0, 1);
        var facts = Widgets.Label(t, "", Sizes.Body * 0.9f, new Vector2(0, 1), new Vector2(680, 60), new Vector2(40, -390), TextAnchor.MiddleLeft, Palette.Gold, "Facts");
        facts.RectTransform.Pivot = new Vector2(0, 1);
        Widgets.Label(t, "YOUR CAR", Sizes.Caption, new Vector2(0, 1), new Vector2(680, 50), new Vector2(40, -470), TextAnchor.MiddleLeft, Palette.Gold, "Car Caption")
            .RectTransform.Pivot = new Vector2(0, 1);
        // This is the card's last row: it starts 520 below the top and is 64 high, so it ends at
        // 584 of the card's 620. Another row needs a taller card.
        summary.vehicleTitle = Widgets.Label(t, "", Sizes.Body, new Vector2(0, 1), new Vector2(680, 64), new Vector2(40, -520), TextAnchor.MiddleLeft, Palette.OffWhite, "Vehicle Title");
        summary.vehicleTitle.RectTransform.Pivot = new Vector2(0, 1);
        card.SceneObject.AddComponent<BriefingText>(b => { b.objective = objective; b.facts = facts; });

        Widgets.OnEscape(panel.SceneObject, summary.Home);
        Widgets.OnEnter(panel.SceneObject, home);
        summary.loadingpannel = LoadingPanel.Build(canvas.Transform, SceneNames.MainMenu, "Back to headquarters.").SceneObject;
        AdPlacements.ForChase();
    }

    /// <summary>Fills the briefing from the level chosen on the selection screen.</summary>
    private sealed class BriefingText : Component
    {
        public Text? objective;
        public Text? facts;

        protected override void Start()
        {
            // The stored number is a zero-based catalogue index, so valid values run from 0 to 7.
            int index = Preferences.GetInt(ProgressKeys.LevelNumber);
            // An index outside the catalogue leaves both labels blank instead of throwing on the
            // lookup below.
            if (index < 0 || index >= LevelCatalog.Count) return;
            var level = LevelCatalog.All[index];
            if (objective != null) objective.Value = level.Instruction;
            // The cast drops any fraction of a second. Old Town's 130 seconds give 130 / 60 = 2
            // and 130 % 60 = 10, shown as "Time 02:10" with "Reward +800".
            int seconds = (int)level.TimeSeconds;
            if (facts != null)
                facts.Value = string.Format(CultureInfo.InvariantCulture, "Time {0:00}:{1:00}   \u00b7   Reward +{2}", seconds / 60, seconds % 60, level.Score);
        }
    }
}
