using System.Text.RegularExpressions;

namespace ContentCheck.Rules;

/// <summary>
/// Every sound and track the game names is shipped: the names the code plays (a literal handed to
/// <c>PlaySound</c>, or a constant named for a sound or voice) and the clip of every audio source and
/// playlist entry in the templates and scenes. A missing clip plays as silence, so nothing else
/// would notice.
/// </summary>
public sealed partial class SoundRules : IContentRule
{
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    [GeneratedRegex(@"PlaySound(?:FullPath)?\(\s*""([^""]+)""|const string \w*(?:Sound|Voice)\w* = ""([^""]+)""")]
    private static partial Regex CodeName();

    [GeneratedRegex(@"""clipPath""\s*:\s*""([^""]+)""")]
    private static partial Regex ClipPath();

    public void Check(ContentSet content, Report report)
    {
        foreach (var (path, where) in CodeSounds().Concat(ContentClips(content)).Distinct())
        {
            if (!content.Exists(path, Extensions))
                report.Add("MissingSound", where, $"names the clip \"{path}\", which is not shipped");
        }
    }

    // A bare name is a sound; a name with a folder is a full path. A constant ending in "/" is a root.
    private static IEnumerable<(string Path, string Where)> CodeSounds()
    {
        foreach (var (where, text) in ContentChecker.GameSources())
        {
            foreach (Match m in CodeName().Matches(text))
            {
                string name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                if (name.EndsWith('/'))
                    continue;
                yield return (name.Contains('/') ? name : AudioManager.SoundRoot + name, where);
            }
        }
    }

    private static IEnumerable<(string Path, string Where)> ContentClips(ContentSet content)
    {
        foreach (var folder in new[] { "Prefabs", "Scenes" })
        {
            foreach (var path in content.Files(folder, ".json"))
            {
                foreach (Match m in ClipPath().Matches(File.ReadAllText(Path.Combine(content.Root, path + ".json"))))
                    yield return (m.Groups[1].Value, path + ".json");
            }
        }
    }
}
