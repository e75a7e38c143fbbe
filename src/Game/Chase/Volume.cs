using Engine;

/// <summary>The sound slider's handler: the menu's click follows it at once and the value is stored.</summary>
public sealed class Volume : Component
{
    public void OnSliderValueChanged(float newvalue)
    {
        var menu = Mainmenu.instance;
        if (menu != null && menu.buttonclick.IsAlive()) menu.buttonclick!.Volume = newvalue;
        Preferences.SetFloat(ProgressKeys.Volume, newvalue);
    }
}
