/*
 * Fetches the more-apps descriptor, caches its text and rebuilds the page's list from it.
 * DownloadJsonDescriptor passes the text to updateMoreAppsPage, which parses it, compares it with
 * _currentDesc and the cache file, stores it and runs updateUI. Icons are cached by position in
 * the descriptor, not by app id, so a list's order and length decide which icon files still hold.
 * All waiting is done by yielding nested routines, and DownloadIcon reports success through its
 * last yielded value.
 */
using System.Collections;
using Engine;
using Lumeno.MoreAppsPage;
using Lumeno.SelfCrossPromo;

// The descriptor download, the cache and the list built from them.
public sealed partial class MoreAppsHandler
{
    /// <summary>
    /// A failed download or undecodable bytes end the routine before _currentDesc, the cache or the
    /// list is touched, so the page keeps what it shows.
    /// </summary>
    public IEnumerator DownloadJsonDescriptor()
    {
        var www = PromoWeb.GetDescriptor(configFileUrl);
        yield return www;
        if (www.Error != null)
        {
            Log.Error(LogPrefix + "WWW error: " + www.Error);
            yield break;
        }
        if (logOn) Log.Info(LogPrefix + "Descriptor downloaded");
        if (!PromoText.TryDecodeUtf8(www.Bytes, out var text, out var error))
        {
            Log.Info(LogPrefix + error);
            Log.Error(LogPrefix + "Json parse error");
            Log.Error(LogPrefix + "Error parsing downloaded descriptor file");
            yield break;
        }
        yield return updateMoreAppsPage(text);
    }

    public IEnumerator updateMoreAppsPage(string responseJson)
    {
        var desc = parseResponse(responseJson);
        if (desc == null)
        {
            Log.Error(LogPrefix + "Error parsing downloaded descriptor file");
            yield break;
        }
        var folder = DataFolder.Current;
        bool cacheExists = Utils.ConfigFileExists();
        if (cacheExists && _currentDesc != null)
        {
            // An equal version also stops here: with 5 cached, a downloaded 5 is dropped and only
            // 6 or more goes on.
            if (desc.Version <= _currentDesc.Version)
            {
                if (logOn) Log.Info(LogPrefix + "Downloaded version is not new.");
                yield break;
            }
            // Removes icons past the end of the shorter list: going from 5 apps to 3 deletes
            // positions 3 and 4. The forced pass below fetches the others again.
            for (int i = desc.AppsCount; i < _currentDesc.AppsCount; i++)
                if (Utils.ImageExists(i)) folder.Delete(Utils.GetImageName(i)!);
            folder.WriteText(Utils.SettingsFileName, responseJson);
            _currentDesc = desc;
            // Forced, because position 0 may now belong to another app while its old icon file
            // still exists.
            yield return updateUI(true);
            yield break;
        }

        // Without a cache file no versions are compared, and the flag stays false so icons already
        // on disk are reused.
        bool replaceAll = false;
        if (cacheExists)
        {
            // The cache file exists but could not be read: the download replaces it whatever its
            // version, every icon is fetched again, and icons past the new list are removed.
            Log.Warning(LogPrefix + "the cached descriptor could not be read; the downloaded one replaces it");
            foreach (var name in folder.List())
                if (Utils.PositionOf(name) >= desc.AppsCount) folder.Delete(name);
            replaceAll = true;
        }
        else if (logOn) Log.Info(LogPrefix + "First time file load");
        folder.WriteText(Utils.SettingsFileName, responseJson);
        _currentDesc = desc;
        yield return updateUI(replaceAll);
    }

    /// <summary>
    /// Lists the apps of the current descriptor, fetching missing icons (all with
    /// <paramref name="forceReplace"/>) one after another; an app whose icon cannot be had is
    /// left out. The scene's entries go as soon as the first descriptor app is ready.
    /// </summary>
    public IEnumerator updateUI(bool forceReplace)
    {
        // Held locally so that the loop keeps to one descriptor if _currentDesc is replaced while
        // an icon downloads.
        var desc = _currentDesc;
        if (desc == null)
        {
            Log.Error(LogPrefix + "desciptor is NULL");
            yield break;
        }
        var list = List;
        if (list == null)
        {
            Log.Error(LogPrefix + "the page has no list");
            yield break;
        }
        bool listEmpty = false;
        for (int i = 0; i < desc.AppsCount; i++)
        {
            if (forceReplace || !Utils.ImageExists(i))
            {
                var download = DownloadIcon(desc, i);
                yield return download;
                // The routine's last value is its result; anything but true, null included, counts
                // as a failure.
                if (download.Current is not true)
                {
                    Log.Error(LogPrefix + "Failded to load image");
                    continue;
                }
            }
            // Cleared once, at the first app with an icon and before the id checks; if no icon can
            // be had, the existing entries stay.
            if (!listEmpty)
            {
                list.ClearList();
                listEmpty = true;
            }
            var item = desc.Items[i];
            // Skipped here and not while parsing, so that i still matches the icon's position:
            // with the game itself at position 1 of 3, entries 0 and 2 are listed with their own
            // icons.
            if (item.Id == Application.Identifier) continue;
            if (StoreId.Problem(item.Id) is { } problem)
            {
                Log.Warning($"{LogPrefix}app {i} left out: its \"Id\" {StoreId.ForLog(item.Id)} {problem}");
                continue;
            }
            list.AddItem(new ItemContainer { appName = item.AppTitle, btnAction = getBtnAction(item.Id), sprite = Utils.GetSprite(i) });
        }
        if (list.ItemCount >= 1) _moreAppsBtn?.SetActive(true);
        // The forced passes above already follow a download, so they start no further check.
        if (!forceReplace && !_updatesChecked) checkForUpdates();
    }

    /// <summary>Downloads the icon of position <paramref name="index"/> of the current descriptor; its last value is true or false.</summary>
    public IEnumerator downloadImage(int index) => DownloadIcon(_currentDesc, index);

    private IEnumerator DownloadIcon(MoreAppsDescriptor? desc, int index)
    {
        var name = Utils.GetImageName(index);
        if (desc == null || name == null || index >= desc.Items.Count)
        {
            Log.Error(LogPrefix + "WWW error: there is no app at position " + index);
            yield return false;
            yield break;
        }
        var www = PromoWeb.GetIcon(desc.Items[index].IconUrl);
        yield return www;
        if (www.Error != null)
        {
            Log.Error(LogPrefix + "WWW error: " + www.Error);
            yield return false;
            yield break;
        }
        // Checked before writing, because updateUI takes an existing file as a usable icon and
        // would not fetch it again unless forced.
        if (!PromoImages.IsImage(www.Bytes, name))
        {
            Log.Error(LogPrefix + "WWW error: the icon at position " + index + " is not a PNG or JPEG image");
            yield return false;
            yield break;
        }
        yield return DataFolder.Current.WriteBytes(name, www.Bytes);
    }

    /// <summary>The descriptor in <paramref name="json"/>, or null when it does not read (the failure is logged).</summary>
    public MoreAppsDescriptor? parseResponse(string? json)
    {
        // An exception at any app discards the whole descriptor, so callers get a complete list or
        // null.
        try
        {
            var root = PromoJson.ParseObject(json);
            var desc = new MoreAppsDescriptor { Version = PromoJson.ReadInt(root, KEY_VERSION) };
            var apps = PromoJson.ReadArray(root, KEY_APPLIST + KEY_ANDROID);
            desc.AppsCount = apps.Count;
            // Each app is kept, even one updateUI will refuse, so Items and AppsCount agree and
            // indexes match icon positions.
            for (int i = 0; i < apps.Count; i++) desc.Items.Add(parseItem(PromoJson.AsApp(apps[i], i)));
            return desc;
        }
        catch (Exception e)
        {
            Log.Info(LogPrefix + e.GetType().Name + ": " + e.Message);
            Log.Error(LogPrefix + "Json parse error");
            return null;
        }
    }

    /// <summary>
    /// The title and icon keys differ from the cross promotion's "title" and "icon", so the two
    /// descriptors are not interchangeable.
    /// </summary>
    public AppItem parseItem(System.Text.Json.Nodes.JsonObject node) => new()
    {
        AppTitle = PromoJson.ReadText(node, "AppTitle"),
        IconUrl = PromoJson.ReadText(node, "IconUrl"),
        Id = PromoJson.ReadText(node, "Id"),
    };
}
