using System.Text.Json.Nodes;

namespace ContentBuild.Templates;

/// <summary>
/// A small kit for unit templates built from the engine's primitives: parts (a primitive on a
/// transform, with children), keyframed clips on their rotations and positions, and the JSON of
/// the template format (content/README.md).
/// </summary>
public static class ModelKit
{
    public sealed class Part
    {
        public required string Name;
        public string? Mesh;
        public string Color = "#808080";
        public double[] Position = [0, 0, 0];
        public double[] Rotation = [0, 0, 0];
        public double[] Scale = [1, 1, 1];
        public string? Layer;
        public List<Part> Children = new();

        public Part With(params Part[] children)
        {
            Children.AddRange(children);
            return this;
        }

        public JsonObject ToJson()
        {
            var o = new JsonObject { ["name"] = Name };
            if (Layer != null)
                o["layer"] = Layer;
            if (Position.Any(v => v != 0))
                o["position"] = Numbers(Position);
            if (Rotation.Any(v => v != 0))
                o["rotation"] = Numbers(Rotation);
            if (Scale.Any(v => v != 1))
                o["scale"] = Numbers(Scale);
            if (Mesh != null)
            {
                o["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "Engine.MeshRenderer",
                    ["fields"] = new JsonObject { ["mesh"] = Mesh, ["color"] = Color },
                });
            }
            if (Children.Count > 0)
                o["children"] = new JsonArray(Children.Select(c => (JsonNode)c.ToJson()).ToArray());
            return o;
        }
    }

    /// <summary>A primitive part.</summary>
    public static Part Shape(string name, string mesh, string color, double[] position, double[] scale, double[]? rotation = null) =>
        new() { Name = name, Mesh = mesh, Color = color, Position = position, Scale = scale, Rotation = rotation ?? [0, 0, 0] };

    /// <summary>An empty pivot that carries its children (a joint to turn).</summary>
    public static Part Pivot(string name, double[] position, double[]? rotation = null) =>
        new() { Name = name, Position = position, Rotation = rotation ?? [0, 0, 0] };

    /// <summary>One track of a clip: a part's property through timed values (x, y, z).</summary>
    public sealed record Track(string Path, string Property, (double Time, double[] Value)[] Keys);

    public sealed record Clip(string Name, double Length, bool Loop, Track[] Tracks);

    /// <summary>A turn of a part swinging between angles: keys at even steps over the length, back to the first.</summary>
    public static Track Swing(string path, double length, params double[][] angles)
    {
        var keys = new List<(double, double[])>();
        for (int i = 0; i < angles.Length; i++)
            keys.Add((Math.Round(length * i / angles.Length, 4), angles[i]));
        keys.Add((length, angles[0]));
        return new Track(path, "LocalEulerAngles", keys.ToArray());
    }

    /// <summary>A track through the given keys as they are (no return to the first).</summary>
    public static Track Keys(string path, string property, params (double Time, double[] Value)[] keys) => new(path, property, keys);

    public static JsonObject ClipJson(Clip clip) => new()
    {
        ["name"] = clip.Name,
        ["length"] = clip.Length,
        ["loop"] = clip.Loop,
        ["tracks"] = new JsonArray(clip.Tracks.Select(t => (JsonNode)new JsonObject
        {
            ["path"] = t.Path,
            ["property"] = t.Property,
            ["keys"] = new JsonArray(t.Keys.Select(k => (JsonNode)new JsonObject
            {
                ["time"] = k.Time,
                ["value"] = Numbers([.. k.Value, 0]),
            }).ToArray()),
        }).ToArray()),
    };

    public static JsonArray Numbers(params double[] values) => new(values.Select(v => (JsonNode)JsonValue.Create(v)).ToArray());

    /// <summary>The template's text in the compact layout of generated files.</summary>
    public static string Write(JsonObject template) => CompactJson.Write(template) + "\n";
}

/// <summary>Clip completion: every clip poses every part any clip moves, so none keeps another's pose.</summary>
public static class ClipRest
{
    /// <summary>
    /// Adds to each clip a still track at the rest value for every (part, property) that another
    /// clip animates and this one does not.
    /// </summary>
    public static ModelKit.Clip[] Complete(ModelKit.Part model, ModelKit.Clip[] clips)
    {
        var moved = clips.SelectMany(c => c.Tracks).Select(t => (t.Path, t.Property)).Distinct().ToList();
        return clips.Select(c =>
        {
            var tracks = c.Tracks.ToList();
            foreach (var (path, property) in moved)
            {
                if (tracks.Any(t => t.Path == path && t.Property == property))
                    continue;
                var part = Find(model, path) ?? throw new ContentSourceException($"{model.Name}: no part \"{path}\"");
                var rest = property == "LocalPosition" ? part.Position : property == "LocalScale" ? part.Scale : part.Rotation;
                tracks.Add(new ModelKit.Track(path, property, [(0, rest), (c.Length, rest)]));
            }
            return c with { Tracks = tracks.ToArray() };
        }).ToArray();
    }

    /// <summary>The part at a slash path below the model ("" the model itself).</summary>
    public static ModelKit.Part? Find(ModelKit.Part model, string path)
    {
        var part = model;
        if (path.Length == 0)
            return part;
        foreach (var name in path.Split('/'))
        {
            part = part.Children.FirstOrDefault(c => c.Name == name);
            if (part == null)
                return null;
        }
        return part;
    }
}
