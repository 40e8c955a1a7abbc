/*
 * Runs the Python generator scripts as child processes and judges them by exit code and printed
 * text. Run launches them for both tests and takes the root as a parameter, so the same call
 * serves the repository and a temporary copy. The first test checks the committed files in place.
 * The second copies the tools and prefab folders it needs, damages two templates there, then goes
 * through check, write and check again, so the repository's own files stay untouched.
 */
using System.Diagnostics;

namespace Korvandel.Tests.tools;

/// <summary>
/// The Python content scripts against their committed files, as the C# generators' tests check theirs: a template
/// edited by hand, or a shared helper changed without running the scripts that use it, fails here.
/// </summary>
public class ContentScriptsTests
{
    private static readonly string Root = GenKit.RepositoryRoot.Find(AppContext.BaseDirectory);

    // Debian's python, as tools/make-content runs them.
    private const string Python = "/usr/bin/python3";

    private static (int Code, string Output) Run(string root, string script, params string[] args)
    {
        var start = new ProcessStartInfo(Python) { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(root, "tools", script));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Stderr is read in the background while stdout is read to its end. Reading them one after
        // the other could hang the test, with the child blocked on a full pipe that nobody
        // empties.
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout + stderr.Result);
    }

    [Theory]
    [InlineData("make_ui_templates.py")]
    [InlineData("make_widget_templates.py")]
    [InlineData("make_title_scene.py")]
    public void Committed_templates_and_the_title_scene_match_their_scripts(string script)
    {
        var (code, output) = Run(Root, script, "--check");
        Assert.True(code == 0, output);
        Assert.Contains("all current", output);
    }

    [Fact]
    public void The_check_names_each_changed_or_missing_file_and_writes_nothing()
    {
        var root = Path.Combine(Path.GetTempPath(), "content-scripts-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "tools"));
            foreach (var script in new[] { "content_files.py", "make_ui_templates.py", "make_widget_templates.py" })
                File.Copy(Path.Combine(Root, "tools", script), Path.Combine(root, "tools", script));
            foreach (var folder in new[] { "UIWorld", "UIHud", "UILayer" })
            {
                var to = Path.Combine(root, "content", "Prefabs", folder);
                Directory.CreateDirectory(to);
                foreach (var file in Directory.GetFiles(Path.Combine(Root, "content", "Prefabs", folder)))
                    File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            }
            var changed = Path.Combine(root, "content", "Prefabs", "UIHud", "UIWaveSee.template.json");
            // A trailing space leaves the JSON's meaning alone, so the reported difference shows
            // that the text itself is compared.
            File.AppendAllText(changed, " ");
            File.Delete(Path.Combine(root, "content", "Prefabs", "UILayer", "UITraid.template.json"));

            var (code, output) = Run(root, "make_widget_templates.py", "--check");
            Assert.Equal(1, code);
            Assert.Contains("differs: content/Prefabs/UIHud/UIWaveSee.template.json", output);
            Assert.Contains("missing: content/Prefabs/UILayer/UITraid.template.json", output);
            Assert.Contains("2 file(s) out of date", output);
            // The added space is still there, so the check reported this file without rewriting
            // it.
            Assert.EndsWith(" ", File.ReadAllText(changed));

            // Without --check the same run mends both.
            Assert.Equal(0, Run(root, "make_widget_templates.py").Code);
            // A second check that exits with 0 shows that the write restored both the altered and
            // the deleted file.
            Assert.Equal(0, Run(root, "make_widget_templates.py", "--check").Code);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
