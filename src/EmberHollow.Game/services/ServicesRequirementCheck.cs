using System.Collections;
using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>Asks the app-services SDK to check its own dependencies at start; nothing in the game waits for it.</summary>
public sealed class ServicesRequirementCheck : Component
{
    protected override void OnStart() => StartTask(Check());

    private static IEnumerator Check()
    {
        var app = Services.AppServices;
        var check = app.CheckAndFixDependenciesAsync();
        // The SDK may finish on a worker thread; the result is read back on the frame loop.
        yield return new WaitTask(check);
        if (!check.IsCompletedSuccessfully)
        {
            Log.Error($"Could not resolve all app services dependencies: {check.Exception?.GetBaseException().Message ?? "cancelled"}");
            yield break;
        }
        var status = check.Result;
        if (status == DependencyStatus.Available) app.CreateDefaultApp();
        else Log.Error($"Could not resolve all app services dependencies: {status}");
    }
}
