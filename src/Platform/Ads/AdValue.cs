namespace Platform.Ads;

/// <summary>How exact a paid value is.</summary>
public enum AdValuePrecision
{
    Unknown = 0,
    Estimated = 1,
    PublisherProvided = 2,
    Precise = 3,
}

/// <summary>The revenue of one impression, in micros of <see cref="CurrencyCode"/>.</summary>
public sealed class AdValue
{
    public AdValue(long value, string currencyCode, AdValuePrecision precision)
    {
        Value = value; CurrencyCode = currencyCode; Precision = precision;
    }

    public long Value { get; }
    public string CurrencyCode { get; }
    public AdValuePrecision Precision { get; }

    public override string ToString() => $"{Value} micros {CurrencyCode} ({Precision})";
}
