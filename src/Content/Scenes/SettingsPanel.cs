/*
 * Builds the settings popup and returns the pieces its owner must keep. Build makes two slider
 * rows through SliderRow, attaches a handler component to each slider, and adds one button per
 * entry in MainMenuScene.ControlNames. Each choice gets a hidden mark from ChoiceMark, and the
 * marks are returned in the same order as the names. Choosing a control and closing the popup both
 * go through the Mainmenu instance passed in, so that must exist beforehand.
 */
using System.Globalization;
using System.Numerics;
using Content.Audio;
using Content.Style;
using Engine;
using Engine.UI;

namespace Content;

/// <summary>The main menu's settings popup: music and sound sliders and the three driving-input choices.</summary>
public static class SettingsPanel
{
    /// <summary>
    /// Marks has one entry per control name, at the index that ControlSelection receives.
    /// </summary>
    public sealed record Parts(SceneObject Panel, Slider Music, Slider Sound, SceneObject?[] Marks);

    public static Parts Build(Transform canvas, Mainmenu menu, Action click)
    {
        var size = new Vector2(1160, 900);
        var (root, card) = Widgets.Popup(canvas, "Settings Panel", "Settings", "", size);

        // The sliders open at the default volumes; no stored setting is read in this method.
        var music = SliderRow(card.Transform, "Music", -190, GameSounds.DefaultMusicVolume);
        // The global:: prefix picks the Music type outside any namespace. The handler sits on the
        // slider's own object and is added before its method is bound to the slider.
        var musicHandler = music.SceneObject.AddComponent<global::Music>();
        music.OnValueChanged.AddListener(musicHandler.OnSliderValueChanged);
        var sound = SliderRow(card.Transform, "Sound", -310, GameSounds.DefaultClickVolume);
        var soundHandler = sound.SceneObject.AddComponent<global::Volume>();
        sound.OnValueChanged.AddListener(soundHandler.OnSliderValueChanged);

        Widgets.Label(card.Transform, "Driving controls", Sizes.Body, new Vector2(0.5f, 1), new Vector2(size.X - 120, 64), new Vector2(0, -430), TextAnchor.MiddleLeft, Palette.Muted, "Controls Caption");
        var marks = new SceneObject?[MainMenuScene.ControlNames.Length];
        var choiceSize = new Vector2(320, 150);
        for (int i = 0; i < marks.Length; i++)
        {
            // Copied for the lambda, because the shared loop variable would be 3 by the time a
            // button is pressed.
            int control = i;
            var choice = Widgets.Button(card.Transform, MainMenuScene.ControlNames[i], ButtonKind.Secondary, () => menu.ControlSelection(control), click, null, choiceSize, "Control " + i, Sizes.Body * 0.85f);
            // Subtracting 1 centres exactly three choices, at -360, 0 and 360. Together they take
            // 1040 of the card's 1160 units, so a fourth name needs a new layout.
            float x = (i - 1) * (choiceSize.X + 40);
            choice.RectTransform.Place(new Vector2(0.5f, 1), choiceSize, new Vector2(x, -510), new Vector2(0.5f, 1));
            marks[i] = ChoiceMark(choice.Transform);
        }

        var done = Widgets.Button(card.Transform, "Done", ButtonKind.Primary, menu.CloseSetting, click, IconKind.Check, null, "Close");
        Widgets.BottomRow(new Vector2(420, Sizes.ButtonHeight), 50, done);
        Widgets.OnEscape(root, menu.CloseSetting);
        Widgets.OnEnter(root, done);
        return new Parts(root, music, sound, marks);
    }

    /// <summary>
    /// The label, slider and readout are all centred vertically on y through a pivot of 0.5, which
    /// keeps the row level.
    /// </summary>
    private static Slider SliderRow(Transform card, string label, float y, float value)
    {
        Widgets.Label(card, label, Sizes.Body, new Vector2(0, 1), new Vector2(240, 96), new Vector2(70, y), TextAnchor.MiddleLeft, Palette.OffWhite, label + " Label")
            .RectTransform.Pivot = new Vector2(0, 0.5f);
        var slider = UiBuilder.Slider(card, 0f, 1f, value, label + " Slider");
        slider.RectTransform.Place(new Vector2(0, 1), new Vector2(640, 96), new Vector2(320, y), new Vector2(0, 0.5f));
        // The starting text is set here because the listener below only hears later changes.
        var readout = Widgets.Label(card, Percent(value), Sizes.Body, new Vector2(1, 1), new Vector2(150, 96), new Vector2(-60, y), TextAnchor.MiddleRight, Palette.Gold, label + " Value");
        readout.RectTransform.Pivot = new Vector2(1, 0.5f);
        slider.OnValueChanged.AddListener(v => readout.Value = Percent(v));
        return slider;
    }

    /// <summary>
    /// Rounding comes before the cast, which would otherwise cut 28.99 down to 28. Exact halves go
    /// to the even number, so 0.125 gives "12%".
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>A gold frame and a check over a choice; shown on the stored one.</summary>
    private static SceneObject ChoiceMark(Transform choice)
    {
        var mark = UiBuilder.Rect(choice, "Selected", active: false);
        // Negative insets enlarge the frame by 8 on each side, making it 336 by 166 around a 320
        // by 150 button.
        mark.Stretch(-8, -8, -8, -8);
        mark.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteFactory.RoundedOutline(28, 6);
            i.Type = ImageType.Sliced;
            i.Color = Palette.Gold;
            // The frame lies over the button and must let presses through to it.
            i.RaycastTarget = false;
        });
        var check = UiBuilder.Icon(mark.Transform, IconKind.Check, 52, Color.White, colored: true);
        check.RectTransform.Place(new Vector2(1, 1), new Vector2(52, 52), new Vector2(-14, -14));
        return mark.SceneObject;
    }
}
