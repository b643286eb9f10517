namespace SaucerHop.Platform;

/// <summary>Money an ad earned: an amount in millionths of the currency unit and an ISO currency code.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);
