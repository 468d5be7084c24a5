using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Screens;

/// <summary>The notices of grants on the hint layer: one for each item, gem credit and boost, one at a time, off every button.</summary>
public class GrantNoticeTests : MainSceneTest
{
    private CardQueue Queue => Game.Find<GrantNotices>()!.panel.GetComponent<CardQueue>()!;

    private string? ShownText() =>
        Queue.Shown?.GetComponentInChildren<Label>()?.Text;

    private static IEnumerable<T> All<T>(SceneObject o) where T : Component
    {
        if (o.GetComponent<T>() is { } c) yield return c;
        foreach (var child in o.Children)
            foreach (var d in All<T>(child)) yield return d;
    }

    private static bool Overlaps(CanvasRect a, CanvasRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void The_daily_pouch_gems_and_a_boost_each_get_a_notice_one_after_another()
    {
        Game.Find<Navigator>()!.Open("loginRewards");
        Frames(1);
        var calendar = Game.Find<LoginRewardsManager>()!;
        var item = calendar.CurrentObject!.GetComponent<RewardObject>()!.RewardItem!;
        calendar.ClaimReward();
        M.AddGems(3, "free gems");
        M.SpendGems(2, "a price");          // paid, not granted: no notice
        M.PayGemsForBoost();                 // 1 gem left: refused, no boost, no notice
        M.data.gems = 10;
        M.PayGemsForBoost();
        Frames(1);

        Assert.Equal(3, Queue.Count);
        Assert.Equal(item.ItemName + "\nis in your inventory", ShownText());
        Frames((int)((GrantNotices.InSeconds + GrantNotices.StaySeconds + GrantNotices.OutSeconds) * 60) + 4);
        Assert.Equal("+3 gems\nYou have 3", ShownText());
        Frames((int)((GrantNotices.InSeconds + GrantNotices.StaySeconds + GrantNotices.OutSeconds) * 60) + 4);
        Assert.Equal("Double income\nfor 4h", ShownText());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void A_notice_takes_no_pointer_and_covers_no_button(int width, int height)
    {
        RectTransform.FitCanvas(width, height);
        Frames(1);
        foreach (var p in M.ProductsList) p.unlocked = true; // every row's buttons in play
        M.RefreshUI();
        M.AddGems(3, "free gems");
        Frames(1);
        var notice = Queue.Shown!;
        Assert.Empty(All<Button>(notice));
        Assert.DoesNotContain(All<Image>(notice), i => i.BlocksPointer);

        var area = notice.Rect.CanvasRect;
        var covered = Game.FindAll<Button>()
            .Where(b => b.IsActiveAndEnabled && b.SceneObject.Rect.CanvasRect is var r && r.X < area.Right && area.X < r.Right && r.Y < area.Bottom && area.Y < r.Bottom)
            .Select(b => b.SceneObject.Name).ToList();
        Assert.Empty(covered);
        Assert.False(Overlaps(area, M.menuPanelNotify!.Rect.CanvasRect), "the notice hides the menu's badge");
        // Nor does it meet the achievements' notice, which may show at the same time.
        var achievement = Game.FindObject("AchievementNotice")!.Rect.CanvasRect;
        Assert.False(area.X < achievement.Right && achievement.X < area.Right && area.Y < achievement.Bottom && achievement.Y < area.Bottom,
            $"the notice {area} meets the achievements' notice {achievement}");
        RectTransform.FitCanvas(RectTransform.ReferenceWidth, RectTransform.CanvasHeight);
    }
}
