namespace Tigerlands.Engine.Services.RemoteConfig;

/// <summary>How the latest fetch ended.</summary>
public enum RemoteFetchStatus { NoFetchYet, Success, Failure, Pending }

/// <summary>Why the latest fetch failed.</summary>
public enum RemoteFetchFailure { None, Throttled, Error, Other }

/// <summary>What the service knows of its latest fetch.</summary>
public sealed record RemoteFetchInfo(RemoteFetchStatus LastFetchStatus, RemoteFetchFailure LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime)
{
    public static RemoteFetchInfo None { get; } = new(RemoteFetchStatus.NoFetchYet, RemoteFetchFailure.None, DateTime.MinValue, DateTime.MinValue);
}

/// <summary>Where a value came from.</summary>
public enum RemoteValueSource { Static, Default, Remote }

/// <summary>A configuration value as text, read as the type the caller asks for.</summary>
public readonly record struct RemoteConfigValue(string StringValue, RemoteValueSource Source)
{
    static readonly string[] Truthy = ["true", "1", "t", "yes", "y", "on"];

    /// <summary>True for "true", "1", "t", "yes", "y" and "on" (any case); false for everything else.</summary>
    public bool BooleanValue
    {
        get
        {
            var v = StringValue.Trim();
            foreach (var t in Truthy)
                if (string.Equals(v, t, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }
    }

    public double DoubleValue =>
        double.TryParse(StringValue, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : 0;
}

/// <summary>Whether the services' client library can be used on this device.</summary>
public enum ServicesDependencyStatus { Available, Missing, Disabled, Outdated }

/// <summary>A fetch that did not bring values (the service's last-fetch information says why).</summary>
public sealed class RemoteConfigFetchException(RemoteFetchFailure reason, string message) : Exception(message)
{
    public RemoteFetchFailure Reason { get; } = reason;
}
