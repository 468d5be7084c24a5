using EmberHollow.Engine;

namespace EmberHollow.Tests.Engine;

public class MarkupTests
{
    private static readonly Color Base = new(10, 20, 30);
    private static readonly Color Grey = Color.Hex("#BEB5B6");

    [Fact]
    public void Nested_tags_make_runs_and_closing_tags_restore_the_outer_style()
    {
        var runs = Markup.Parse("Gold <size=26><color=#BEB5B6>x2\nnow</color> big</size> end", 40, Base);
        Assert.Equal(
            [new TextRun("Gold ", 40, Base), new TextRun("x2\nnow", 26, Grey), new TextRun(" big", 26, Base), new TextRun(" end", 40, Base)],
            runs);
    }

    [Fact]
    public void A_label_set_from_characters_keeps_its_string_and_version_until_they_differ()
    {
        var label = new Label { Text = "FPS: 60" };
        var shown = label.Text;
        int version = label.Version;

        label.SetText("FPS: 60".AsSpan());
        Assert.Same(shown, label.Text);
        Assert.Equal(version, label.Version);

        label.SetText("FPS: 59.5".AsSpan());
        Assert.Equal("FPS: 59.5", label.Text);
        Assert.Equal(version + 1, label.Version);
        Assert.Equal([new TextRun("FPS: 59.5", label.FontSize, label.Color)], label.Runs);
    }

    [Fact]
    public void Alpha_colours_and_unclosed_tags_run_to_the_end()
    {
        var runs = Markup.Parse("<color=#FF000080><size=12.5>half", 40, Base);
        Assert.Equal([new TextRun("half", 12.5f, new Color(255, 0, 0, 128))], runs);
    }

    [Theory]
    [InlineData("a <b>bold</b> c")]                 // unknown tags
    [InlineData("a <size=>x")]                      // no value
    [InlineData("a <size=-4>x")]                    // nonsense size
    [InlineData("a <size=1e9>x")]
    [InlineData("a <color=red>x")]                  // names are not colours
    [InlineData("a <color=#12345>x")]               // five digits
    [InlineData("a </color> x </size>")]            // closing with nothing open
    [InlineData("1 < 2 and 3 > 2")]
    [InlineData("dangling <size=30")]
    [InlineData("<<>>")]
    public void Malformed_or_unknown_tags_are_plain_text(string text)
    {
        var runs = Markup.Parse(text, 40, Base);
        Assert.Equal([new TextRun(text, 40, Base)], runs);
    }

    [Fact]
    public void A_malformed_tag_inside_a_good_one_keeps_the_good_style()
    {
        var runs = Markup.Parse("<size=20>a<i>b</size>c", 40, Base);
        Assert.Equal([new TextRun("a<i>b", 20, Base), new TextRun("c", 40, Base)], runs);
    }

    [Fact]
    public void A_label_parses_again_only_after_a_change()
    {
        var obj = new SceneObject("l");
        var label = obj.AddComponent<Label>();
        label.Text = "<size=20>a</size>b";
        var first = label.Runs;
        Assert.Same(first, label.Runs);
        Assert.Equal("ab", label.PlainText);
        Assert.Equal("<size=20>a</size>b", label.Text); // kept exactly as set

        label.Color = Grey;
        Assert.NotSame(first, label.Runs);
        Assert.Equal(Grey, label.Runs[1].Color);
        label.Text = "plain";
        Assert.Equal([new TextRun("plain", 40, Grey)], label.Runs);
    }

    [Fact]
    public void A_label_without_rich_text_draws_tags_as_they_stand()
    {
        var label = new SceneObject("name").AddComponent<Label>();
        label.Text = "<color=#FF0000>Bob</color>";
        label.RichText = false;
        Assert.Equal([new TextRun("<color=#FF0000>Bob</color>", 40, Color.Black)], label.Runs);
        Assert.Equal("<color=#FF0000>Bob</color>", label.PlainText);
        label.RichText = true;
        Assert.Equal("Bob", label.PlainText);
    }

    [Fact]
    public void A_minimum_size_lifts_only_the_smaller_tagged_runs_and_the_text_stays_as_set()
    {
        var label = new SceneObject("l").AddComponent<Label>();
        label.Text = "Big\n<size=26>small</size><size=60>large</size>";
        int version = label.Version;
        label.MinimumSize = 34;
        Assert.NotEqual(version, label.Version); // the layout is made again
        Assert.Equal([40f, 34f, 60f], label.Runs.Select(r => r.Size));
        Assert.Equal("Big\n<size=26>small</size><size=60>large</size>", label.Text);
    }
}
