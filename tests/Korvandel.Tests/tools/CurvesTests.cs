using Curves;

namespace Korvandel.Tests.tools;

public class CurvesTests
{
    private static readonly string Root = GenKit.RepositoryRoot.Find(AppContext.BaseDirectory);

    [Fact]
    public void The_content_notes_hold_the_curves_summary_as_the_tables_make_it()
    {
        var summary = StageCurves.Print(Path.Combine(Root, "content"), summaryOnly: true);
        var notes = File.ReadAllText(Path.Combine(Root, "content", "README.md"));
        Assert.True(notes.Contains(summary, StringComparison.Ordinal), "content/README.md: run `dotnet run --project tools/Curves -- --summary` and put its table there\n" + summary);
        Assert.DoesNotContain("(unread:", summary, StringComparison.Ordinal);
    }

    [Fact]
    public void The_curves_add_up_a_waves_gold_and_a_nights_enemies()
    {
        var text = StageCurves.Print(Path.Combine(Root, "content"), summaryOnly: false);
        // Stage 2's first wave: eight walkers of 30 health, half a gold each, six gold for the wave, after a start of 45.
        Assert.Contains("| 1 | td_walker x 8 | 240 | 30 | 1 | 4 | 6 | 55 |", text, StringComparison.Ordinal);
        // Stage 1's first night: eighteen zombies counted, the wolves by how many run at once.
        Assert.Contains("| 1 | zombie x 18, wolf x 2 at once | 720 | 40 | 5 | 18 |", text, StringComparison.Ordinal);
        Assert.Contains("50 a minute", text, StringComparison.Ordinal);
    }
}
