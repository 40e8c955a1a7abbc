/*
 * Compares the Unicode code points used in the .csv, .txt and .json files under the content folder
 * with those listed in fonts/charset.txt, and fails with up to five missing characters, each with
 * a file that uses it.
 */
namespace Engine.Tests.RaylibBackend;

public class FontCoverageTests
{
    [Fact]
    public void TheFontSubsetCoversEveryTextInTheContent()
    {
        var content = WindowTests.RepositoryContent();
        var charset = new HashSet<int>();
        foreach (var rune in File.ReadAllText(Path.Combine(content, "fonts", "charset.txt")).EnumerateRunes()) charset.Add(rune.Value);

        var missing = new SortedDictionary<int, string>();
        foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file);
            // Skipping the fonts folder keeps charset.txt from being checked against itself.
            if (ext is not (".csv" or ".txt" or ".json") || file.StartsWith(Path.Combine(content, "fonts"), StringComparison.Ordinal)) continue;
            // Code points below 0x20, such as line breaks and tabs, need no glyph.
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
                if (rune.Value >= 0x20 && !charset.Contains(rune.Value))
                    missing.TryAdd(rune.Value, Path.GetRelativePath(content, file));
        }
        Assert.True(missing.Count == 0,
            $"{missing.Count} characters have no glyph in the font subset, e.g. " +
            string.Join(", ", missing.Take(5).Select(m => $"U+{m.Key:X4} in {m.Value}")) +
            ". Regenerate it: /usr/bin/python3 tools/make_font_subset.py");
    }
}
