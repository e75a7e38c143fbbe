namespace Corvant.RemoteData;

/// <summary>
/// One tuning value. <see cref="Value"/> always holds the kind named by <see cref="ParameterType"/>:
/// a string, a long, a double or a bool.
/// </summary>
public sealed class RemoteConfigParameter
{
    public RemoteConfigParameter(RemoteConfigParameterName parameterName, string key, RemoteConfigParameterType parameterType, object value)
    {
        ParameterName = parameterName;
        Key = key;
        ParameterType = parameterType;
        Value = value;
    }

    public string Key { get; }
    public object Value { get; set; }
    public RemoteConfigParameterName ParameterName { get; }
    public RemoteConfigParameterType ParameterType { get; }

    public override string ToString() => $"{ParameterName} ({Key}, {ParameterType}) = {Value}";
}

public delegate void RemoteConfigLoadedAction();

/// <summary>What the manager needs of a configuration loader.</summary>
public interface IRemoteConfigLoader
{
    /// <summary>Starts the load; <paramref name="onLoaded"/> runs on the main thread when values can be read.</summary>
    void StartLoadRemoteConfig(Dictionary<string, object> defaultValues, Action onLoaded);

    /// <summary>Overwrites each record's value in place.</summary>
    void ReadConfig(Dictionary<RemoteConfigParameterName, RemoteConfigParameter> remoteConfigParameters);
}
