using System.Runtime.CompilerServices;

namespace EmberHollow.Tests;

internal static class LoopbackOnly
{
    /// <summary>
    /// No test reaches the network: unless a test points it elsewhere, the online probe asks a closed
    /// loopback port, which fails at once.
    /// </summary>
    [ModuleInitializer]
    internal static void PointProbeAtLoopback()
    {
        if (Environment.GetEnvironmentVariable("EMBERHOLLOW_PROBE_URL") == null)
            Environment.SetEnvironmentVariable("EMBERHOLLOW_PROBE_URL", ClosedUrl);
    }

    public const string ClosedUrl = "http://127.0.0.1:9/";
}
