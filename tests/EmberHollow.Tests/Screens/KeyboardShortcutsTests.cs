using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Screens;

public class KeyboardShortcutsTests : NavigationFixture
{
    private readonly int[] collects = new int[KeyboardShortcuts.LineCount];
    private int modeChanges;
    private readonly Button[] buttons = new Button[KeyboardShortcuts.LineCount];

    public KeyboardShortcutsTests()
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            int line = i;
            var obj = new SceneObject("Collect" + i, Tabs.Layer.Parent!);
            buttons[i] = obj.AddComponent<Button>();
            buttons[i].OnClick.AddListener(() => collects[line]++);
            Tabs.Shortcuts.collectButtons[i] = buttons[i];
        }
        var mode = new SceneObject("BuyMode", Tabs.Layer.Parent!).AddComponent<Button>();
        mode.OnClick.AddListener(() => modeChanges++);
        Tabs.Shortcuts.buyModeButton = mode;
        Frame();
    }

    [Theory]
    [InlineData('1', 0)]
    [InlineData('5', 4)]
    [InlineData('9', 8)]
    [InlineData('0', 9)]
    public void A_number_key_presses_its_line_collect_button_only(char key, int line)
    {
        Frame(false, key);
        for (int i = 0; i < collects.Length; i++) Assert.Equal(i == line ? 1 : 0, collects[i]);
        Assert.Equal(0, modeChanges);
        Frame(); // held keys do not repeat: only a key that went down this frame counts
        Assert.Equal(1, collects[line]);
    }

    [Fact]
    public void B_cycles_the_buy_mode_and_several_keys_in_one_frame_all_count()
    {
        Frame(false, 'B', '2', '3');
        Assert.Equal(1, modeChanges);
        Assert.Equal([0, 1, 1, 0, 0, 0, 0, 0, 0, 0], collects);
    }

    [Fact]
    public void Keys_leave_hidden_or_covered_buttons_alone()
    {
        buttons[0].SceneObject.SetActive(false); // a managed or running line hides its collect button
        Frame(false, '1');
        Assert.Equal(0, collects[0]);

        Tabs.Navigator.OpenUpgrades(); // the rows are under the tab
        Frame(false, '2', 'B');
        Assert.Equal(0, collects[1]);
        Assert.Equal(0, modeChanges);

        Tabs.Navigator.CloseDropdownMenu();
        Frame(false, '2');
        Assert.Equal(1, collects[1]);
    }
}
