namespace Platform.Ads;

/// <summary>Why an ad could not be shown (or, as <see cref="LoadAdError"/>, loaded).</summary>
public class AdError
{
    /// <summary>The error domain of every error this service reports.</summary>
    public const string SdkDomain = "com.google.android.gms.ads";

    internal AdError(int code, string message, string domain = SdkDomain, AdError? cause = null)
    {
        Code = code; Message = message; Domain = domain; Cause = cause;
    }

    internal int Code { get; }
    internal string Message { get; }
    internal string Domain { get; }
    internal AdError? Cause { get; }

    public int GetCode() => Code;
    public string GetMessage() => Message;
    public string GetDomain() => Domain;
    public AdError? GetCause() => Cause;

    public override string ToString() =>
        $"{{ \"Code\": {Code}, \"Message\": \"{Message}\", \"Domain\": \"{Domain}\", \"Cause\": {(Cause == null ? "null" : Cause.ToString())} }}";
}

/// <summary>Why a load failed: code, message, domain and the response that carried it.</summary>
public sealed class LoadAdError : AdError
{
    internal LoadAdError(int code, string message, ResponseInfo responseInfo) : base(code, message)
    {
        ResponseInfo = responseInfo;
    }

    internal ResponseInfo ResponseInfo { get; }

    public ResponseInfo GetResponseInfo() => ResponseInfo;

    public override string ToString() =>
        $"{{ \"Code\": {Code}, \"Message\": \"{Message}\", \"Domain\": \"{Domain}\", \"Cause\": null, \"Response Info\": {ResponseInfo} }}";
}

/// <summary>Load error codes.</summary>
public static class LoadErrorCode
{
    public const int InternalError = 0;
    /// <summary>Missing ad unit id, or too many recently failed requests for the unit.</summary>
    public const int InvalidRequest = 1;
    /// <summary>The internet cannot be reached.</summary>
    public const int NetworkError = 2;
    public const int NoFill = 3;
}

/// <summary>Codes of errors raised when a full-screen ad fails to show.</summary>
public static class ShowErrorCode
{
    public const int InternalError = 0;
    /// <summary>The ad was shown before; each ad shows once.</summary>
    public const int AdReused = 1;
    /// <summary>The ad expired, was destroyed, or another full-screen ad is on screen.</summary>
    public const int NotReady = 2;
}
