/*
 * Turns game events into Firebase log calls. Start marks the adapter ready at once or waits for
 * the initializer's event, and until then events are dropped. The three plain forms pass
 * CanSendPlain and have their text cleaned by FixValue, while the map form checks readiness alone
 * and sends its name and keys as given.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Corvant.Quality;
using Engine;
using Platform.Firebase;

namespace Corvant.Analytics.Adapter;

/// <summary>
/// Sends events to Firebase Analytics once Firebase is ready: names and values are trimmed,
/// stripped to letters, digits and underscores and cut to length; the three-part forms carry the
/// whole event in its name. Plain-form events are dropped while memory is critical.
/// </summary>
public sealed class FirebaseAnalyticsAdapter : BaseAnalyticsAdapter
{
    /// <summary>
    /// These limits bound the joined name of the three-part forms to 24 characters: 2 + 10 + 10
    /// plus two underscores.
    /// </summary>
    public const int EventNameMaxLength = 2;
    public const int ValueNameMaxLength = 10;
    public const int ValueMaxLength = 10;
    public const int ParamMaxLength = 22;

    public bool inited;
    private readonly Regex nonAlphanumeric = new("[^a-zA-Z0-9_]", RegexOptions.Compiled);

    /// <summary>Where events go; the running game's analytics service unless a test sets another.</summary>
    public Func<AnalyticsService> Service { get; set; } = () => AnalyticsService.DefaultInstance;

    protected override void Start()
    {
        if (inited) return;
        if (FirebaseInitializer.Instance.isInitialized()) InitializeFirebase();
        else FirebaseInitializer.OnFirebaseInitialize += InitializeFirebase;
    }

    public void InitializeFirebase()
    {
        // Unsubscribes so that a repeated event does not call this again; when Start calls it
        // directly there is no subscription and this does nothing.
        FirebaseInitializer.OnFirebaseInitialize -= InitializeFirebase;
        inited = true;
    }

    public bool isMemoryStateCritical() => MemoryAdvisor.Instance.memoryState == MemoryAdvisor.MemoryState.Critical;

    public override void SendEvent(string eventName)
    {
        if (!CanSendPlain()) return;
        Service().LogEvent(FixValue(eventName, ParamMaxLength));
    }

    public override void SendEvent(string eventName, string valueName, string value)
    {
        if (!CanSendPlain()) return;
        // For example "level_start", "Level 12" and "completed first" become
        // "le_Level12_completedf".
        Service().LogEvent(string.Format("{0}_{1}_{2}",
            FixValue(eventName, EventNameMaxLength), FixValue(valueName, ValueNameMaxLength), FixValue(value, ValueMaxLength)));
    }

    public override void SendEvent(string eventName, string valueName, int value)
    {
        if (!CanSendPlain()) return;
        Service().LogEvent(string.Format("{0}_{1}_{2}",
            FixValue(eventName, EventNameMaxLength), FixValue(valueName, ValueNameMaxLength), FixValue(value, ValueMaxLength)));
    }

    /// <summary>The map form: name and keys unchanged; text, float and integer values keep their kind, others become text.</summary>
    public override void SendEvent(string eventName, Dictionary<string, object> keyValuePairs)
    {
        // Events sent before Firebase is ready are dropped here without a warning, and critical
        // memory does not stop this form.
        if (!inited) return;
        var parameters = new List<AnalyticsParameter>();
        // A null map counts as empty, so the event is still sent, without parameters.
        foreach (var (key, value) in keyValuePairs ?? new Dictionary<string, object>())
        {
            switch (value)
            {
                case string s: parameters.Add(new AnalyticsParameter(key, s)); break;
                case double d: parameters.Add(new AnalyticsParameter(key, d)); break;
                case long l: parameters.Add(new AnalyticsParameter(key, l)); break;
                case null: Log.Warning($"Analytic parameter [{key}] of event [{eventName}] has no value; it is left out"); break;
                // The cases above match the exact boxed type: 5L stays a number, but an int 5 or a
                // float 1.5f lands here and is sent as the text "5" or "1.5". The invariant
                // culture keeps the decimal point the same on every device.
                default: parameters.Add(new AnalyticsParameter(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "")); break;
            }
        }
        Service().LogEvent(eventName, parameters.ToArray());
    }

    private bool CanSendPlain()
    {
        // Checked before readiness, so under critical memory the event is dropped without the
        // warning below.
        if (isMemoryStateCritical()) return false;
        if (inited) return true;
        Log.Warning("Tried to send event to FirebaseAnalytics, but firebase did not initialized");
        return false;
    }

    public string FixValue(string? str, int maxLen)
    {
        if (str == null) return "";
        // Cutting comes last, so removed characters take up no room: "a-b c" with a limit of 2
        // becomes "abc" and then "ab".
        return MaxLength(EscapeNonAlphanumeric(str.Trim()), maxLen);
    }

    public string FixValue(int value, int maxLen) => FixValue(value.ToString(CultureInfo.InvariantCulture), maxLen);

    public string EscapeNonAlphanumeric(string str) => nonAlphanumeric.Replace(str ?? "", "");

    public string MaxLength(string? str, int maxLen)
    {
        if (str == null) return "";
        if (str.Length > maxLen)
            Log.Info(string.Format("Analytic value [{0}] length is {1}, but max is {2}", str, str.Length, maxLen));
        // The clamp keeps Substring in range: a text shorter than the limit is returned whole, and
        // a negative limit gives an empty one.
        return str.Substring(0, Math.Clamp(maxLen, 0, str.Length));
    }
}
