/*
 * Builds two kinds of template from the same recipe files: projectiles, and the particle effects
 * they name as their impact. Each recipe becomes a JSON tree whose name is also its file name, and
 * the trees are yielded one at a time as text. The particle nodes themselves come from
 * TowerParts.Effect, and this code then adjusts the returned nodes in place. References are paths
 * of node names, so "Body" and "Body/Trail" must match the names given to those nodes.
 */
using System.Text.Json.Nodes;

namespace ContentBuild;

/// <summary>
/// Projectile templates ("Prefabs/FlyTools/&lt;name&gt;") and their impact effects
/// ("Prefabs/Particles/&lt;name&gt;") made from primitives and particles, from the recipes in
/// "FlyTools/*.json". A projectile gets its logic transform, attributes whose base move speed is
/// its step per logic frame, its class with the drawn body "Body" (and a trail for the kinds
/// that leave one) and its impact effect; an effect is a burst of sparks that goes back to the
/// pool when it has played.
/// </summary>
public sealed class FlyToolTemplates : IContentSource
{
    public static string RecipeFolder(string root) => Path.Combine(root, "tools", "ContentBuild", "FlyTools");

    public IEnumerable<GeneratedFile> Files(string root)
    {
        // One set serves both kinds, and the folder prefix keeps them apart: a projectile and an
        // effect may share a name, but two projectiles may not, even across files.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, doc) in RecipeFiles.Read(RecipeFolder(root)))
        {
            // Both lists are optional, so a file may hold projectiles, effects or both; a missing
            // list counts as empty.
            foreach (var recipe in doc?["flytools"] as JsonArray ?? [])
            {
                var template = FlyTool(recipe as JsonObject ?? throw new ContentSourceException($"{name}: a projectile is not an object"), name, out string id);
                if (!seen.Add("FlyTools/" + id))
                    throw new ContentSourceException($"{name}: projectile {id} is made twice");
                yield return new GeneratedFile(Path.Combine("content", "Prefabs", "FlyTools", id + ".template.json"), CompactJson.Write(template) + "\n");
            }
            foreach (var recipe in doc?["effects"] as JsonArray ?? [])
            {
                var template = Effect(recipe as JsonObject ?? throw new ContentSourceException($"{name}: an effect is not an object"), name, out string id);
                if (!seen.Add("Particles/" + id))
                    throw new ContentSourceException($"{name}: effect {id} is made twice");
                yield return new GeneratedFile(Path.Combine("content", "Prefabs", "Particles", id + ".template.json"), CompactJson.Write(template) + "\n");
            }
        }
    }

    private static JsonObject FlyTool(JsonObject recipe, string file, out string id)
    {
        id = Text(recipe, "name", file);
        string where = $"{file}, projectile {id}";
        string cls = Text(recipe, "class", where);
        // A whole number of thousandths, written unchanged into "moveSpeed": 250 means 0.25 per
        // logic frame. It has no default, unlike an effect's "speed", which is a decimal for its
        // sparks.
        int speed = recipe["speed"]?.GetValue<int>() ?? throw new ContentSourceException($"{where}: no \"speed\" (thousandths per logic frame)");
        if (speed <= 0)
            throw new ContentSourceException($"{where}: a speed of {speed} never arrives");

        var fields = new JsonObject { ["randerObject"] = new JsonObject { ["ref"] = "Body" } };
        if (recipe["hit"]?.GetValue<string>() is { } hit)
            fields["hitParticleId"] = "Prefabs/Particles/" + hit;
        var body = new JsonObject { ["name"] = "Body", ["children"] = Parts(recipe["body"] as JsonArray, where) };
        // The value is the trail's colour. The trail loops with no burst, and hangs under the body
        // beside the drawn parts, which is why its reference is "Body/Trail". Without the entry,
        // both node and reference are left out.
        if (recipe["trail"]?.GetValue<string>() is { } trail)
        {
            var smoke = TowerParts.Effect("Trail", trail, burst: 0, lifetime: 0.5f, speed: 0.3f, size: 0.35f, spread: 0.4f, loop: true);
            smoke["position"] = new JsonArray(0, 0, -0.3f);
            ((JsonArray)body["children"]!).Add(smoke);
            fields["tuowei"] = new JsonObject { ["ref"] = "Body/Trail" };
        }
        // Runs last, so a recipe's own fields win over the references and the impact path set
        // above.
        if (recipe["fields"] is JsonObject extra)
        {
            foreach (var (key, value) in extra)
                fields[key] = value?.DeepClone();
        }
        return new JsonObject
        {
            ["name"] = id,
            ["components"] = new JsonArray
            {
                new JsonObject { ["type"] = "BaseObject" },
                new JsonObject
                {
                    ["type"] = "CharacterState",
                    ["fields"] = new JsonObject { ["characterStateBase"] = new JsonObject { ["moveSpeed"] = new JsonObject { ["i"] = speed } } },
                },
                new JsonObject { ["type"] = cls, ["fields"] = fields },
            },
            ["children"] = new JsonArray { body },
        };
    }

    private static JsonObject Effect(JsonObject recipe, string file, out string id)
    {
        id = Text(recipe, "name", file);
        var colour = Text(recipe, "color", $"{file}, effect {id}");
        float life = recipe["lifetime"]?.GetValue<float>() ?? 0.4f;
        var sparks = TowerParts.Effect("Sparks", colour,
            burst: recipe["burst"]?.GetValue<int>() ?? 16,
            lifetime: life,
            speed: recipe["speed"]?.GetValue<float>() ?? 3f,
            size: recipe["size"]?.GetValue<float>() ?? 0.35f,
            spread: recipe["spread"]?.GetValue<float>() ?? 1f,
            loop: false);
        // The margin of 0.3 belongs to the default alone, since + binds tighter than ??: a
        // lifetime of 0.4 gives 0.7, while a given "recycle" of 1 stays 1.
        var recycle = new JsonObject { ["recycleTime"] = MathF.Round(recipe["recycle"]?.GetValue<float>() ?? life + 0.3f, 3) };
        if (recipe["follow"]?.GetValue<bool>() == true)
            recycle["isFlowToTarget"] = true;
        var components = new JsonArray { new JsonObject { ["type"] = "ParticleRecycle", ["fields"] = recycle } };
        if (recipe["sound"]?.GetValue<string>() is { } sound)
            components.Add(new JsonObject { ["type"] = "Engine.AudioSource", ["fields"] = new JsonObject { ["clipPath"] = "Audio/Sounds/" + sound } });
        var children = new JsonArray { sparks };
        if (recipe["smoke"]?.GetValue<string>() is { } smokeColour)
        {
            var smoke = TowerParts.Effect("Smoke", smokeColour, burst: 10, lifetime: 0.9f, speed: 0.8f, size: 0.9f, spread: 0.8f, loop: false);
            // Relies on the particle settings being the first component of the node that
            // TowerParts.Effect returns. The smoke starts at size 0.9 and is given an end size of
            // 1.6, so it swells as it goes.
            var fx = (JsonObject)((JsonArray)smoke["components"]!)[0]!["fields"]!;
            fx["blend"] = "Alpha";
            fx["endSize"] = 1.6f;
            children.Add(smoke);
            // Smoke lives 0.9, longer than the default sparks, so the effect must last at least
            // 1.2 or it would be recycled too early: 0.7 is raised to 1.2, and 2 stays 2. The
            // object is already in the component list, so the change shows there. The value was
            // stored as a float and has to be read back as one.
            recycle["recycleTime"] = MathF.Max(recycle["recycleTime"]!.GetValue<float>(), 1.2f);
        }
        return new JsonObject { ["name"] = id, ["components"] = components, ["children"] = children };
    }

    /// <summary>
    /// Positions and scales are copied as the recipe writes them, without the growth and rounding
    /// that BuildingTemplates applies. A missing list is an error, but an empty one gives a body
    /// with no parts.
    /// </summary>
    private static JsonArray Parts(JsonArray? parts, string where)
    {
        var list = new JsonArray();
        foreach (var node in parts ?? throw new ContentSourceException($"{where}: no \"body\" parts"))
        {
            var part = node as JsonObject ?? throw new ContentSourceException($"{where}: a part is not an object");
            var n = new JsonObject
            {
                ["name"] = Text(part, "name", where),
                ["position"] = part["position"]?.DeepClone() ?? new JsonArray(0, 0, 0),
            };
            if (part["rotation"] is JsonArray rotation)
                n["rotation"] = rotation.DeepClone();
            n["scale"] = part["scale"]?.DeepClone() ?? new JsonArray(1, 1, 1);
            n["components"] = new JsonArray
            {
                new JsonObject
                {
                    ["type"] = "Engine.MeshRenderer",
                    ["fields"] = new JsonObject { ["mesh"] = part["mesh"]?.GetValue<string>() ?? "Box", ["color"] = part["color"]?.GetValue<string>() ?? "#a0a0a0" },
                },
            };
            list.Add(n);
        }
        return list;
    }

    private static string Text(JsonObject o, string key, string where) =>
        o[key]?.GetValue<string>() ?? throw new ContentSourceException($"{where}: no \"{key}\"");
}
