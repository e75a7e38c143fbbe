using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvant.Quality;

/// <summary>
/// The memory warning as a UI canvas: a veil over the game, a panel with the message, and the
/// buttons "Close game" and "Keep playing" (which has the focus when the panel opens, so a stray
/// Enter never closes the game; Escape or the gamepad's east button keeps playing too).
/// </summary>
public sealed class MemoryWarningPanelView : Component, IMemoryAdvisorDialogView
{
    public const int CanvasSortOrder = 900;

    public Button? closeButton;
    public Button? keepButton;
    public CancelAction? cancel;
    private Action? closeApp, dismiss;
    private bool wired;

    /// <summary>Builds the hidden warning canvas under <paramref name="parent"/>; the result is the dialog's panel.</summary>
    public static SceneObject Build(Transform parent)
    {
        var root = new SceneObject("Memory Warning", parent, active: false);
        RectTransform.Of(root);
        root.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        UiBuilder.Blocker(root.Transform);

        var panel = UiBuilder.Panel(root.Transform, "Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 540));
        var top = new Vector2(0.5f, 1f);
        UiBuilder.Text(panel.Transform, MemoryWarningTexts.Title, UiTheme.TitleSize, name: "Title")
            .RectTransform.Place(top, new Vector2(920, 100), new Vector2(0, -90));
        UiBuilder.Text(panel.Transform, MemoryWarningTexts.MessageLine1, name: "Message 1")
            .RectTransform.Place(top, new Vector2(920, 60), new Vector2(0, -190));
        UiBuilder.Text(panel.Transform, MemoryWarningTexts.MessageLine2, name: "Message 2")
            .RectTransform.Place(top, new Vector2(920, 60), new Vector2(0, -255));

        var bottom = new Vector2(0.5f, 0f);
        var close = UiBuilder.Button(panel.Transform, MemoryWarningTexts.CloseLabel, color: UiTheme.SirenRed);
        close.RectTransform.Place(bottom, new Vector2(420, UiTheme.ButtonHeight), new Vector2(-230, 110));
        var keep = UiBuilder.Button(panel.Transform, MemoryWarningTexts.KeepLabel);
        keep.RectTransform.Place(bottom, new Vector2(420, UiTheme.ButtonHeight), new Vector2(230, 110));
        var back = panel.SceneObject.AddComponent<CancelAction>();

        root.AddComponent<MemoryWarningPanelView>(v =>
        {
            v.closeButton = close;
            v.keepButton = keep;
            v.cancel = back;
        });
        return root;
    }

    public void Bind(Action closeApp, Action dismiss)
    {
        this.closeApp = closeApp;
        this.dismiss = dismiss;
        if (wired) return;
        wired = true;
        closeButton?.OnClick.AddListener(() => this.closeApp?.Invoke());
        keepButton?.OnClick.AddListener(() => this.dismiss?.Invoke());
        cancel?.OnCancelled.AddListener(() => this.dismiss?.Invoke());
    }

    private bool focusPending;

    // The buttons are enabled after this object, so the focus is given in the first frame.
    protected override void OnEnable() => focusPending = true;

    protected override void Update()
    {
        if (!focusPending) return;
        focusPending = false;
        if (keepButton.IsAlive()) UiSystem.Current.SetFocus(keepButton, visible: true);
    }
}
