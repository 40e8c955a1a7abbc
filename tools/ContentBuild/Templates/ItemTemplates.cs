/*
 * Builds three fixed templates as JSON trees and returns them as generated files. Files calls one
 * public method per template; these use the small private helpers to make components, sprites and
 * references, and ModelKit for the solid parts and clips. The two simpler objects start their
 * single looping clip themselves through playOnEnable, while the upgrade box leaves the choice
 * between two clips to an animator. Clip paths are relative to the object that holds the clip
 * player, and Ref paths to the template's root, so a renamed part must be renamed in both.
 */
using System.Text.Json.Nodes;
using static ContentBuild.Templates.ModelKit;

namespace ContentBuild.Templates;

/// <summary>
/// The ground item "Prefabs/Items/ItemGround" (its icon and quality frame bob over a faint ring)
/// and the two markers over buildings: the assistant's auto-build marker
/// "Prefabs/LoadBuilding/Build_Auto" (a turning cog) and the upgrade box
/// "Prefabs/LoadBuilding/Building_Shengji" (a crate that bobs while the upgrade runs and opens when it is done).
/// </summary>
public sealed class ItemTemplates : IContentSource
{
    /// <summary>The frames of qualities 1 to 5.</summary>
    public static readonly string[] QualityFrames = Enumerable.Range(1, 5).Select(q => $"UI/UIIcon/QualityFrame{q}").ToArray();

    /// <summary>
    /// The output paths are relative and the root folder is not used, as nothing is read from disk.
    /// </summary>
    public IEnumerable<GeneratedFile> Files(string root)
    {
        yield return new GeneratedFile(Path.Combine("content", "Prefabs", "Items", "ItemGround.template.json"), Write(GroundItem()));
        yield return new GeneratedFile(Path.Combine("content", "Prefabs", "LoadBuilding", "Build_Auto.template.json"), Write(AutoBuildMarker()));
        yield return new GeneratedFile(Path.Combine("content", "Prefabs", "LoadBuilding", "Building_Shengji.template.json"), Write(UpgradeBox()));
    }

    /// <summary>
    /// A new node per call, since a JsonNode cannot be added to two parents.
    /// </summary>
    private static JsonObject Ref(string path) => new() { ["ref"] = path };

    /// <summary>
    /// Names a file of the game's content, where Ref names an object inside the template.
    /// </summary>
    private static JsonObject Asset(string path) => new() { ["asset"] = path };

    /// <summary>
    /// Leaves "fields" out when none are given, as for the audio sources, so code that later writes
    /// into "fields" must have passed some.
    /// </summary>
    private static JsonObject Component(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields != null)
            c["fields"] = fields;
        return c;
    }

    /// <summary>
    /// A square sprite, raised by y over its parent's origin.
    /// </summary>
    private static JsonObject Sprite(string name, double y, double size, string sprite) => new()
    {
        ["name"] = name,
        ["position"] = Numbers(0, y, 0),
        ["components"] = new JsonArray(Component("Engine.SpriteRenderer", new JsonObject
        {
            ["sprite"] = sprite,
            ["size"] = Numbers(size, size),
        })),
    };

    /// <summary>
    /// Always has "fields", which is why callers can set playOnEnable on the result without a null
    /// check.
    /// </summary>
    private static JsonObject Player(params Clip[] clips) => Component("Engine.ClipPlayer", new JsonObject
    {
        ["clips"] = new JsonArray(clips.Select(c => (JsonNode)ClipJson(c)).ToArray()),
    });

    public static JsonObject GroundItem()
    {
        // The empty path is the "Float" object holding the player, so icon and frame rise 0.15
        // together while the ring, a sibling of Float, stays on the ground.
        var bob = new Clip("ItemGround/Bob", 1.6, true,
            [Keys("", "LocalPosition", (0, [0, 0, 0]), (0.8, [0, 0.15, 0]), (1.6, [0, 0, 0]))]);
        var player = Player(bob);
        // Uses the clip's own name, so the player cannot be told to start a clip it does not hold.
        player["fields"]!["playOnEnable"] = bob.Name;
        // The frame sits a little above the icon, so a camera from above draws it over the icon's edges.
        var floating = new JsonObject
        {
            ["name"] = "Float",
            ["components"] = new JsonArray(player),
            ["children"] = new JsonArray(Sprite("Icon", 0.8, 0.8, "UI/UIIcon/Blank"), Sprite("Quality", 0.82, 1.0, QualityFrames[0])),
        };
        // The icon starts blank and the frame starts as quality 1. The list of frames is in
        // quality order from index 0, so quality 3 is at index 2.
        return new JsonObject
        {
            ["name"] = "ItemGround",
            ["components"] = new JsonArray(
                Component("BaseObject", new JsonObject { ["canBeAttacked"] = false }),
                Component("Item", new JsonObject
                {
                    ["icon"] = Ref("Float/Icon"),
                    ["iconQuality"] = Ref("Float/Quality"),
                    ["listQualityIcon"] = new JsonArray(QualityFrames.Select(f => (JsonNode)JsonValue.Create(f)!).ToArray()),
                })),
            ["children"] = new JsonArray(
                Shape("Ring", "Cylinder", "#fff3b0", [0, 0.02, 0], [0.9, 0.02, 0.9]).ToJson(),
                floating),
        };
    }

    public static JsonObject AutoBuildMarker()
    {
        // The wheel is turned 90 degrees about x to stand upright; the teeth sit 0.34 from the
        // centre in the same upright plane.
        var cog = Pivot("Cog", [0, 2.4, 0]).With(
            Shape("Wheel", "Cylinder", "#f0c040", [0, 0, 0], [0.6, 0.08, 0.6], [90, 0, 0]),
            Shape("Hub", "Sphere", "#8a6a20", [0, 0, 0], [0.25, 0.25, 0.25]),
            Shape("Tooth1", "Box", "#f0c040", [0, 0.34, 0], [0.12, 0.14, 0.1]),
            Shape("Tooth2", "Box", "#f0c040", [0, -0.34, 0], [0.12, 0.14, 0.1]),
            Shape("Tooth3", "Box", "#f0c040", [0.34, 0, 0], [0.14, 0.12, 0.1]),
            Shape("Tooth4", "Box", "#f0c040", [-0.34, 0, 0], [0.14, 0.12, 0.1]));
        // The player is on the template's root, so the track names "Cog". The last key of 360 is
        // the same pose as 0, which makes the loop run on without a jump.
        var turn = new Clip("Build_Auto/Turn", 2.0, true,
            [Keys("Cog", "LocalEulerAngles", (0, [0, 0, 0]), (1.0, [0, 180, 0]), (2.0, [0, 360, 0]))]);
        var player = Player(turn);
        player["fields"]!["playOnEnable"] = turn.Name;
        return new JsonObject
        {
            ["name"] = "Build_Auto",
            ["components"] = new JsonArray(
                Component("BuildAuto", new JsonObject { ["audio1"] = Asset("Audio/Sounds/BuildAuto") }),
                Component("Engine.AudioSource"),
                player),
            ["children"] = new JsonArray(cog.ToJson()),
        };
    }

    public static JsonObject UpgradeBox()
    {
        // The lid's pivot is at the crate's back edge and the board is centred 0.3 in front of it,
        // so turning the pivot opens the lid like a hinge. The arrow's top is at 0.2, just under
        // the crate's top at 0.225, so it starts hidden inside.
        var box = Pivot("Box", [0, 2.3, 0]).With(
            Shape("Crate", "Box", "#b07a3a", [0, 0, 0], [0.6, 0.45, 0.6]),
            Shape("Band", "Box", "#e0c060", [0, 0, 0], [0.62, 0.1, 0.62]),
            Pivot("Lid", [0, 0.25, -0.3]).With(Shape("Board", "Box", "#c98f48", [0, 0, 0.3], [0.64, 0.08, 0.64])),
            Shape("Arrow", "Box", "#7ff06a", [0, 0.05, 0], [0.12, 0.3, 0.12]));
        // Here the empty path is the box itself, so the keys repeat its height of 2.3 and bob up
        // to 2.45. The lid and arrow have constant tracks to put back what the Done clip moves.
        var working = new Clip("Building_Shengji/Working", 1.2, true,
        [
            Keys("", "LocalPosition", (0, [0, 2.3, 0]), (0.6, [0, 2.45, 0]), (1.2, [0, 2.3, 0])),
            Keys("Lid", "LocalEulerAngles", (0, [0, 0, 0]), (1.2, [0, 0, 0])),
            Keys("Arrow", "LocalPosition", (0, [0, 0.05, 0]), (1.2, [0, 0.05, 0])),
        ]);
        // Settles the box at 2.3, wherever the bob had left it, swings the lid up and back by 110
        // degrees and lifts the arrow from 0.05 to 0.75, out of the crate. It does not loop, so
        // the box stays open.
        var done = new Clip("Building_Shengji/Done", 0.6, false,
        [
            Keys("", "LocalPosition", (0, [0, 2.3, 0]), (0.6, [0, 2.3, 0])),
            Keys("Lid", "LocalEulerAngles", (0, [0, 0, 0]), (0.6, [-110, 0, 0])),
            Keys("Arrow", "LocalPosition", (0, [0, 0.05, 0]), (0.6, [0, 0.75, 0])),
        ]);
        var model = box.ToJson();
        // State 0 plays Working, which is also the default, and state 1 plays Done. The loop flags
        // are written out here and must agree with those given to the clips above.
        model["components"] = new JsonArray(
            Component("Engine.Animator", new JsonObject
            {
                ["states"] = new JsonArray(
                    new JsonObject { ["name"] = "Working", ["clip"] = working.Name, ["length"] = working.Length, ["loop"] = true },
                    new JsonObject { ["name"] = "Done", ["clip"] = done.Name, ["length"] = done.Length, ["loop"] = false }),
                ["transitions"] = new JsonArray(
                    new JsonObject { ["parameter"] = "State", ["value"] = 0, ["state"] = "Working" },
                    new JsonObject { ["parameter"] = "State", ["value"] = 1, ["state"] = "Done" }),
                ["defaultState"] = "Working",
            }),
            Player(working, done));
        // The animator is on the child "Box", so shengjiBox refers to that name, while the sounds
        // and their source stay on the root.
        return new JsonObject
        {
            ["name"] = "Building_Shengji",
            ["components"] = new JsonArray(
                Component("BuildingShengji", new JsonObject
                {
                    ["shengjiBox"] = Ref("Box"),
                    ["audio1"] = Asset("Audio/Sounds/ShengjiStart"),
                    ["audio2"] = Asset("Audio/Sounds/ShengjiDone"),
                    ["audio3"] = Asset("Audio/Sounds/ShengjiChime"),
                }),
                Component("Engine.AudioSource")),
            ["children"] = new JsonArray(model),
        };
    }
}
