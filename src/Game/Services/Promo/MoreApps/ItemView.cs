using Engine;
using Engine.UI;

namespace Lumeno.MoreAppsPage;

/// <summary>One entry of the more-apps list: the icon, the name and the button to the store page.</summary>
public sealed class ItemView : Component
{
    public Image? icon;
    public Text? appName;
    public Button? btn;
}
