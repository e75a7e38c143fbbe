using Corvant.RemoteData;
using Engine;
using Platform.Android;

namespace Corvant.Ads;

/// <summary>
/// The player's advertising tier from the phone's SIM (else network) country: 1 for the remote
/// list T1Countries, 2 for T2Countries (which wins for a country in both), 0 otherwise.
/// The device locale is not consulted.
/// </summary>
public sealed class AdsUtilties
{
    public const string T1Countries = "us,au,ca,gb";
    public const string T2Countries = "nz,ch,kr,jp,de,tw,at,nl,sg,fr,be,it,ru,br,cr";

    private readonly Func<string?> simCountryIso;
    private readonly Func<string?> networkCountryIso;
    private string? strCountry = "";

    /// <summary>Asks the telephony service of the current activity.</summary>
    public AdsUtilties() : this(
        () => { RequireActivity(); return Telephony.SimCountryIso; },
        () => { RequireActivity(); return Telephony.NetworkCountryIso; }) { }

    /// <summary>With the two telephony queries given (tests, other devices).</summary>
    internal AdsUtilties(Func<string?> simCountryIso, Func<string?> networkCountryIso)
    {
        this.simCountryIso = simCountryIso;
        this.networkCountryIso = networkCountryIso;
    }

    // The telephony manager is reached through the current activity, as on the phone.
    private static void RequireActivity()
    {
        if (ActivityHolder.CurrentActivity == null) throw new InvalidOperationException("no current activity");
    }

    public int GetContryGroup()
    {
        int tier = 0;
        try
        {
            string country = GetCountryCode();
            if (country == "") return 0;
            var remote = RemoteConfigManager.Instance;
            tier = doesHaveCountrie(country, remote.GetStringValue(RemoteConfigParameterName.T1Countries)) ? 1 : 0;
            if (doesHaveCountrie(country, remote.GetStringValue(RemoteConfigParameterName.T2Countries))) tier = 2;
        }
        catch (Exception e)
        {
            Log.Error("aaaCountry_" + e.Message);
        }
        return tier;
    }

    internal string GetCountryCode()
    {
        if (!string.IsNullOrEmpty(strCountry)) return strCountry.ToLowerInvariant();
        strCountry = simCountryIso();
        if (string.IsNullOrEmpty(strCountry)) strCountry = networkCountryIso();
        strCountry ??= "";
        return strCountry.ToLowerInvariant();
    }

    /// <summary>Exact, case-sensitive match against a comma-separated list (entries are not trimmed).</summary>
    internal static bool doesHaveCountrie(string deviceCountrie, string listCountries)
    {
        foreach (var entry in (listCountries ?? "").Split(','))
            if (entry == deviceCountrie) return true;
        return false;
    }
}
