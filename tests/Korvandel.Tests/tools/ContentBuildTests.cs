/*
 * Holds the committed generated content to a fresh build, and the merging of a stage's overlay
 * into the master table to its rules.
 */
using ContentBuild;

namespace Korvandel.Tests.tools;

public class ContentBuildTests
{
    private static readonly string Root = GenKit.RepositoryRoot.Find(AppContext.BaseDirectory);

    [Fact]
    public void Committed_generated_content_matches_a_fresh_build()
    {
        Assert.Empty(Generated.Differences(Root));
    }

    [Fact]
    public void A_stage_overlay_replaces_rows_by_id_in_place_appends_new_ones_and_takes_rows_out()
    {
        // Row b changes where it stands, d goes to the end, "-a" takes a out, and the overlay's
        // CRLF comes out as LF.
        var merged = StageTables.Merge("id,v\na,1\nb,2\nc,3\n", "id,v\r\nb,20\nd,4\n-a\n", "Stage2/t.csv");
        Assert.Equal("id,v\nb,20\nc,3\nd,4\n", merged);
        // A row taken out that the master does not have is a typing error, named.
        Assert.Contains("\"x\"", Assert.Throws<ContentSourceException>(() => StageTables.Merge("id,v\na,1\n", "id,v\n-x\n", "Stage2/t.csv")).Message);

        // The headers differ (v against w), so the merge must refuse and name the overlay.
        var e = Assert.Throws<ContentSourceException>(() => StageTables.Merge("id,v\na,1\n", "id,w\na,2\n", "Stage2/t.csv"));
        Assert.Contains("Stage2/t.csv", e.Message);
    }
}
