/*
 * Builds the chase's overlay panels under one canvas and returns the pieces the level run later
 * shows or fills in. Build takes the GamePlay component, binds its Resume, Restart, Home and Next
 * methods to the buttons, and hands the same click action to each button. LevelRunScene then
 * copies the returned PanelParts into the run's fields, where GameplayKeys also reads the pause
 * and loading panels. The texts for the objective and the results are created empty, so they show
 * nothing until a value is written to them. Row, TitleColor and PoliceTape decorate the cards and
 * keep no state.
 */
using System.Numerics;
using Content.Ads;
using Content.Style;
using Engine;
using Engine.UI;

namespace Content.Gameplay.Hud;

/// <summary>The chase's panels, for the scene builder to hand to the level run.</summary>
public sealed class PanelParts
{
    public required SceneObject Instruction { get; init; }
    public required Text Objective { get; init; }
    /// <summary>
    /// Its own active flag decides what the pause key does: GameplayKeys calls Resume while this is
    /// active and otherwise tries Pausegame.
    /// </summary>
    public required SceneObject Pause { get; init; }
    public required SceneObject Fail { get; init; }
    public required SceneObject Complete { get; init; }
    public required Text LevelNumber { get; init; }
    public required Text LevelScore { get; init; }
    public required Text TimeUsed { get; init; }
    /// <summary>
    /// While this is active GameplayKeys refuses to open the pause panel, so a scene change cannot
    /// be paused from the keyboard or gamepad.
    /// </summary>
    public required SceneObject Loading { get; init; }
}

/// <summary>
/// The objective card shown in the intro, and the pause, failure and completion panels with
/// their buttons; each panel blocks the screen behind it and answers Enter with its first button.
/// </summary>
public static class GameplayPanels
{
    /// <summary>
    /// Three buttons of this width take 1020 units, which leaves 180 of a 1200-wide card for gaps
    /// and edges. A fourth would not fit.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(340, Sizes.ButtonHeight);

    public static PanelParts Build(Transform canvas, GamePlay run, Action click, string nextScene)
    {
        var instruction = Widgets.Card(canvas, "Instruction Panel", new Vector2(1200, 240), new Vector2(0.5f, 0), new Vector2(0, 120), active: false);
        // With the pivot on the bottom edge, the offset of 120 is measured to the card's lower
        // side, so the card spans 120 to 360 above the bottom of the screen.
        instruction.RectTransform.Pivot = new Vector2(0.5f, 0);
        // The top pivots make both offsets count down from the card's top edge: the caption fills
        // 24 to 74 and the objective 78 to 218, inside the card's height of 240.
        Widgets.Label(instruction.Transform, "OBJECTIVE", Sizes.Caption, new Vector2(0.5f, 1), new Vector2(1100, 50), new Vector2(0, -24), TextAnchor.MiddleCenter, Palette.Gold, "Caption")
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        var objective = Widgets.Label(instruction.Transform, "", Sizes.Body, new Vector2(0.5f, 1), new Vector2(1100, 140), new Vector2(0, -78), TextAnchor.UpperCenter, Palette.OffWhite, "Objective");
        objective.RectTransform.Pivot = new Vector2(0.5f, 1);

        // Popup gives back two things: the panel as a whole, which is shown, hidden and given the
        // Enter handling and the ads, and the card inside it, which holds the buttons and rows.
        var (pause, pauseCard) = Widgets.Popup(canvas, "Pause Panel", "PAUSED", "The robbers are waiting too.", new Vector2(1200, 560));
        var resume = Widgets.Button(pauseCard.Transform, "Resume", ButtonKind.Primary, run.Resume, click, IconKind.Play, ButtonSize);
        var restart = Widgets.Button(pauseCard.Transform, "Restart", ButtonKind.Secondary, run.Restart, click, IconKind.ArrowLeft, ButtonSize);
        var home = Widgets.Button(pauseCard.Transform, "Home", ButtonKind.Secondary, run.Home, click, IconKind.Home, ButtonSize);
        Widgets.BottomRow(ButtonSize, 50, resume, restart, home);
        // Argument order matters here: with resume first, Enter continues the chase instead of
        // restarting it or leaving.
        Widgets.OnEnter(pause, resume, restart, home);

        var (fail, failCard) = Widgets.Popup(canvas, "Fail Panel", "MISSION FAILED", "The robbers got away.", new Vector2(1200, 600));
        TitleColor(failCard, Palette.SirenRed);
        PoliceTape(failCard.Transform);
        // The last argument names the object, so this button reads "Try Again" but is called
        // "Restart" in the scene. With only two buttons on the card, each can be 420 wide, 840
        // together.
        var retry = Widgets.Button(failCard.Transform, "Try Again", ButtonKind.Primary, run.Restart, click, IconKind.ArrowLeft, new Vector2(420, Sizes.ButtonHeight), "Restart");
        var failHome = Widgets.Button(failCard.Transform, "Home", ButtonKind.Secondary, run.Home, click, IconKind.Home, new Vector2(420, Sizes.ButtonHeight));
        Widgets.BottomRow(new Vector2(420, Sizes.ButtonHeight), 50, retry, failHome);
        Widgets.OnEnter(fail, retry, failHome);

        var (complete, card) = Widgets.Popup(canvas, "Complete Panel", "LEVEL COMPLETE", "", new Vector2(1200, 720));
        TitleColor(card, Palette.Green);
        // Rows are 80 tall and 100 apart, so they fill 170 to 250, 270 to 350 and 370 to 450 below
        // the card's top. That leaves 270 units of the 720 for the buttons.
        var levelNumber = Row(card.Transform, "LEVEL", -170, "Level Number");
        var score = Row(card.Transform, "SCORE", -270, "Level Score");
        var used = Row(card.Transform, "TIME", -370, "Time Used");
        var stars = UiBuilder.Rect(card.Transform, "Stars", active: false);
        // The star row covers 80 to 170 below the top edge and so ends exactly where the LEVEL row
        // begins. Making it taller means moving the rows down.
        stars.Place(new Vector2(0.5f, 1), new Vector2(360, 90), new Vector2(0, -80), new Vector2(0.5f, 1));
        for (int i = 0; i < 3; i++)
        {
            var star = UiBuilder.Icon(stars.Transform, IconKind.Star, 80, Color.White, colored: true);
            // The offsets come out as -110, 0 and 110, which centres the middle star and leaves 30
            // units between the 80-wide icons.
            star.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(80, 80), new Vector2((i - 1) * 110, 0));
        }
        // Only the row goes into the list. The three stars are its children, so they appear and
        // disappear with it.
        complete.AddComponent<SceneEnableObjs>(s => s.gameObjects.Add(stars.SceneObject));
        var next = Widgets.Button(card.Transform, "Next", ButtonKind.Success, run.Next, click, IconKind.ArrowRight, ButtonSize);
        // Labelled "Restart" but named "Replay". It calls the same run.Restart as the pause and
        // failure panels.
        var again = Widgets.Button(card.Transform, "Restart", ButtonKind.Secondary, run.Restart, click, IconKind.ArrowLeft, ButtonSize, "Replay");
        var completeHome = Widgets.Button(card.Transform, "Home", ButtonKind.Secondary, run.Home, click, IconKind.Home, ButtonSize);
        Widgets.BottomRow(ButtonSize, 50, next, again, completeHome);
        Widgets.OnEnter(complete, next, again, completeHome);

        // Ads only where the chase has stopped: interstitial and banners on the end panels, the
        // rectangle banner on the pause panel, and the reward mini-game offered after a win.
        AdPlacements.PausePanel(pause);
        AdPlacements.LevelFailedPanel(fail);
        var spin = AdPlacements.LevelCompletePanel(complete, complete.Transform, click);
        // The button hangs on the panel and not on the card, so its corner is the panel's bottom
        // right. It keeps the size it was created with and is only moved inward by the margin.
        spin.RectTransform.Place(new Vector2(1, 0), spin.RectTransform.SizeDelta, new Vector2(-Sizes.Margin, Sizes.Margin), new Vector2(1, 0));

        var loading = LoadingPanel.Build(canvas, nextScene, "Back to the map of the city.").SceneObject;
        return new PanelParts
        {
            Instruction = instruction.SceneObject,
            Objective = objective,
            Pause = pause,
            Fail = fail,
            Complete = complete,
            LevelNumber = levelNumber,
            LevelScore = score,
            TimeUsed = used,
            Loading = loading,
        };
    }

    /// <summary>
    /// Finds the heading by the child name "Title" on the popup's card. If that child or its Text
    /// is absent nothing happens, so renaming it in the popup would silently leave the heading in
    /// its default colour.
    /// </summary>
    private static void TitleColor(RectTransform card, Color color)
    {
        var title = card.Transform.Find("Title")?.SceneObject.GetComponent<Text>();
        if (title != null) title.Color = color;
    }

    /// <summary>A caption on the left and a gold value on the right, one row of the completion card.</summary>
    private static Text Row(Transform card, string caption, float y, string name)
    {
        // The top pivot makes y the row's upper edge, negative going down. The caption spans -380
        // to -20 from the card's centre and the value 20 to 380, so the two columns stay 40 units
        // apart.
        Widgets.Label(card, caption, Sizes.Body, new Vector2(0.5f, 1), new Vector2(360, 80), new Vector2(-200, y), TextAnchor.MiddleLeft, Palette.Muted, name + " Caption")
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        var value = Widgets.Label(card, "", Sizes.Title * 0.9f, new Vector2(0.5f, 1), new Vector2(360, 80), new Vector2(200, y), TextAnchor.MiddleRight, Palette.Gold, name);
        value.RectTransform.Pivot = new Vector2(0.5f, 1);
        // Only the value is returned, because the caption never changes after this.
        return value;
    }

    /// <summary>A strip of police tape sliding along under the failure title, on real time (the game is slowed right down).</summary>
    private static void PoliceTape(Transform card)
    {
        // The clip is a fixed 1100-wide window whose mask cuts off whatever part of the longer
        // tape lies outside it. The tape has to stay its child for that to work.
        var clip = UiBuilder.Rect(card, "Tape Clip");
        clip.Place(new Vector2(0.5f, 0.5f), new Vector2(1100, 70), new Vector2(0, 10));
        clip.SceneObject.AddComponent<RectMask>();
        var tape = UiBuilder.Rect(clip.Transform, "Police Tape");
        tape.Place(new Vector2(0.5f, 0.5f), new Vector2(2400, 62), Vector2.Zero);
        tape.SceneObject.AddComponent<Image>(i => { i.Color = Palette.Gold; i.RaycastTarget = false; });
        var words = Widgets.Label(tape.Transform, string.Concat(Enumerable.Repeat("POLICE LINE  ·  DO NOT CROSS  ·  ", 6)), Sizes.Caption, TextAnchor.MiddleCenter, Palette.OnGold, "Tape Text");
        words.RectTransform.Stretch();
        // Lets the six repeats run on in one line; wrapped text would not fit the 62-unit height
        // of the tape.
        words.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The tape overhangs the window by 650 units on each side when centred, (2400 - 1100) / 2,
        // so a shift of up to 650 either way shows no end. The start at -300 keeps within that,
        // and 120 x 5 gives 600 units of travel. Check these numbers together when changing one.
        tape.SceneObject.AddComponent<AnimSmoothMove>(a =>
        {
            a.tfObject = tape;
            a.insialPosition = -300f;
            a.speed = 120f;
            a.duration = 5f;
        });
    }
}
