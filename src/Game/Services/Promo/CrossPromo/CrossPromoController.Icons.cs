using System.Collections;
using Corvant.Quality;
using Engine;
using Lumeno.SelfCrossPromo;
using MemoryState = Corvant.Quality.MemoryAdvisor.MemoryState;

// The icons of the current descriptor, and the random pick a panel shows.
public sealed partial class CrossPromoController
{
    /// <summary>
    /// Goes through every app of the current descriptor, fetching icons that are missing (all
    /// of them with <paramref name="forceReplace"/>) one after another, tells the promotion
    /// listeners, and hands <paramref name="action"/> one app picked at random.
    /// </summary>
    public IEnumerator updateUI(bool forceReplace, Action<string?, Sprite?, bool, Action>? action)
    {
        var desc = _currentDesc;
        if (desc == null || !showAds || MemoryAdvisor.Instance.GetMemoryState(false) != MemoryState.OK)
        {
            if (logOn) Log.Error(LogPrefix + "desciptor is NULL");
            yield break;
        }
        // The list is the one this pass started with, even if a newer descriptor arrives meanwhile.
        for (int i = 0; i < desc.Items.Count; i++)
        {
            var item = desc.Items[i];
            if (!forceReplace && SelfCrossPromoUtils.ImageExists(item.Id)) continue;
            var download = DownloadIcon(item);
            yield return download;
            if (download.Current is not true) Log.Error(LogPrefix + "Failded to load image");
        }

        IsPromotionLoaded = true;
        NotifyPromotionLoaded();

        if (desc.Items.Count > 0 && action != null)
        {
            randomNumberofApps = random.Next(desc.Items.Count);
            var app = desc.Items[randomNumberofApps];
            var show = action;
            action = null;
            show(app.AppTitle, SelfCrossPromoUtils.GetSprite(app.Id), app.useGetPlayImg, getBtnAction(app.Id, app.utm));
        }

        if (!forceReplace && !_updatesChecked) checkForUpdates();
    }

    /// <summary>Downloads the icon of the app at <paramref name="index"/> of the current descriptor; its last value is true or false.</summary>
    public IEnumerator downloadImage(int index)
    {
        var items = _currentDesc?.Items;
        return DownloadIcon(items != null && index >= 0 && index < items.Count ? items[index] : null);
    }

    private IEnumerator DownloadIcon(AppItem? item)
    {
        var name = SelfCrossPromoUtils.GetImageName(item?.Id);
        if (item == null || name == null)
        {
            Log.Error(LogPrefix + "WWW error: there is no such app");
            yield return false;
            yield break;
        }
        var www = PromoWeb.GetIcon(item.IconUrl);
        yield return www;
        if (www.Error != null)
        {
            Log.Error(LogPrefix + "WWW error: " + www.Error);
            yield return false;
            yield break;
        }
        // Bytes that are no picture are not kept, so the icon is tried again on a later pass.
        if (!PromoImages.IsImage(www.Bytes, name))
        {
            Log.Error(LogPrefix + "WWW error: the icon of " + StoreId.ForLog(item.Id) + " is not a PNG or JPEG image");
            yield return false;
            yield break;
        }
        yield return DataFolder.Current.WriteBytes(name, www.Bytes);
    }
}
