namespace Platform.Android;

/// <summary>
/// The telephony service's SIM and network country (ISO code, lower case). A desktop has no SIM:
/// both come from the "country" setting and are empty unless it is set.
/// </summary>
public static class Telephony
{
    public static string SimCountryIso => PlatformSettings.Current.Country;
    public static string NetworkCountryIso => PlatformSettings.Current.Country;
}
