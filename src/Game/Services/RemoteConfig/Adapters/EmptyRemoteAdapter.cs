using System.Globalization;

namespace Corvant.RemoteData.Adapters;

/// <summary>A loader without a remote service: it completes at once and keeps every value.</summary>
public sealed class EmptyRemoteAdapter : IRemoteConfigLoader
{
    private Action? onRemoteConfigLoaded;

    public void StartLoadRemoteConfig(Dictionary<string, object> defaultValues, Action onLoaded)
    {
        onRemoteConfigLoaded = onLoaded;
        onLoaded?.Invoke();
    }

    /// <summary>Brings each value to its declared kind; a value that does not convert is kept as it is.</summary>
    public void ReadConfig(Dictionary<RemoteConfigParameterName, RemoteConfigParameter> remoteConfigParameters)
    {
        foreach (var p in remoteConfigParameters.Values)
        {
            try
            {
                object? converted = p.ParameterType switch
                {
                    RemoteConfigParameterType.String => Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? "",
                    RemoteConfigParameterType.Long => Convert.ToInt64(p.Value, CultureInfo.InvariantCulture),
                    RemoteConfigParameterType.Double => Convert.ToDouble(p.Value, CultureInfo.InvariantCulture),
                    RemoteConfigParameterType.Boolean => Convert.ToBoolean(p.Value, CultureInfo.InvariantCulture),
                    _ => null,
                };
                if (converted != null) p.Value = converted;
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                // The record keeps its value.
            }
        }
    }

    public void OnRemoteDataLoaded(bool isCached) => onRemoteConfigLoaded?.Invoke();
}
