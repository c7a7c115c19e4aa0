namespace Tigerlands.Engine.Services.Ads;

/// <summary>The kinds of ad the simulated networks serve.</summary>
public enum AdFormat { Banner, AdaptiveBanner, MediumRectangle, CustomBanner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>Why a load or a show failed.</summary>
public sealed record AdFailure(int Code, string Message)
{
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3, NotReady = 4, ShowFailed = 5;

    public override string ToString() => $"{Message} (code {Code})";
}

/// <summary>What an ad earned: a value in millionths of the currency and the currency's code.</summary>
public readonly record struct AdRevenue(long Value, string CurrencyCode);

/// <summary>The reward of a rewarded ad watched to its end.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>A mediation adapter as the first network reports it after start-up.</summary>
public sealed record AdapterState(string Name, bool Ready, string Description);

/// <summary>What one load asked for, kept for inspection (the network's request log).</summary>
public readonly record struct AdLoadRecord(string Network, AdFormat Format, string UnitId, IReadOnlyDictionary<string, string> Extras, double RealTime);
