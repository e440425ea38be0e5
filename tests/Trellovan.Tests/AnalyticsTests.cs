/*
 * Boots the game in a harness and checks two event paths: the app-services handler, which forwards
 * events to an SDK once a dependency check has succeeded, and the analytics client, which writes
 * events to a file in the data folder. Each test boots its own game with the privacy answer
 * already seeded, then advances it by frames before it asserts.
 */
using Trellovan.Engine;
using Trellovan.Engine.Packages.Analytics;
using Trellovan.Game;

namespace Trellovan.Tests;

public class AnalyticsTests
{
    [Theory]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork, DependencyStatus.Available, true)]
    [InlineData(NetworkReachability.ViaCarrierDataNetwork, DependencyStatus.Available, true)]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork, DependencyStatus.UnavailableMissing, false)]
    [InlineData(NetworkReachability.NotReachable, DependencyStatus.Available, false)]
    public void App_services_start_only_online_and_forward_events_once_enabled(NetworkReachability reach, DependencyStatus status, bool enabled)
    {
        using var g = GameHarness.Boot(0, host => host.Reachability = reach, seed: p => p["privacy"] = "p");
        var sdk = g.World.Service<AppServicesSdk>();
        // The result and delay must be in place before the frames below run, because the check
        // reads them once it starts.
        sdk.CheckResult = status;
        sdk.CheckDelayMs = 20;
        g.Frames(2);
        var handler = AppServicesHandler.instance!;
        // The check completes on a worker thread after its time on the game's clock.
        g.Frames(3);
        Assert.Equal(enabled, handler.isServiceEnabled);
        // Offline, the check is not even started, so the fourth row stays disabled although its
        // status is Available, and it logs no dependency error either.
        Assert.Equal(reach == NetworkReachability.NotReachable ? 0 : 1, sdk.ChecksStarted);
        handler._SendEvents("Custom_Tap");
        Assert.Equal(enabled ? new[] { "Custom_Tap" } : Array.Empty<string>(), sdk.Logged);
        Assert.Equal(status != DependencyStatus.Available && reach != NetworkReachability.NotReachable,
            g.Logged("Could not resolve all app services dependencies: " + status));
    }

    [Fact]
    public void One_handler_lives_across_scene_loads_and_events_land_in_the_file()
    {
        using var g = GameHarness.Boot(0, seed: p => p["privacy"] = "p");
        g.Frames(1);
        var first = AppServicesHandler.instance;
        g.WaitFor(() => g.Scene == 1, "the menu");
        g.Frames(2);
        Assert.Same(first, AppServicesHandler.instance);
        Assert.Single(g.World.FindComponents<AppServicesHandler>());
        var lines = File.ReadAllLines(Path.Combine(g.DataDir, AnalyticsClient.FileName));
        Assert.Contains(lines, l => l.Contains("\"name\":\"GameStarted\"") && l.Contains("\"session\":") && l.Contains("\"utc\":"));
        Assert.Equal(new[] { "GameStarted", "MianMenu_Launched" }, g.Events());
    }

    [Fact]
    public void A_failing_analytics_write_changes_nothing_in_the_game()
    {
        using var g = GameHarness.Boot(0, seed: p => p["privacy"] = "p");
        // CreateDirectory throws if a file already has this name, so this has to come before the
        // first event is written.
        Directory.CreateDirectory(Path.Combine(g.DataDir, AnalyticsClient.FileName)); // a folder where the file should be
        g.WaitFor(() => g.Scene == 1, "the menu");
        // Single fails on no line as well as on two: the failure must be logged, and must not be
        // repeated.
        Assert.Single(g.Log, l => l.Contains("analytics events cannot be written"));
    }
}
