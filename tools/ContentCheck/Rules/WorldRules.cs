using System.Text.RegularExpressions;

namespace ContentCheck.Rules;

/// <summary>
/// Every stage scene's drawn world loads through the game's own reader: the world file its "StageWorld" names
/// is shipped (under the stage's own name, which the start-up check reads) and well formed, its floor texture is
/// shipped and at most 4096 a side, its floor a bounded number of tiles, and nothing overhead hangs low enough to hide in a
/// hero's way (an occluder starts at 2.5 units) nor does a flat mark stand up from the ground. Where solid scenery
/// stands against the walkable cells is checked with the baked stages by the generator's tests.
/// </summary>
public sealed partial class WorldRules : IContentRule
{
    public const float OverheadFrom = 2.5f, FlatUpTo = 0.12f;

    [GeneratedRegex(@"""type""\s*:\s*""StageWorld""\s*,\s*""fields""\s*:\s*\{\s*""world""\s*:\s*""([^""]+)""")]
    private static partial Regex WorldField();

    public void Check(ContentSet content, Report report)
    {
        foreach (int stage in ContentSet.Stages)
        {
            string scene = $"Scenes/Stage{stage}.scene.json";
            var full = Path.Combine(content.Root, scene);
            if (!File.Exists(full))
                continue;
            var match = WorldField().Match(File.ReadAllText(full));
            if (!match.Success)
            {
                report.Add("NoWorld", scene, "has no StageWorld naming its drawn world");
                continue;
            }
            string path = match.Groups[1].Value;
            // The start-up check reads the world by the stage's own name.
            if (path != StageWorld.PathOf(stage))
                report.Add("WorldNotChecked", scene, $"names the world \"{path}\", the start-up check reads \"{StageWorld.PathOf(stage)}\"");
            if (!content.Exists(path, ".txt"))
            {
                report.Add("MissingWorld", scene, $"names the world \"{path}\", which is not shipped");
                continue;
            }
            WorldFile world;
            try
            {
                world = WorldFile.Parse(File.ReadAllText(Path.Combine(content.Root, path + ".txt")), path);
            }
            catch (InvalidDataException ex)
            {
                report.Add("BadWorld", path + ".txt", ex.Message);
                continue;
            }
            if (world.Ground is not { } floor)
                report.Add("BadWorld", path + ".txt", "has no floor");
            else if (!content.Exists(floor.Texture, ".png"))
                report.Add("MissingWorld", path + ".txt", $"lays its floor with \"{floor.Texture}\", which is not shipped");
            else if (StageWorld.Fault(path, out _) is { } fault)
                report.Add("BadWorld", path + ".txt", fault);
            foreach (var o in world.Objects)
            {
                foreach (var p in o.Pieces)
                {
                    float bottom = p.Centre.Y - p.Size.Y / 2, top = p.Centre.Y + p.Size.Y / 2;
                    if (o.Kind == WorldFile.Kind.Occluder && bottom < OverheadFrom)
                        report.Add("LowOccluder", path + ".txt", $"{o.Name} hangs down to {bottom:0.##}, in a hero's way");
                    if (o.Kind == WorldFile.Kind.Flat && top > FlatUpTo)
                        report.Add("RaisedMark", path + ".txt", $"{o.Name} stands {top:0.##} above the ground");
                }
                if (o.Kind is WorldFile.Kind.Solid or WorldFile.Kind.Occluder && o.Fade is null)
                    report.Add("NoFadeBox", path + ".txt", $"{o.Name} can hide a hero but has no fade box");
            }
        }
    }
}
