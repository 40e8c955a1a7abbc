/*
 * Checks the shipped hero templates, first as JSON text and then as a live hero in a HeroWorld.
 * The text check blanks out what may differ between heroes and compares the rest; the animator
 * check makes sure that states, clips and events looked up by name exist.
 */
using System.Text.Json.Nodes;

namespace Korvandel.Tests.units;

public class HeroTemplateTests
{
    private static string TemplateText(int n) =>
        File.ReadAllText(Path.Combine(Resources.DefaultRoot, "Prefabs", "LoadCharacter", n + ".template.json"));

    /// <summary>
    /// Follows the path one child name at a time and reads the colour of the first component there;
    /// a missing name makes First throw.
    /// </summary>
    private static string ColorOf(JsonNode template, string path)
    {
        JsonNode node = template;
        foreach (var name in path.Split('/'))
            node = node["children"]!.AsArray().First(c => (string)c!["name"]! == name)!;
        return (string)node["components"]![0]!["fields"]!["color"]!;
    }

    [Fact]
    public void TheFourHeroesAreOneModelInFourTints()
    {
        var tints = new HashSet<string>();
        string? shape = null;
        for (int n = 1; n <= 4; n++)
        {
            var text = TemplateText(n);
            var json = JsonNode.Parse(text)!;
            string body = ColorOf(json, "Model/Body"), cap = ColorOf(json, "Model/Cap");
            Assert.True(tints.Add(body), $"hero {n} shares its tint");
            // Both colours and the quoted hero name become fixed words, so any other difference
            // from hero 1's text fails.
            var normalised = text.Replace(body, "TINT").Replace(cap, "DARK").Replace("\"Hero" + n + "\"", "\"Hero\"");
            shape ??= normalised;
            Assert.Equal(shape, normalised);
        }
    }

    [Fact]
    public void TheAnimatorHasAStateForEveryTagAndTheSwingClip()
    {
        using var world = new HeroWorld();
        var hero = HeroWorld.Hero(1);
        var animator = hero.animator!;
        // A tag needs both a transition with its number and an existing target state.
        foreach (var tag in Enum.GetValues<CharacterAnimationTag>())
            Assert.Contains(animator.transitions, t => t.parameter == "AnimationTag" && t.value == (int)tag && animator.GetState(t.state) != null);
        Assert.NotNull(animator.GetState("Beihuazhishu"));
        Assert.NotNull(animator.GetState("Beihuazhishu_Cancel"));
        Assert.Contains(animator.Clips, c => c.Clip == CharacterAnimationControler.AttackClipName);
        Assert.Contains(animator.GetState("Build")!.events, e => e.name == AnimationEventRecver.BuildKnockedEvent);
    }
}
