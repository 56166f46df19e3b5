/*
 * Checks how size tags split a string into runs, and how a label exposes those runs as its text
 * and richText setting change.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichTextTests
{
    [Theory]
    [InlineData("plain", "plain@40")]
    [InlineData("<size=115>x</size>2", "x@115 | 2@40")]
    [InlineData("a<size=20>b<size=10>c</size>d</size>e", "a@40 | b@20 | c@10 | d@20 | e@40")]
    [InlineData("<SIZE=\"12.5\">q</Size>", "q@12.5")]
    [InlineData("<size=20>left open", "left open@20")]
    [InlineData("x</size>y", "x</size>y@40")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>@40")]
    [InlineData("<size=-5>x", "<size=-5>x@40")]
    [InlineData("<size=20", "<size=20@40")]
    [InlineData("<b>bold</b> a < b", "<b>bold</b> a < b@40")]
    [InlineData("<size=40>same</size> size", "same size@40")]
    [InlineData("<size=30></size>", "")]
    [InlineData("", "")]
    public void Size_tags_split_text_into_runs(string text, string expected)
    {
        var runs = new List<TextRun>();
        // Nested tags return to the enclosing size, a tag left open runs to the end, and
        // neighbours of equal size merge into one run. A size tag without a positive number or a
        // closing bracket stays as text, as does a close tag with nothing to close.
        RichText.Parse(text, 40f, runs);

        Assert.Equal(expected, string.Join(" | ", runs.Select(r => $"{r.Text}@{r.Size}")));
    }

    [Fact]
    public void A_label_parses_only_when_given_a_different_string_and_can_show_tags_as_text()
    {
        using var ui = new UiFixture();
        var label = UiFactory.Create<Label>("label", ui.Root);
        label.text = "<size=115>x</size>2";
        var first = label.Runs[0].Text;

        // Getting the same string instance on a second read shows that reading Runs does not build
        // them again.
        Assert.Same(first, label.Runs[0].Text);
        label.text = "<size=115>x</size>3";
        Assert.Equal("3", label.Runs[1].Text);

        label.richText = false;
        Assert.Equal("<size=115>x</size>3", Assert.Single(label.Runs).Text);
    }
}
