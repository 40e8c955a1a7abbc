using System.Text;
using GenKit;
using StageBaker;

namespace WorldGen;

/// <summary>Every stage's world file and ground texture, made from the stage's layout as the baker bakes it.</summary>
public static class WorldCatalog
{
    public const string WorldFolder = "World", GroundFolder = "World/Ground";

    /// <summary>A world file may not exceed this: the scenery is a few thousand short lines (about 60 KiB once packed by git).</summary>
    public const int MaxWorldBytes = 300 * 1024;

    public static string WorldPath(int stage) => $"{WorldFolder}/Stage{stage}";
    public static string GroundPath(int stage) => $"{GroundFolder}/Stage{stage}";

    private static readonly Lazy<(StageLayout Layout, BakedStage Baked)[]> s_stages = new(() =>
    {
        var root = RepositoryRoot.Find(Directory.GetCurrentDirectory());
        var stages = new (StageLayout, BakedStage)[Stages.Count];
        // One after another: the bake checks its mesh through the game's own (single) map helper.
        for (int i = 0; i < stages.Length; i++)
        {
            var path = StageFiles.LayoutPath(root, i + 1);
            var layout = StageLayout.Parse(File.ReadAllText(path), Path.GetFileName(path));
            stages[i] = (layout, StageBake.Bake(layout));
        }
        return stages;
    });

    /// <summary>The world file of one stage.</summary>
    public static string World(int stage)
    {
        var (layout, baked) = s_stages.Value[stage - 1];
        return StageScenery.Build(stage, layout, baked);
    }

    public static GeneratedFiles Worlds()
    {
        var files = new GeneratedFiles(".txt", WorldFolder);
        foreach (int n in Stages.All)
        {
            var bytes = new UTF8Encoding(false).GetBytes(World(n));
            if (bytes.Length > MaxWorldBytes)
                throw new ArgumentException($"{WorldPath(n)} is {bytes.Length / 1024} KiB, above {MaxWorldBytes / 1024} KiB: place less scenery");
            files.Add(WorldPath(n), bytes);
        }
        return files;
    }

    public static GeneratedFiles Textures()
    {
        var files = new GeneratedFiles(".png", GroundFolder);
        foreach (int n in Stages.All)
        {
            var rgba = GroundTexture.Draw(WorldStyle.Of(n));
            files.Add(GroundPath(n), ArtGen.PngEncoder.Encode(GroundTexture.Size, GroundTexture.Size, rgba));
        }
        return files;
    }
}
