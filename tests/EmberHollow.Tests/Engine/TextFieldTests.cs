using EmberHollow.Engine;

namespace EmberHollow.Tests.Engine;

public class TextFieldTests : EngineTest
{
    private TextField field = null!;
    private Label display = null!;
    private readonly List<string> seen = new();

    /// <summary>A field and, after it in the frame, a listener of the game's keys (as the navigator and shortcuts are).</summary>
    private void Build(int maxLength = 24)
    {
        Scenes.Register("Field", root =>
        {
            var box = new SceneObject("Box", root);
            display = box.AddComponent<Label>();
            field = box.AddComponent<TextField>();
            field.Display = display;
            field.MaxLength = maxLength;
            field.Placeholder = "Your name";
            root.AddComponent<KeyListener>().Seen = seen;
        });
        Scenes.Load("Field");
        World.Frame(0.1f);
    }

    private static void Frame(string typed = "", bool back = false, params int[] keys)
    {
        Input.BeginFrame(back, keys, typed);
        World.Frame(0.1f);
    }

    private sealed class KeyListener : Component
    {
        public List<string> Seen = null!;

        protected override void OnFrame()
        {
            if (Input.BackPressed) Seen.Add("back");
            if (Input.KeyPressed('M')) Seen.Add("M");
        }
    }

    // Each step: typed text, then the editing key of the same frame (0 for none).
    [Theory]
    [InlineData("Ada|", "Ada", 0)]
    [InlineData("Ad|a", "Ada", Input.Left)]
    [InlineData("|Ada", "Ada", Input.Home, "", Input.Right, "", Input.Left)]
    [InlineData("Aa|", "Ada", Input.Left, "", Input.Backspace, "", Input.End)]
    [InlineData("A|a", "Ada", Input.Left, "", Input.Left, "", Input.Delete)]
    [InlineData("<b>|", "<b>", 0)]
    // An emoji (two UTF-16 units) and a letter with a combining accent are one character each: one step, one delete.
    [InlineData("a|", "a\U0001F600", Input.Backspace)]
    [InlineData("e\u0301|x", "e\u0301x", Input.Left, "", Input.Left, "", Input.Right)]
    // Line breaks, tabs and other controls are not text of a one-line field.
    [InlineData("ab|", "a\n\tb\u0007", 0)]
    public void Typing_and_the_editing_keys_change_the_text_at_the_caret(string shown, string typed, int key, params object[] more)
    {
        Build();
        field.Focus();
        Frame(typed, false, key == 0 ? [] : [key]);
        for (int i = 0; i < more.Length; i += 2) Frame((string)more[i], false, (int)more[i + 1]);
        Assert.Equal(shown, display.Text);
        Assert.False(display.RichText); // a typed tag is text
        Assert.Equal(shown.Replace("|", ""), field.Text);
    }

    [Fact]
    public void The_field_takes_no_more_characters_than_its_length_counting_as_a_player_does()
    {
        Build(maxLength: 3);
        field.SetText("abcdef");
        Assert.Equal("abc", field.Text);
        field.SetText("\U0001F600e\u0301");
        field.Focus();
        Frame("xyz");
        Assert.Equal("\U0001F600e\u0301x", field.Text);
    }

    [Fact]
    public void While_it_has_the_keyboard_no_key_and_no_back_reach_the_game_and_escape_cancels_once()
    {
        Build();
        int cancelled = 0;
        field.Cancelled += () => { cancelled++; field.Blur(); };
        field.Focus();
        Assert.True(Input.IsTyping);
        Frame("m", false, 'M');
        Assert.Empty(seen);
        Assert.Equal("m", field.Text);

        // Escape lets go of the keyboard within the frame, and still nothing else sees that Escape.
        Frame("", back: true);
        Assert.Equal(1, cancelled);
        Assert.False(field.IsFocused);
        Assert.Empty(seen);
        Assert.Equal("m", display.Text);

        Frame("", true, 'M');
        Assert.Equal(["back", "M"], seen);
        Assert.Equal(1, cancelled);
    }

    [Fact]
    public void Enter_submits_the_text_and_a_hidden_field_lets_go_of_the_keyboard()
    {
        Build();
        var submitted = new List<string>();
        field.Submitted += submitted.Add;
        Frame("ignored");
        Assert.Equal("Your name", display.Text); // not focused: the placeholder, and nothing typed
        field.Focus();
        Frame("Bea", false, Input.Enter);
        Assert.Equal(["Bea"], submitted);

        field.SceneObject.SetActive(false);
        Assert.False(Input.IsTyping);
        Frame("", false, 'M');
        Assert.Equal(["M"], seen);
    }
}
