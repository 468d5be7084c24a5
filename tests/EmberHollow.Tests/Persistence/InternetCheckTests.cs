using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Persistence;

public class InternetCheckTests : OnlineSceneTest
{
    [Theory]
    // operation, online, panel before → panel after
    [InlineData("check", false, false, false)]
    [InlineData("check", true, true, true)]
    [InlineData("before", false, false, true)]
    [InlineData("before", true, false, false)]
    [InlineData("retry", false, true, true)]
    [InlineData("retry", true, true, false)]
    public void Each_check_records_the_outcome_and_touches_the_panel_its_own_way(string operation, bool online, bool panelBefore, bool panelAfter)
    {
        var check = Game.Find<InternetCheck>()!;
        Probe.Online = online;
        M.hasInternetConnection = !online;
        M.NetworkErrorPanel!.SetActive(panelBefore);

        Action run = operation switch
        {
            "check" => check.CheckNetworkConnection,
            "before" => check.CheckNetworkBeforeAction,
            _ => check.RetryNetworkConnection,
        };
        run();
        Assert.Equal(!online, M.hasInternetConnection); // nothing changes before the probe has answered
        Frames(1);

        Assert.Equal(online, M.hasInternetConnection);
        Assert.Equal(panelAfter, ErrorPanelShown);
    }

    [Fact]
    public void Two_gated_actions_in_one_frame_each_probe_once_and_act_once()
    {
        var ran = new List<string>();
        var check = Game.Find<InternetCheck>()!;
        check.StartTask(InternetCheck.BeforeAction(() => ran.Add("a")));
        check.StartTask(InternetCheck.BeforeAction(() => ran.Add("b")));
        Frames(2);
        Assert.Equal(["a", "b"], ran);
        Assert.Equal(2, Probe.Calls);

        Probe.Online = false;
        check.StartTask(InternetCheck.BeforeAction(() => ran.Add("c")));
        Frames(2);
        Assert.Equal(["a", "b"], ran); // not queued for later either
        Probe.Online = true;
        Frames(10);
        Assert.Equal(["a", "b"], ran);
    }

    [Fact]
    public void The_error_panel_retries_and_closes()
    {
        Probe.Online = false;
        Game.Find<InternetCheck>()!.CheckNetworkBeforeAction();
        Frames(1);
        Assert.True(ErrorPanelShown);

        var retry = M.NetworkErrorPanel!.FindChild("RetryButton")!.GetComponent<Button>()!;
        Assert.True(retry.Click());
        Frames(1);
        Assert.True(ErrorPanelShown);

        Probe.Online = true;
        Assert.True(retry.Click());
        Frames(1);
        Assert.False(ErrorPanelShown);
    }
}
