using System.Collections;
using System.Text.Json.Nodes;
using Corvant.RemoteData;
using Engine;
using Lumeno.SelfCrossPromo;

// The descriptor: where it comes from (cache, download, remote value, built-in text) and how it is read.
public sealed partial class CrossPromoController
{
    /// <summary>Starts the descriptor download (once per run is the rule; this marks it started).</summary>
    public void checkForUpdates()
    {
        _updatesChecked = true;
        StartRoutine(DownloadJsonDescriptor());
    }

    /// <summary>Reads the cached descriptor into <see cref="_currentDesc"/>; a cache that cannot be read is set aside.</summary>
    public void loadConfig(bool isFromNetwork)
    {
        var text = DataFolder.Current.ReadText(SelfCrossPromoUtils.SettingsFileName, PromoLimits.MaxDescriptorBytes);
        _currentDesc = text == null ? null : parseResponse(text, !isFromNetwork);
        if (_currentDesc == null) PromoCache.SetAside(SelfCrossPromoUtils.SettingsFileName, LogPrefix);
    }

    private IEnumerator DownloadJsonDescriptor()
    {
        // The address comes from remote configuration: give it the chance to arrive first.
        var remote = RemoteConfigManager.Instance;
        float deadline = Time.RealTimeSinceStartup + PromoLimits.RemoteConfigWaitSeconds;
        while (!remote.IsLoaded && Time.RealTimeSinceStartup < deadline) yield return null;

        string url = remote.GetStringValue(RemoteConfigParameterName.CrossPromoURL);
        if (string.IsNullOrEmpty(url))
        {
            DirectJSON();
            yield break;
        }
        var www = PromoWeb.GetDescriptor(url);
        yield return www;
        if (www.Error != null)
        {
            if (logOn) Log.Info(LogPrefix + "descriptor download failed: " + www.Error);
            if (SelfCrossPromoUtils.ConfigFileExists())
            {
                loadConfig(true);
                StartRoutine(updateUI(false, null));
            }
            else DirectJSON();
            yield break;
        }
        if (logOn) Log.Info(LogPrefix + "Descriptor downloaded");
        if (!PromoText.TryDecodeUtf8(www.Bytes, out var text, out var error))
        {
            Log.Error(LogPrefix + "Json parse error_" + error);
            Log.Error(LogPrefix + "Error parsing downloaded descriptor file");
            yield break;
        }
        yield return HandleResponse(text);
    }

    private IEnumerator HandleResponse(string responseJson)
    {
        var desc = parseResponse(responseJson, false);
        if (desc == null)
        {
            Log.Error(LogPrefix + "Error parsing downloaded descriptor file");
            yield break;
        }
        bool cacheExists = SelfCrossPromoUtils.ConfigFileExists();
        if (cacheExists && _currentDesc != null)
        {
            if (desc.Version <= _currentDesc.Version)
            {
                if (logOn) Log.Info(LogPrefix + "Downloaded version is not new.");
                yield break;
            }
            var old = _currentDesc;
            for (int i = desc.Items.Count; i < old.Items.Count; i++) DeleteIcon(old.Items[i].Id);
            DataFolder.Current.WriteText(SelfCrossPromoUtils.SettingsFileName, responseJson);
            _currentDesc = desc;
            yield return updateUI(true, null);
            yield break;
        }

        bool replaceAll = false;
        if (cacheExists)
        {
            // A cache file whose contents could not be read: the downloaded descriptor takes its
            // place whatever its version, every icon is fetched again and the icons it does not
            // name are removed, since nothing tells which of them the unreadable cache listed.
            Log.Warning(LogPrefix + "the cached descriptor could not be read; the downloaded one replaces it");
            DeleteIconsNotIn(desc);
            replaceAll = true;
        }
        else if (logOn) Log.Info(LogPrefix + "First time file load");
        DataFolder.Current.WriteText(SelfCrossPromoUtils.SettingsFileName, responseJson);
        _currentDesc = desc;
        yield return updateUI(replaceAll, null);
    }

    /// <summary>Without a download: the descriptor from remote configuration, else the built-in one (never cached).</summary>
    public void DirectJSON()
    {
        string json = RemoteConfigManager.Instance.GetStringValue(RemoteConfigParameterName.CrossPromoJSON);
        if (!string.IsNullOrEmpty(json) || !string.IsNullOrEmpty(defaultJSON))
        {
            _currentDesc = parseResponse(!string.IsNullOrEmpty(json) ? json : defaultJSON, false);
            StartRoutine(updateUI(false, null));
            return;
        }
        NotifyRemoteDataLoaded(false);
    }

    /// <summary>The descriptor in <paramref name="json"/>, or null (logged) when it does not read.</summary>
    public CrossPromoDescriptor? parseResponse(string? json, bool cached)
    {
        try
        {
            var root = PromoJson.ParseObject(json);
            var desc = new CrossPromoDescriptor { Version = PromoJson.ReadInt(root, KEY_VERSION) };
            var apps = PromoJson.ReadArray(root, KEY_ANDROID);
            for (int i = 0; i < apps.Count; i++)
            {
                var item = parseItem(PromoJson.AsApp(apps[i], i));
                if (item.Id == Application.Identifier) continue;
                if (StoreId.Problem(item.Id) is { } problem)
                {
                    Log.Warning($"{LogPrefix}app {i} left out: its \"Id\" {StoreId.ForLog(item.Id)} {problem}");
                    continue;
                }
                desc.Items.Add(item);
            }
            mRemoteNode = root[KEY_REMOTE_ANDROID]?.DeepClone() ?? new JsonObject();
            NotifyRemoteDataLoaded(cached);
            return desc;
        }
        catch (Exception e)
        {
            Log.Error(LogPrefix + "Json parse error_" + e.Message);
            return null;
        }
    }

    public AppItem parseItem(JsonObject node) => new()
    {
        AppTitle = PromoJson.ReadText(node, "title"),
        IconUrl = PromoJson.ReadText(node, "icon"),
        Id = PromoJson.ReadText(node, "Id"),
        utm = PromoJson.ReadText(node, "utm"),
        useGetPlayImg = PromoJson.ReadBool(node, "showPlayImg"),
    };

    private static void DeleteIcon(string? id)
    {
        var name = SelfCrossPromoUtils.GetImageName(id);
        if (name != null && DataFolder.Current.Exists(name)) DataFolder.Current.Delete(name);
    }

    private static void DeleteIconsNotIn(CrossPromoDescriptor desc)
    {
        var keep = desc.Items.Select(i => SelfCrossPromoUtils.GetImageName(i.Id)).ToHashSet(StringComparer.Ordinal);
        foreach (var name in DataFolder.Current.List())
            if (name.StartsWith(SelfCrossPromoUtils.ImagePrefix, StringComparison.Ordinal)
                && name.EndsWith(SelfCrossPromoUtils.ImageSuffix, StringComparison.Ordinal) && !keep.Contains(name))
                DataFolder.Current.Delete(name);
    }
}
