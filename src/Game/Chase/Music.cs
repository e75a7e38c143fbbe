using Engine;

/// <summary>The music slider's handler: the menu's music follows it at once and the value is stored.</summary>
public sealed class Music : Component
{
    public void OnSliderValueChanged(float newvalue)
    {
        var menu = Mainmenu.instance;
        if (menu != null && menu.backgroundSound.IsAlive()) menu.backgroundSound!.Volume = newvalue;
        Preferences.SetFloat(ProgressKeys.Music, newvalue);
    }
}
