namespace Platform.Ads;

/// <summary>Facts about the response that served (or failed to serve) an ad.</summary>
public sealed class ResponseInfo
{
    /// <summary>The adapter that serves every house ad.</summary>
    public const string HouseAdapterClassName = "com.google.ads.mediation.admob.AdMobAdapter";

    internal ResponseInfo(string responseId, string? adapterClassName)
    {
        ResponseId = responseId; AdapterClassName = adapterClassName;
    }

    internal string ResponseId { get; }
    internal string? AdapterClassName { get; }

    public string GetResponseId() => ResponseId;
    /// <summary>The adapter that served the ad; null when nothing was served.</summary>
    public string? GetMediationAdapterClassName() => AdapterClassName;

    public override string ToString() =>
        $"{{ \"Response ID\": \"{ResponseId}\", \"Mediation Adapter Class Name\": \"{AdapterClassName ?? ""}\" }}";
}
