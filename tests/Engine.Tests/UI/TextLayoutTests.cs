using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A text laid out again keeps nothing of what it showed before, and a changed one-piece text makes no garbage.</summary>
public class TextLayoutTests : UiFixture
{
    private Text NewText(string content, float y)
    {
        var text = Node<Text>("Text", new Vector2(640, y), new Vector2(100, 200));
        text.fontSize = 20; // 10 wide a character headless: ten characters a line
        text.content = content;
        return text;
    }

    private static List<(string? Text, Vector4 Color, Vector2 At)> Drawn(Text text) =>
        UiSystem.BuildDrawList().Where(c => c.Owner == text).Select(c => (c.Text, (Vector4)c.Color, c.P0)).ToList();

    [Theory]
    [InlineData("aaa bbb ccc ddd eee", "aaa bxb ccc")] // wrapped lines; the first stays, the second changes, the rest go
    [InlineData("<color=red>aaa</color> bbb ccc ddd", "aaa bbb")] // coloured pieces give way to one plain one
    [InlineData("aaa bbb", "<color=red>aaa</color> bbb ccc ddd eee fff")]
    [InlineData("x<color=white>y</color>z qqqqq rrrrr", "x<color=white>y</color>w qqqqq")] // a tag that changes no colour joins its words
    [InlineData("中文字中文字中文字中文字", "中文字中文")]
    [InlineData("line one\nline two\nline three", "line one\nline 2")]
    public void AChangedTextDrawsAsAFreshOneWould(string before, string after)
    {
        var changed = NewText(before, 200);
        Assert.NotEmpty(Drawn(changed));
        changed.content = after;
        var fresh = NewText(after, 200);
        Assert.Equal(Drawn(fresh), Drawn(changed));
    }

    // Ten characters a line: the lines as drawn, each line's pieces joined.
    private static string[] Lines(Text text) =>
        UiSystem.BuildDrawList().Where(c => c.Owner == text).GroupBy(c => -c.P0.Y).OrderBy(g => g.Key)
            .Select(g => string.Concat(g.OrderBy(c => c.P0.X).Select(c => c.Text))).ToArray();

    [Theory]
    [InlineData("中文字中文字中文字中文", "中文字中文字中文字|中文")] // eleven characters: not ten and a lone one
    [InlineData("中文字中文字中文字<color=red>中</color>文", "中文字中文字中文字|中文")] // across a colour change too
    [InlineData("中文字中文字中文字中文字中文字中文字中文。", "中文字中文字中文字中|文字中文字中文字中|文。")] // the full stop takes its character down
    [InlineData("中文字中文字中文字中文\n一", "中文字中文字中文字|中文|一")] // a paragraph ends at a line break; a short last one stays
    [InlineData("中文字中文字中文字中文字", "中文字中文字中文字中|文字")] // two on the last line already
    [InlineData("aaaa bbbb c", "aaaa bbbb |c")] // words are not characters
    public void NoCjkLineEndsWithALoneCharacterBelowAFullOne(string content, string lines)
    {
        var text = NewText(content, 200);
        Assert.Equal(lines.Split('|'), Lines(text));
    }

    [Fact]
    public void ACountdownOfOnePieceLaysOutWithoutGarbage()
    {
        // Strings made up front, as the HUD keeps them: only the layout is measured.
        var seconds = Enumerable.Range(0, 20).Select(i => "无限体力：" + i + "s").ToArray();
        var text = NewText(seconds[0], 200);
        for (int i = 0; i < seconds.Length; i++)
        {
            text.content = seconds[i];
            UiSystem.BuildDrawList();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < seconds.Length; i++)
        {
            text.content = seconds[seconds.Length - 1 - i];
            UiSystem.BuildDrawList();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(seconds[0], Assert.Single(Drawn(text)).Text);
    }

    [Fact]
    public void AShortTextLaidOutForTheFirstTimeTakesNoNewStorage()
    {
        // Damage numbers made ahead and first shown in a busy frame.
        var numbers = Enumerable.Range(1, 10).Select(i => NewText((i * 7).ToString(), 200)).ToList();
        _ = numbers[0].LineCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int lines = 0;
        for (int i = 1; i < numbers.Count; i++)
            lines += numbers[i].LineCount;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(9, lines);
    }

    [Fact]
    public void CharactersShownWithoutAStringDrawAsTheTextWouldAndTakeNoNewStorage()
    {
        var text = NewText("", 200);
        var fresh = NewText("", 300);
        var chars = new char[16];
        void Show(Text t, int i) => t.SetContent(chars.AsSpan(0, Write(chars, i)));

        // The first text of each length makes the text's own string; later ones of that length are written into it.
        Show(text, 10);
        Show(text, 100);
        UiSystem.BuildDrawList();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int version = text.ContentVersion;
        for (int i = 99; i >= 10; i -= 7)
        {
            Show(text, i);
            UiSystem.BuildDrawList();
        }
        Show(text, 12);
        Show(text, 12);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("12 left", text.content);
        Assert.Equal(version + 14, text.ContentVersion);

        // What it draws is what the same text set as a string draws, wrapped and moved alike.
        fresh.content = "12 left";
        Assert.Equal(Drawn(fresh).Select(d => (d.Text, d.Color, d.At.X)), Drawn(text).Select(d => (d.Text, d.Color, d.At.X)));
        text.SetContent("a longer line, wrapped");
        fresh.content = "a longer line, wrapped";
        Assert.Equal(Drawn(fresh).Select(d => (d.Text, d.At.X)), Drawn(text).Select(d => (d.Text, d.At.X)));
        Assert.Equal(3, text.LineCount);
    }

    private static int Write(Span<char> into, int n)
    {
        n.TryFormat(into, out int w);
        " left".CopyTo(into[w..]);
        return w + 5;
    }
}
