using System.Net.NetworkInformation;
using EmberHollow.Engine;

namespace EmberHollow.Platform;

public enum DependencyStatus
{
    Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission,
    UnavailableUpdateRequired, UnavailableUpdating, UnavailableOther,
}

/// <summary>The app-services SDK: checks (and fixes) its own dependencies; its completion may come on a worker thread.</summary>
public interface IAppServices
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    /// <summary>Readies the SDK's default app instance once the check reported it available.</summary>
    void CreateDefaultApp();
    bool IsAppReady { get; }
}

/// <summary>The local SDK has nothing to fetch: its check completes on a worker with <see cref="Status"/>.</summary>
public sealed class LocalAppServices : IAppServices
{
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    public bool IsAppReady { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = Status;
        return Task.Run(() => status);
    }

    public void CreateDefaultApp()
    {
        if (Status != DependencyStatus.Available) throw new InvalidOperationException($"The app services are {Status}.");
        IsAppReady = true;
    }
}

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>What the device reports of its network; it sends nothing.</summary>
public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}

/// <summary>
/// The machine's own view: reachable by local network when any non-loopback interface is up. The setting
/// <c>networkReachability</c> ("auto", "local" or "none") overrides it for offline play and tests.
/// </summary>
public sealed class LocalNetworkReachability : INetworkReachability
{
    public NetworkReachability Reachability
    {
        get
        {
            switch (Settings.GetString("networkReachability", "auto").Trim().ToLowerInvariant())
            {
                case "none": return NetworkReachability.NotReachable;
                case "local": return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            try
            {
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
    }
}

/// <summary>A reachability that says what it is told (tests, tools).</summary>
public sealed class FixedNetworkReachability(NetworkReachability reachability) : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = reachability;
}
