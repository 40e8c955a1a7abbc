/*
 * Checks how colour tags split a text into runs, which markup stays visible as typed, and how hex
 * colours are read. The Parse helper passes white as the base colour, so text outside a tag is
 * expected in white, while the Strip cases compare only the visible characters.
 */
namespace Engine.Tests.UI;

public class RichTextTests
{
    private static readonly Color White = Color.White;
    private static readonly Color Red = Color.Red;
    private static readonly Color Green = Color.Green;

    private static List<TextRun> Parse(string text, bool rich = true)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, White, rich, runs);
        return runs;
    }

    [Fact]
    public void NestedTagsRestoreTheOuterColour()
    {
        var runs = Parse("a<color=red>b<color=#00ff00>c</color>d</color>e");
        Assert.Equal(
            new[] { new TextRun("a", White), new TextRun("b", Red), new TextRun("c", Green), new TextRun("d", Red), new TextRun("e", White) },
            runs);
    }

    /// <summary>
    /// A closing tag with nothing open, an unknown colour name and five hex digits stay in the
    /// text; a valid tag left unclosed is still removed.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("x</color>y", "x</color>y")]
    [InlineData("<color=nope>z</color>", "<color=nope>z</color>")]
    [InlineData("<color=#12345>z", "<color=#12345>z")]
    [InlineData("a < b", "a < b")]
    [InlineData("<color=cyan>open", "open")]
    [InlineData("<color=#FFD400>×2</color>", "×2")]
    public void UnknownOrBrokenTagsAreDrawnLiterally(string text, string shown)
    {
        Assert.Equal(shown, RichText.Strip(text, rich: true));
    }

    [Fact]
    public void TagsOffShowTextFromOtherDevicesAsTyped()
    {
        var runs = Parse("<color=red>host</color>", rich: false);
        Assert.Equal(new TextRun("<color=red>host</color>", White), Assert.Single(runs));
    }

    [Fact]
    public void HexWithAlphaAndUpperCase()
    {
        // The digits are read in pairs, the last one, 80, being the alpha.
        Assert.True(RichText.TryColor("#42FF6880", out var c));
        Assert.Equal(Color.FromBytes(0x42, 0xFF, 0x68, 0x80), c);
    }
}
