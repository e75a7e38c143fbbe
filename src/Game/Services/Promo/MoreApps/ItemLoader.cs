using Engine;

namespace Lumeno.MoreAppsPage;

/// <summary>The apps the page lists before any descriptor is known, set by the page's builder. Only the Android list is used.</summary>
public sealed class ItemLoader : Component
{
    public sealed class ItemElement
    {
        public Sprite? AppIcon;
        public string? AppName;
        public string? AppId;
    }

    public ItemElement[] AndroidApps = Array.Empty<ItemElement>();
    public ItemElement[] IosApps = Array.Empty<ItemElement>();
}
