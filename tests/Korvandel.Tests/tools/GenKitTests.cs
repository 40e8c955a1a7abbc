/*
 * Tests the shared base of the content generators: the bookkeeping of generated files, the refusal
 * of bad paths, and the maths that replaces the platform's. The file test works in a temporary
 * folder through a cycle of add, write, compare, damage and write again. The last two tests belong
 * together: one shows that DetMath is close enough to the platform to stand in for it, the other
 * scans the generators' sources for calls that bypass it.
 */
using System.Text.RegularExpressions;
using GenKit;

namespace Korvandel.Tests.tools;

public class GenKitTests
{
    private static readonly string Root = RepositoryRoot.Find(AppContext.BaseDirectory);

    [Fact]
    public void Check_names_missing_changed_and_unmade_files_and_a_write_mends_all_but_the_unmade()
    {
        var content = Path.Combine(Path.GetTempPath(), "genkit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = new GeneratedFiles(".png", "UI/UIIcon");
            files.Add("UI/UIIcon/A", [1]);
            files.Add("UI/UIIcon/Sub/B", [2]);
            files.Add("UI/UIIcon/C", [3]);
            // Write returns the paths it wrote, sorted by path and not in the order they were
            // added: C was added last but comes before Sub/B.
            Assert.Equal(["UI/UIIcon/A.png", "UI/UIIcon/C.png", "UI/UIIcon/Sub/B.png"], files.Write(content));
            Assert.Empty(files.Differences(content));

            File.WriteAllBytes(Path.Combine(content, "UI/UIIcon/Sub/B.png"), [9]);
            File.Delete(Path.Combine(content, "UI/UIIcon/C.png"));
            File.WriteAllBytes(Path.Combine(content, "UI/UIIcon/Old.png"), [4]);
            // Another kind of file in the folder, and a picture outside it, are not this generator's.
            File.WriteAllBytes(Path.Combine(content, "UI/UIIcon/notes.txt"), [5]);
            Directory.CreateDirectory(Path.Combine(content, "UI/Other"));
            File.WriteAllBytes(Path.Combine(content, "UI/Other/D.png"), [6]);

            // Missing and differing files come first, together in path order; files that no recipe
            // makes follow at the end.
            Assert.Equal(["missing: UI/UIIcon/C.png", "differs: UI/UIIcon/Sub/B.png", "no recipe makes: UI/UIIcon/Old.png"],
                files.Differences(content));
            // A.png still matches its recipe, so it is neither rewritten nor listed.
            Assert.Equal(["UI/UIIcon/C.png", "UI/UIIcon/Sub/B.png"], files.Write(content));
            Assert.Equal(["no recipe makes: UI/UIIcon/Old.png"], files.Differences(content));
        }
        finally
        {
            if (Directory.Exists(content)) Directory.Delete(content, true);
        }
    }

    [Theory]
    [InlineData("", "not a logical content path")]
    [InlineData("/UI/UIIcon/A", "not a logical content path")]
    [InlineData("UI/UIIcon/../UILayer/A", "not a logical content path")]
    [InlineData("UI\\UIIcon\\A", "not a logical content path")]
    [InlineData("Data/A", "outside the folders")]
    [InlineData("UI/UIIcon/Dup", "two recipes make")]
    public void Paths_that_are_not_plain_owned_logical_paths_are_refused(string path, string message)
    {
        var files = new GeneratedFiles(".png", "UI/UIIcon");
        // This entry is what the last case collides with; the other cases fail on the form or
        // folder of the path.
        files.Add("UI/UIIcon/Dup", [1]);
        var ex = Assert.Throws<ArgumentException>(() => files.Add(path, [2]));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Own_maths_agrees_with_the_platform_to_rounding()
    {
        for (double x = -40; x <= 40; x += 0.173)
        {
            // Sine, cosine and logarithm are held to an absolute error. Exp is compared as a
            // ratio, because its results run from about e^-10 to e^10 and one absolute bound would
            // not suit both ends.
            Assert.Equal(Math.Sin(x), DetMath.Sin(x), 1e-12);
            Assert.Equal(Math.Cos(x), DetMath.Cos(x), 1e-12);
            Assert.Equal(1, DetMath.Exp(x / 4) / Math.Exp(x / 4), 1e-13);
            // The small offset keeps the logarithm's argument above zero even if x lands on 0.
            double positive = Math.Abs(x) * 37 + 1e-6;
            Assert.Equal(Math.Log(positive), DetMath.Log(positive), 1e-12);
        }
        Assert.Equal(2, DetMath.Exp2(1), 1e-15);
        Assert.Equal(-1, DetMath.Log2(0.5), 1e-15);
    }

    // Committed outputs are compared byte for byte, so the generators must not lean on the platform's maths library
    // (its last bits differ between machines) or on a generator whose sequence is not ours.
    [Fact]
    public void Generators_use_only_their_own_maths_and_noise()
    {
        // The word boundary before Math lets DetMath.Sin through, as there is none between the t
        // and the M. Functions not listed, such as Math.Sqrt and Math.Abs, stay allowed.
        var banned = new Regex(@"\bMath\.(Sin|Cos|Tan|Asin|Acos|Atan2?|Sinh|Cosh|Tanh|Exp|Pow|Log|Log2|Log10|Cbrt)\s*\(|\bMathF\.|\bRandom\b");
        var found = new List<string>();
        foreach (var tool in new[] { "GenKit", "ArtGen", "SoundGen", "WorldGen" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "tools", tool), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (!lines[i].TrimStart().StartsWith("//") && banned.IsMatch(lines[i]))
                        found.Add($"{Path.GetRelativePath(Root, file)}:{i + 1}: {lines[i].Trim()}");
            }
        Assert.Empty(found);
    }
}
