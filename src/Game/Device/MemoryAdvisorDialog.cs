using Engine;

namespace Corvant.Quality;

/// <summary>
/// Shows <see cref="panel"/> when memory becomes critical (other states are ignored); the panel's
/// button closes the application. What the panel looks like is up to the views on it
/// (<see cref="IMemoryAdvisorDialogView"/>), which this component wires to its buttons.
/// </summary>
public sealed class MemoryAdvisorDialog : Component
{
    public SceneObject? panel;

    protected override void OnEnable()
    {
        MemoryAdvisor.AddOnMemoryStateChanged(OnMemoryStateChanged);
        if (panel.IsAlive())
            foreach (var view in panel!.GetComponents<IMemoryAdvisorDialogView>()) view.Bind(OnOkBtnClicked, HidePanel);
    }

    protected override void OnDisable() => MemoryAdvisor.RemoveOnMemoryStateChanged(OnMemoryStateChanged);

    private void OnMemoryStateChanged(MemoryAdvisor.MemoryState _memoryState, long avlRam)
    {
        if (_memoryState != MemoryAdvisor.MemoryState.Critical) return;
        if (panel.IsAlive()) panel!.SetActive(true);
    }

    /// <summary>The panel's button: closes the application.</summary>
    public void OnOkBtnClicked() => Application.Quit();

    /// <summary>The player chose to carry on: the panel goes away until memory becomes critical again.</summary>
    public void HidePanel()
    {
        if (panel.IsAlive()) panel!.SetActive(false);
    }
}

/// <summary>The visible part of the memory warning, placed on the dialog's panel object.</summary>
public interface IMemoryAdvisorDialogView
{
    /// <summary>Connects the view's buttons: <paramref name="closeApp"/> quits, <paramref name="dismiss"/> hides the panel.</summary>
    void Bind(Action closeApp, Action dismiss);
}
