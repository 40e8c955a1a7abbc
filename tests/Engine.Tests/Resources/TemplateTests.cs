/*
 * Tests how template and scene JSON turn into live objects. `Gun` has a field for each kind of
 * value a template can set: plain values, references inside the tree, lists and other assets. The
 * tests write JSON into `_content`, load it through `Engine.Resources` or the scene manager, and
 * inspect the objects that result. Values recorded in `Awake` show when components wake relative
 * to the setting of their fields.
 */
namespace Engine.Tests.Resources;

public class Gun : Behaviour
{
    public int damage;
    public float rate = 1f;
    public GameObject? firePoint;
    public Transform? head;
    public Gun? self;
    public List<Transform> nodes = new();
    public ObjectTemplate? bullet;
    public Settings? settings;
    public string label = "";
    /// <summary>
    /// Takes the value `damage` has when `Awake` runs: 12 if the fields were set first, 0 if they
    /// came later, and -1 if it did not run.
    /// </summary>
    [NotCopied] public int awakeDamage = -1;
    /// <summary>
    /// Static and not reset here, so the exact counts asserted below hold as long as no other test
    /// wakes a `Bullet` first.
    /// </summary>
    public static int BulletsAwake;

    protected override void Awake() => awakeDamage = damage;
}

public class Bullet : Behaviour
{
    protected override void Awake() => Gun.BulletsAwake++;
}

public class TemplateTests : IDisposable
{
    private readonly ContentFolder _content = new();

    /// <summary>
    /// The template names this layer, so it must be defined before one is loaded. The field
    /// initializer has already created the host by then.
    /// </summary>
    public TemplateTests() => Layers.Define(8, "Enemy"); // a layer the game names

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// A `ref` is a path from the template's root, and an empty one means the root itself. The
    /// field's type decides whether it yields the object, its transform or a component.
    /// </summary>
    private const string Tower = """
        {
          "name": "Tower", "layer": "Enemy", "position": [1, 0, 2], "rotation": [0, 90, 0],
          "components": [
            { "type": "Gun", "fields": {
                "damage": 12, "firePoint": { "ref": "Head/Fire" }, "head": { "ref": "Head" }, "self": { "ref": "" },
                "nodes": [ { "ref": "Head" }, { "ref": "Head/Fire" } ],
                "bullet": { "asset": "Prefabs/Bullet" }, "settings": { "asset": "Data/GameSetting" }, "label": "塔" } }
          ],
          "children": [
            { "name": "Head", "position": [0, 2, 0], "children": [ { "name": "Fire", "active": false } ] }
          ]
        }
        """;

    [Fact]
    public void InstantiateBuildsTreeSetsFieldsAndWakesInsideTheCall()
    {
        _content.Write("Prefabs/Tower.template.json", Tower);
        // Names the component by its full type name, while the tower uses the short `Gun`; both
        // forms must resolve.
        _content.Write("Prefabs/Bullet.template.json", """{ "name": "Bullet", "components": [ { "type": "Engine.Tests.Resources.Bullet" } ] }""");
        _content.Write("Data/GameSetting.asset.json", """{ "startGold": 7 }""");
        var parent = new GameObject("Items");
        var template = Engine.Resources.Load<ObjectTemplate>("Prefabs/Tower")!;

        var a = template.Instantiate(parent.Transform);
        var gun = a.GetComponent<Gun>()!;
        Assert.Equal("Tower", a.Name);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal(Layers.NameToLayer("Enemy"), a.Layer);
        Assert.Equal(12, gun.awakeDamage); // fields were set before Awake
        Assert.Equal(1f, gun.rate);
        Assert.Equal("塔", gun.label);
        var head = a.Transform.Find("Head")!;
        Assert.Same(head, gun.head);
        Assert.Same(head.Find("Fire")!.GameObject, gun.firePoint);
        Assert.False(gun.firePoint!.ActiveSelf);
        Assert.Same(gun, gun.self);
        Assert.Equal([head, head.GetChild(0)], gun.nodes);
        Assert.Equal(7, gun.settings!.startGold);
        // An asset reference yields the shared, cached template and not an instance of it.
        Assert.Same(Engine.Resources.Load<ObjectTemplate>("Prefabs/Bullet"), gun.bullet);
        Assert.True(System.Numerics.Vector3.Distance(new(1, 2, 2), head.Position) < 1e-4f); // up is not turned by yaw

        var b = EngineObject.Instantiate(template);
        // Each instance needs its own list, or a change to one tower's nodes would show in the
        // other.
        Assert.NotSame(gun.nodes, b.GetComponent<Gun>()!.nodes);
        // Two towers exist by now, yet holding a bullet template has woken no bullet; that takes
        // an explicit `Instantiate`.
        Assert.Equal(0, Gun.BulletsAwake);
        gun.bullet!.Instantiate();
        Assert.Equal(1, Gun.BulletsAwake);
    }

    [Theory]
    [InlineData("""{ "name": "X", "components": [ { "type": "NoSuchComponent" } ] }""", "unknown component type \"NoSuchComponent\"")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Gun", "fields": { "dmg": 1 } } ] }""", "unknown field \"dmg\"")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Gun", "fields": { "head": { "ref": "Nope" } } } ] }""", "no object at \"Nope\"")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Gun", "fields": { "self": { "ref": "C" } } } ], "children": [ { "name": "C" } ] }""", "has no Gun")]
    [InlineData("""{ "name": "X", "colour": 1 }""", "unknown member \"colour\"")]
    [InlineData("""{ "active": true }""", "\"name\" is missing")]
    public void BrokenTemplateAnswersNoneAndNamesTheFault(string json, string fragment)
    {
        _content.Write("Prefabs/Broken.template.json", json);
        using var log = Log.Capture(quiet: true);
        // The fault must surface on loading, before anything is instantiated. In the `has no Gun`
        // case the child C exists but lacks the component the field's type asks for.
        Assert.Null(Engine.Resources.Load<ObjectTemplate>("Prefabs/Broken"));
        Assert.True(log.HasError(fragment), string.Join("\n", log.Entries));
    }

    [Fact]
    public void SceneFileLoadsByName()
    {
        _content.Write("Scenes/Stage1.scene.json", """
            { "objects": [ { "name": "Physis", "children": [ { "name": "0" } ] }, { "name": "Canvas", "active": false } ] }
            """);
        // A scene is known by its file name, without the `Scenes` folder or the `.scene.json`
        // ending.
        Assert.True(SceneManager.Exists("Stage1"));
        _content.Host.LoadScene("Stage1");
        Assert.Equal("Stage1", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Physis/0"));
        // `Canvas` is in the file but inactive, and `Find` passes over inactive objects.
        Assert.Null(GameObject.Find("Canvas"));
    }
}
