/*
 * Reads template and scene files into trees of TemplateNode and builds live objects from them.
 * TemplateParser works in two passes: it reads the nodes while noting each reference, then looks
 * the references up once the tree is complete. TemplateBuilder also takes two passes: it creates
 * every object and component of a tree, then sets the fields, and activates the root last.
 * Building only reads the nodes, so one parsed tree serves any number of instances. The field and
 * asset queries walk the same nodes without creating objects.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A scene-object tree read from a ".template.json" file (format in content/README.md). Instantiating
/// builds the tree, sets component fields, then activates it so that it wakes inside the call.
/// </summary>
public sealed class ObjectTemplate
{
    internal readonly TemplateNode root;

    private ObjectTemplate(string path, TemplateNode root)
    {
        Path = path;
        this.root = root;
    }

    public string Path { get; }

    /// <summary>The root object's name, which every instance keeps.</summary>
    public string Name => root.Name;

    public GameObject Instantiate(Transform? parent = null) => TemplateBuilder.Build(root, parent);

    /// <summary>
    /// The value every object of the template gives <paramref name="field"/> of a component of type
    /// <paramref name="component"/> (or one derived from it), with where it is set ("Object/Child
    /// Component.field"), in file order; nothing is instantiated.
    /// </summary>
    public IEnumerable<(object? Value, string Where)> FieldValues(Type component, string field) =>
        TemplateFieldValues.Of([root], component, field);

    /// <summary>Reads a template; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static ObjectTemplate Parse(string path, byte[] json)
    {
        // The document is disposed on return, so the nodes must hold finished values and strings,
        // not JsonElements that point into it.
        using var doc = JsonDocument.Parse(json, DocumentOptions);
        return new ObjectTemplate(path, TemplateParser.ParseTree(doc.RootElement, path));
    }

    /// <summary>
    /// JsonDocument does not take serializer options, so the tolerance for comments and trailing
    /// commas in EngineJson.Options is repeated here; keep the two alike. Scenes are parsed with
    /// these too.
    /// </summary>
    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}

/// <summary>A ".scene.json" file: root objects in the template format.</summary>
public sealed class SceneFile
{
    private readonly TemplateNode[] _roots;

    private SceneFile(TemplateNode[] roots) => _roots = roots;

    public int RootCount => _roots.Length;

    /// <summary>
    /// Every asset the scene's objects name ({"asset": path} fields), with the type the field takes
    /// and where it is named ("Object/Child Component.field"), in file order.
    /// </summary>
    public IEnumerable<(string Path, Type Type, string Where)> AssetReferences()
    {
        var found = new List<(string, Type, string)>();
        foreach (var node in _roots) Collect(node, node.Name, found);
        return found;
    }

    /// <summary>
    /// Lists a node's own components before its children, depth first, extending the path by "/"
    /// and the child's name on the way down. An asset list gives one entry per path, typed by its
    /// element; null items are left out.
    /// </summary>
    private static void Collect(TemplateNode node, string where, List<(string, Type, string)> found)
    {
        foreach (var c in node.Components)
        {
            foreach (var f in c.Fields)
            {
                if (f.Kind is not (FieldKind.Asset or FieldKind.AssetList) || f.Assets is null) continue;
                var type = f.Kind == FieldKind.Asset ? f.Field.FieldType : f.ElementType ?? typeof(object);
                foreach (var path in f.Assets)
                    if (path is not null) found.Add((path, type, $"{where} {c.Type.Name}.{f.Field.Name}"));
            }
        }
        foreach (var child in node.Children) Collect(child, where + "/" + child.Name, found);
    }

    /// <summary>As <see cref="ObjectTemplate.FieldValues"/>, over every root object of the scene.</summary>
    public IEnumerable<(object? Value, string Where)> FieldValues(Type component, string field) =>
        TemplateFieldValues.Of(_roots, component, field);

    /// <summary>
    /// Each root is built and activated before the next one is created, in file order, so code that
    /// runs as one root activates cannot count on later roots being there.
    /// </summary>
    internal void Build()
    {
        foreach (var node in _roots) TemplateBuilder.Build(node, null);
    }

    /// <summary>
    /// An object without members gives a scene with no roots. Any member other than an "objects"
    /// array is refused.
    /// </summary>
    public static SceneFile Parse(string path, byte[] json)
    {
        using var doc = JsonDocument.Parse(json, ObjectTemplate.DocumentOptions);
        var el = doc.RootElement;
        if (el.ValueKind != JsonValueKind.Object) throw new FormatException($"{path}: a scene is an object with \"objects\"");
        var roots = new List<TemplateNode>();
        foreach (var p in el.EnumerateObject())
        {
            if (p.Name != "objects" || p.Value.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{path}: unknown member \"{p.Name}\"");
            var i = 0;
            // Each root is parsed as a tree of its own, so a "ref" path reaches only objects under
            // the same root. The index in the text, as in "objects[2]", tells error messages which
            // root is meant.
            foreach (var o in p.Value.EnumerateArray()) roots.Add(TemplateParser.ParseTree(o, $"{path} objects[{i++}]"));
        }
        return new SceneFile(roots.ToArray());
    }
}

/// <summary>
/// Answers the FieldValues queries of templates and scenes from the parsed nodes. Only values
/// written in the file are found: a field left at its class default gives no entry, and neither do
/// references and assets, which are stored under other kinds.
/// </summary>
internal static class TemplateFieldValues
{
    public static List<(object? Value, string Where)> Of(IEnumerable<TemplateNode> roots, Type component, string field)
    {
        var found = new List<(object?, string)>();
        foreach (var node in roots) Collect(node, node.Name, component, field, found);
        return found;
    }

    private static void Collect(TemplateNode node, string where, Type component, string field, List<(object?, string)> found)
    {
        foreach (var c in node.Components)
        {
            if (!component.IsAssignableFrom(c.Type)) continue;
            // The value handed out is the tree's own object, not a copy. Changing it would change
            // what later instances are built from.
            foreach (var f in c.Fields)
                if (f.Kind == FieldKind.Value && f.Field.Name == field) found.Add((f.Value, $"{where} {c.Type.Name}.{field}"));
        }
        foreach (var child in node.Children) Collect(child, where + "/" + child.Name, component, field, found);
    }
}

/// <summary>
/// One object of the file. The initial values are what an omitted member means: active, layer 0, at
/// its parent's origin, unrotated, at scale one. Components and Children keep file order, and the
/// builder relies on that order for components.
/// </summary>
internal sealed class TemplateNode
{
    public string Name = "";
    public bool Active = true;
    public int Layer;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public readonly List<TemplateComponent> Components = new();
    public readonly List<TemplateNode> Children = new();
}

internal sealed class TemplateComponent(Type type)
{
    public readonly Type Type = type;
    public bool Enabled = true;
    public readonly List<TemplateField> Fields = new();
}

internal enum FieldKind { Value, Ref, RefList, Asset, AssetList }

/// <summary>
/// One field set by the file; the kind decides which members are filled. Value uses Value; Ref and
/// Asset use a single slot in Refs or Assets; RefList and AssetList use one slot per item, plus
/// ElementType. A null slot stands for a null in the file.
/// </summary>
internal sealed class TemplateField(FieldInfo field, FieldKind kind)
{
    public readonly FieldInfo Field = field;
    public readonly FieldKind Kind = kind;
    public object? Value;
    public TemplateNode?[]? Refs;
    public string?[]? Assets;
    public Type? ElementType;
}

internal static class TemplateParser
{
    private static readonly HashSet<string> s_nodeMembers = ["name", "active", "layer", "position", "rotation", "scale", "components", "children"];

    /// <summary>
    /// A reference still to be looked up: Index is the slot of Field.Refs to fill, and Target the
    /// type that the named object must provide.
    /// </summary>
    private sealed record PendingRef(TemplateField Field, int Index, string Path, Type Target, string Where);

    /// <summary>
    /// References wait until the whole tree is read because a path may name an object that comes
    /// later in the file. Each must then lead to an object that has the wanted component, so a
    /// broken one fails at parse time and not at the first instantiation.
    /// </summary>
    public static TemplateNode ParseTree(JsonElement el, string where)
    {
        var pending = new List<PendingRef>();
        var root = ParseNode(el, where, pending);
        foreach (var r in pending)
        {
            var node = Locate(root, r.Path) ?? throw new FormatException($"{r.Where}: no object at \"{r.Path}\" in the template");
            // GameObject and Transform need no check, since every object has them. The transform
            // is also never among a node's components, because ComponentTypes does not resolve it.
            if (r.Target != typeof(GameObject) && r.Target != typeof(Transform) && !HasComponent(node, r.Target))
                throw new FormatException($"{r.Where}: object \"{r.Path}\" has no {r.Target.Name}");
            r.Field.Refs![r.Index] = node;
        }
        return root;
    }

    /// <summary>
    /// A component of a derived class satisfies a field of its base type.
    /// </summary>
    private static bool HasComponent(TemplateNode node, Type type)
    {
        foreach (var c in node.Components)
            if (type.IsAssignableFrom(c.Type)) return true;
        return false;
    }

    /// <summary>
    /// Walks down from the root by child names; the root's own name is not part of the path. "" is
    /// the root itself, and "Body/Hand" is the child Hand of the root's child Body. Among siblings
    /// with one name the first is taken; null when a step finds nothing.
    /// </summary>
    internal static TemplateNode? Locate(TemplateNode root, string path)
    {
        if (path.Length == 0) return root;
        var node = root;
        foreach (var segment in path.Split('/'))
        {
            TemplateNode? next = null;
            foreach (var child in node.Children)
                if (child.Name == segment) { next = child; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    private static TemplateNode ParseNode(JsonElement el, string where, List<PendingRef> pending)
    {
        if (el.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: an object is expected");
        var node = new TemplateNode();
        // The name is read ahead of the loop, wherever it stands in the object, so that every
        // later error can quote it. The loop then passes over it without a case.
        if (!el.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String)
            throw new FormatException($"{where}: \"name\" is missing");
        node.Name = name.GetString()!;
        where = $"{where} \"{node.Name}\"";
        foreach (var p in el.EnumerateObject())
        {
            if (!s_nodeMembers.Contains(p.Name)) throw new FormatException($"{where}: unknown member \"{p.Name}\"");
            var v = p.Value;
            switch (p.Name)
            {
                case "active": node.Active = v.GetBoolean(); break;
                case "layer": node.Layer = ParseLayer(v, where); break;
                case "position": node.Position = Read<Vector3>(v, where + " position"); break;
                case "rotation": node.Rotation = Read<Vector3>(v, where + " rotation"); break;
                case "scale": node.Scale = Read<Vector3>(v, where + " scale"); break;
                case "components":
                    foreach (var c in v.EnumerateArray()) node.Components.Add(ParseComponent(c, where, pending));
                    break;
                case "children":
                    var i = 0;
                    foreach (var c in v.EnumerateArray()) node.Children.Add(ParseNode(c, $"{where} children[{i++}]", pending));
                    break;
            }
        }
        return node;
    }

    /// <summary>
    /// A number is taken as the layer itself; a name goes through Layers.NameToLayer, where a
    /// negative result means it is unknown.
    /// </summary>
    private static int ParseLayer(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.Number) return v.GetInt32();
        var layer = Layers.NameToLayer(v.GetString() ?? "");
        return layer >= 0 ? layer : throw new FormatException($"{where}: unknown layer \"{v.GetString()}\"");
    }

    private static TemplateComponent ParseComponent(JsonElement el, string where, List<PendingRef> pending)
    {
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new FormatException($"{where}: a component needs a \"type\"");
        var typeName = typeEl.GetString()!;
        var type = ComponentTypes.Resolve(typeName) ?? throw new FormatException($"{where}: unknown component type \"{typeName}\"");
        where = $"{where} {typeName}";
        var comp = new TemplateComponent(type);
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type": break;
                case "enabled": comp.Enabled = p.Value.GetBoolean(); break;
                case "fields":
                    // Fields are matched by exact name against what ComponentFields lists for the
                    // class. A name outside that list is an error, so a misspelt field does not
                    // pass silently.
                    var fields = ComponentFields.Of(type);
                    foreach (var f in p.Value.EnumerateObject())
                    {
                        var info = Array.Find(fields, x => x.Name == f.Name)
                            ?? throw new FormatException($"{where}: unknown field \"{f.Name}\"");
                        comp.Fields.Add(ParseField(info, f.Value, $"{where}.{f.Name}", pending));
                    }
                    break;
                default: throw new FormatException($"{where}: unknown member \"{p.Name}\"");
            }
        }
        return comp;
    }

    private static bool IsRefType(Type t) => typeof(EngineObject).IsAssignableFrom(t);

    /// <summary>
    /// The item type of an array or of exactly List&lt;T&gt;; null for everything else, which is
    /// then never treated as a list of references or assets.
    /// </summary>
    private static Type? ElementOf(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>
    /// True only for an object whose single member is a string "asset". With a second member, as in
    /// {"asset": "a", "size": 2}, it is not an asset reference, and the field is read as a plain
    /// value.
    /// </summary>
    private static bool IsAssetRef(JsonElement v, out string? path)
    {
        path = null;
        if (v.ValueKind != JsonValueKind.Object) return false;
        var count = 0;
        foreach (var _ in v.EnumerateObject()) count++;
        if (count != 1 || !v.TryGetProperty("asset", out var a) || a.ValueKind != JsonValueKind.String) return false;
        path = a.GetString();
        return true;
    }

    /// <summary>
    /// The field's type decides first: engine objects and lists of them can only be references. For
    /// other reference types the shape of the JSON decides between an asset, an asset list and a
    /// plain value, so the asset tests must come before deserializing.
    /// </summary>
    private static TemplateField ParseField(FieldInfo info, JsonElement v, string where, List<PendingRef> pending)
    {
        var type = info.FieldType;
        var element = ElementOf(type);
        if (IsRefType(type))
        {
            var field = new TemplateField(info, FieldKind.Ref) { Refs = new TemplateNode?[1] };
            // A null in the file queues nothing and leaves the slot null, so the builder sets the
            // field to null.
            if (v.ValueKind != JsonValueKind.Null) pending.Add(new PendingRef(field, 0, RefPath(v, where), type, where));
            return field;
        }
        if (element is not null && IsRefType(element))
        {
            var items = ArrayItems(v, where);
            var field = new TemplateField(info, FieldKind.RefList) { Refs = new TemplateNode?[items.Count], ElementType = element };
            for (var i = 0; i < items.Count; i++)
                if (items[i].ValueKind != JsonValueKind.Null) pending.Add(new PendingRef(field, i, RefPath(items[i], where), element, $"{where}[{i}]"));
            return field;
        }
        if (!type.IsValueType && IsAssetRef(v, out var assetPath))
            return new TemplateField(info, FieldKind.Asset) { Assets = [assetPath] };
        // The first item alone decides that this is an asset list. After that, an item may be
        // null, which keeps its slot empty, but anything else that is not an asset reference is an
        // error. An empty array goes on to be read as a value.
        if (element is { IsValueType: false } && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() > 0 && IsAssetRef(v[0], out _))
        {
            var items = ArrayItems(v, where);
            var paths = new string?[items.Count];
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i].ValueKind == JsonValueKind.Null) continue;
                if (!IsAssetRef(items[i], out paths[i])) throw new FormatException($"{where}[{i}]: an {{\"asset\": path}} is expected");
            }
            return new TemplateField(info, FieldKind.AssetList) { Assets = paths, ElementType = element };
        }
        try
        {
            return new TemplateField(info, FieldKind.Value) { Value = v.Deserialize(type, EngineJson.Options) };
        }
        catch (JsonException ex)
        {
            // Rethrown with the object, component and field in front, which the serializer's own
            // message cannot know.
            throw new FormatException($"{where}: {ex.Message}");
        }
    }

    private static List<JsonElement> ArrayItems(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: an array is expected");
        return [.. v.EnumerateArray()];
    }

    private static string RefPath(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String)
            return r.GetString()!;
        throw new FormatException($"{where}: a {{\"ref\": path}} is expected");
    }

    private static T Read<T>(JsonElement v, string where)
    {
        try
        {
            return v.Deserialize<T>(EngineJson.Options)!;
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{where}: {ex.Message}");
        }
    }
}

internal static class TemplateBuilder
{
    /// <summary>
    /// Fields are set in a second pass, after all objects exist, because a reference may point to
    /// any object of the tree, even one created later. The map from node to object is made anew for
    /// each call, so references stay within the instance.
    /// </summary>
    public static GameObject Build(TemplateNode root, Transform? parent)
    {
        var made = new Dictionary<TemplateNode, GameObject>(ReferenceEqualityComparer.Instance);
        var go = Create(root, parent, made, isRoot: true);
        var noMap = new Dictionary<EngineObject, EngineObject>();
        foreach (var (node, obj) in made)
        {
            // Pairs node components with live ones by position, so Create must add them in node
            // order right after the transform: node.Components[0] belongs to obj.components[1].
            for (var i = 0; i < node.Components.Count; i++)
            {
                var tc = node.Components[i];
                var comp = obj.components[i + 1]; // [0] is the transform
                foreach (var f in tc.Fields) f.Field.SetValue(comp, Resolve(f, made, noMap));
            }
        }
        // Comes last so that the tree activates with its fields set. A root marked inactive in the
        // file stays inactive.
        go.SetActive(root.Active);
        return go;
    }

    /// <summary>
    /// Records each object in the map before going on to its children. Children get their own
    /// active flag at once; they are still held back by the inactive root above them.
    /// </summary>
    private static GameObject Create(TemplateNode node, Transform? parent, Dictionary<TemplateNode, GameObject> made, bool isRoot)
    {
        // The root is built inactive, so nothing wakes before the whole tree and its fields are in place.
        var go = new GameObject(node.Name, parent, !isRoot && node.Active) { Layer = node.Layer };
        made[node] = go;
        var t = go.Transform;
        t.LocalPosition = node.Position;
        t.LocalEulerAngles = node.Rotation;
        t.LocalScale = node.Scale;
        foreach (var tc in node.Components)
        {
            // Activator needs a parameterless constructor on the component class. The file's
            // "enabled" is applied to Behaviours only.
            var c = EngineRuntime.AddComponent(go, (Component)Activator.CreateInstance(tc.Type)!);
            if (c is Behaviour b) b.enabled = tc.Enabled;
        }
        foreach (var child in node.Children) Create(child, t, made, isRoot: false);
        return go;
    }

    private static object? Resolve(TemplateField f, Dictionary<TemplateNode, GameObject> made, Dictionary<EngineObject, EngineObject> noMap)
    {
        switch (f.Kind)
        {
            case FieldKind.Value:
                // The parsed value belongs to the template and serves every instance, so it goes
                // through CopyValue and is not assigned directly. The map passed along is empty.
                return ObjectCloner.CopyValue(f.Value, noMap);
            case FieldKind.Ref:
                return Target(f.Refs![0], f.Field.FieldType, made);
            case FieldKind.RefList:
            {
                var list = NewList(f.Field.FieldType, f.ElementType!, f.Refs!.Length);
                for (var i = 0; i < f.Refs.Length; i++) Put(list, i, Target(f.Refs[i], f.ElementType!, made));
                return list;
            }
            case FieldKind.Asset:
                // Assets are loaded here, on each build, and not while parsing; the type asked for
                // is the field's, or the element type for a list.
                return f.Assets![0] is { } p ? Resources.Load(p, f.Field.FieldType) : null;
            default:
            {
                var list = NewList(f.Field.FieldType, f.ElementType!, f.Assets!.Length);
                for (var i = 0; i < f.Assets.Length; i++)
                    Put(list, i, f.Assets[i] is { } ap ? Resources.Load(ap, f.ElementType!) : null);
                return list;
            }
        }
    }

    /// <summary>
    /// An array is made at its full length, but for a List&lt;T&gt; the number is only the capacity
    /// and the list starts empty. Put therefore writes by index into an array and appends to a
    /// list, and callers must go through the items in order, nulls included, to keep positions.
    /// </summary>
    private static IList NewList(Type fieldType, Type element, int n) =>
        fieldType.IsArray ? Array.CreateInstance(element, n) : (IList)Activator.CreateInstance(fieldType, n)!;

    private static void Put(IList list, int i, object? value)
    {
        if (list is Array) list[i] = value;
        else list.Add(value);
    }

    /// <summary>
    /// Turns a node into what the field holds: the object, its transform or one of its components.
    /// The lookup in the map cannot miss, because the parser resolves references only within the
    /// tree being built.
    /// </summary>
    private static object? Target(TemplateNode? node, Type type, Dictionary<TemplateNode, GameObject> made)
    {
        if (node is null) return null;
        var go = made[node];
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.Transform;
        return go.GetComponent(type);
    }
}
