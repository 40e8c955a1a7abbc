/*
 * Turns building recipes into template files, one for each number a recipe lists. Control runs
 * lazily from the recipe files through the expansion by number to the assembly of one JSON tree,
 * so a bad recipe raises its error when the enumeration reaches it, after earlier files have been
 * handed on. Parts refer to each other by name paths such as "Model/Paint", so the names given to
 * nodes and the paths in the fields must agree. Nodes taken from a recipe are copied before they
 * enter a template, because a JsonNode can have just one parent and one recipe may feed several
 * templates.
 */
using System.Text.Json.Nodes;

namespace ContentBuild;

/// <summary>
/// Building object templates ("Prefabs/LoadBuilding/&lt;n&gt;") made from primitives, from the recipes
/// in "Buildings/*.json" (one file per family). A recipe names its class and extra component fields,
/// its model parts, components of the model itself (an animator) and any extra child objects; every template gets the entity parts a building
/// needs: its logic transform, attributes, the class with its model and owner colours, a blocking
/// collider on its build cell and an audio source. A later family changes its recipe's class; a
/// tower's "tower" block adds its head, effects and animation (<see cref="TowerParts"/>).
/// </summary>
public sealed class BuildingTemplates : IContentSource
{
    /// <summary>A footprint of at most 1.9 x 1.9 units keeps the neighbouring build cells free.</summary>
    public const float MaxFootprint = 1.9f;

    /// <summary>The owner colours by player index, on the part named "Paint".</summary>
    public static readonly string[] OwnerColours = ["#d9503f", "#3f7fd9", "#4fb54f", "#e0c03a"];

    private const string PaintPart = "Paint";
    /// <summary>
    /// Goes into the collider as it stands: a recipe's "heights" stretch the model's parts but not
    /// this.
    /// </summary>
    private const float ColliderHeight = 4f;

    public static string RecipeFolder(string root) => Path.Combine(root, "tools", "ContentBuild", "Buildings");

    public IEnumerable<GeneratedFile> Files(string root)
    {
        // Kept across all recipe files, so a number used in two families is refused too. Numbers
        // are compared as text: 101 and "101" in a recipe are the same template.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, doc) in RecipeFiles.Read(RecipeFolder(root)))
        {
            var recipes = doc?["buildings"] as JsonArray ?? throw new ContentSourceException($"{name}: no \"buildings\" list");
            foreach (var recipe in recipes)
            {
                foreach (var (number, template) in Expand(recipe as JsonObject ?? throw new ContentSourceException($"{name}: a recipe is not an object"), name))
                {
                    if (!seen.Add(number))
                        throw new ContentSourceException($"{name}: template {number} is made twice");
                    var path = Path.Combine("content", "Prefabs", "LoadBuilding", number + ".template.json");
                    yield return new GeneratedFile(path, CompactJson.Write(template) + "\n");
                }
            }
        }
    }

    // One recipe gives one template per number; "heights" scales the parts marked "grow" per number.
    private static IEnumerable<(string Number, JsonObject Template)> Expand(JsonObject recipe, string file)
    {
        var numbers = recipe["numbers"] as JsonArray ?? throw new ContentSourceException($"{file}: a recipe needs \"numbers\"");
        var heights = recipe["heights"] as JsonArray;
        for (int i = 0; i < numbers.Count; i++)
        {
            string number = numbers[i]!.ToString();
            // Heights pair with numbers by position, and a number past the end of the list gets 1:
            // with three numbers and heights [1, 1.3], the third is built at 1.
            float height = heights != null && i < heights.Count ? heights[i]!.GetValue<float>() : 1f;
            yield return (number, Build(recipe, number, height, $"{file}, template {number}"));
        }
    }

    private static JsonObject Build(JsonObject recipe, string number, float height, string where)
    {
        string cls = recipe["class"]?.GetValue<string>() ?? throw new ContentSourceException($"{where}: no \"class\"");
        var parts = recipe["parts"] as JsonArray ?? throw new ContentSourceException($"{where}: no \"parts\"");
        var footprint = Floats(recipe["footprint"], [1.8f, 1.8f], where);
        // The length is tested first, so that a short list ends in this message and not in an
        // index error. The limit itself is allowed: [1.9, 1.9] passes, [2, 1.5] does not.
        if (footprint.Length != 2 || footprint[0] > MaxFootprint || footprint[1] > MaxFootprint)
            throw new ContentSourceException($"{where}: the footprint must be two sizes of at most {MaxFootprint} units");

        var model = new JsonArray();
        string? body = null;
        bool painted = false;
        foreach (var node in parts)
        {
            var part = node as JsonObject ?? throw new ContentSourceException($"{where}: a part is not an object");
            string partName = part["name"]?.GetValue<string>() ?? throw new ContentSourceException($"{where}: a part has no name");
            // The first part stands in as the body until one named "Body" turns up: Base, Body,
            // Paint gives "Body", and Base, Roof gives "Base". A "body" entry in the recipe
            // overrides both when the renderer reference is made.
            if (body == null || partName == "Body")
                body = partName;
            painted |= partName == PaintPart;
            model.Add(Part(part, partName, height, where));
        }

        var fields = new JsonObject
        {
            ["buildingModel"] = Ref("Model"),
            ["myRenderer"] = Ref("Model/" + (recipe["body"]?.GetValue<string>() ?? body)),
        };
        if (painted)
        {
            fields["hueRenderer"] = Ref("Model/" + PaintPart);
            fields["_color"] = new JsonArray(OwnerColours.Select(c => (JsonNode)JsonValue.Create(c)!).ToArray());
        }
        // Applied after the standard fields, so a recipe can replace any of them, such as
        // "myRenderer", by using the same key.
        if (recipe["fields"] is JsonObject extra)
        {
            foreach (var (key, value) in extra)
                fields[key] = value?.DeepClone();
        }

        var modelObject = new JsonObject { ["name"] = "Model", ["children"] = model };
        if (recipe["modelComponents"] is JsonArray onModel)
            modelObject["components"] = onModel.DeepClone();
        var children = new JsonArray { modelObject };
        if (recipe["children"] is JsonArray more)
        {
            foreach (var child in more)
                children.Add(child?.DeepClone());
        }

        var components = new JsonArray
        {
            Component("BaseObject", new JsonObject { ["characterMode"] = Ref("Model") }),
            Component("CharacterState", null),
            Component(cls, fields),
        };
        if (recipe["components"] is JsonArray own)
        {
            foreach (var c in own)
                components.Add(c?.DeepClone());
        }
        // These follow the recipe's own components in the list. The footprint's two sizes become x
        // and z of the collider, so the default gives a size of 1.8, 4, 1.8.
        foreach (var c in new[]
                 {
                     Component("VCollider", new JsonObject { ["isStopOther"] = true }),
                     Component("Engine.BoxCollider", new JsonObject
                     {
                         ["center"] = new JsonArray(0, 0, 0),
                         ["size"] = new JsonArray(footprint[0], ColliderHeight, footprint[1]),
                     }),
                     Component("Engine.AudioSource", null),
                 })
            components.Add(c);

        var template = new JsonObject
        {
            ["name"] = "Building" + number,
            ["components"] = components,
            ["children"] = children,
        };
        // Comes last because it is given the finished tree, components and children included. No
        // result is taken from the call, so its additions have to be made in that tree.
        if (recipe["tower"] is JsonObject tower)
            TowerParts.Apply(template, tower, cls, where);
        return template;
    }

    private static JsonObject Part(JsonObject part, string name, float height, string where)
    {
        var position = Floats(part["position"], [0, 0, 0], where);
        var scale = Floats(part["scale"], [1, 1, 1], where);
        // Height and vertical position grow together, so a part stays in proportion above the
        // ground: at height 1.3, a box with y 0.5 and scale 1 gets y 0.65 and scale 1.3. Width and
        // depth stay.
        if (part["grow"]?.GetValue<bool>() == true)
        {
            position[1] *= height;
            scale[1] *= height;
        }
        var node = new JsonObject
        {
            ["name"] = name,
            ["position"] = Array(position),
        };
        if (part["rotation"] is JsonArray rotation)
            node["rotation"] = rotation.DeepClone();
        // Set after the rotation because keys are written in the order they are added, and
        // Generated.Differences compares whole texts; another order would make the committed files
        // differ.
        node["scale"] = Array(scale);
        // The paint part comes out white whatever "color" its recipe gives.
        node["components"] = new JsonArray
        {
            Component("Engine.MeshRenderer", new JsonObject
            {
                ["mesh"] = part["mesh"]?.GetValue<string>() ?? "Box",
                ["color"] = name == PaintPart ? "#ffffff" : part["color"]?.GetValue<string>() ?? "#a0a0a0",
            }),
        };
        return node;
    }

    private static JsonObject Component(string type, JsonObject? fields)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields != null)
            c["fields"] = fields;
        return c;
    }

    private static JsonObject Ref(string path) => new() { ["ref"] = path };

    /// <summary>
    /// Rounding keeps float tails from the height products out of the files: 0.123456 is written as
    /// 0.1235.
    /// </summary>
    private static JsonArray Array(float[] values) => new(values.Select(v => (JsonNode)JsonValue.Create(MathF.Round(v, 4))!).ToArray());

    private static float[] Floats(JsonNode? node, float[] fallback, string where)
    {
        // The caller gets an array of its own, since Part multiplies entries in place and must not
        // alter a shared fallback.
        if (node == null)
            return (float[])fallback.Clone();
        if (node is not JsonArray list)
            throw new ContentSourceException($"{where}: {node} is not a list of numbers");
        return list.Select(v => v!.GetValue<float>()).ToArray();
    }
}
