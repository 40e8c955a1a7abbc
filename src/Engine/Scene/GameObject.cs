namespace Engine;

/// <summary>
/// A node of the scene tree. Created active, at the root of the active scene (or under
/// <paramref name="parent"/>). Every object owns exactly one <see cref="Transform"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene scene;

    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, true)
    {
    }

    /// <summary>Copies and templates build their tree inactive, then activate it once complete.</summary>
    internal GameObject(string name, Transform? parent, bool active)
    {
        Name = name;
        activeSelf = active;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        scene = EngineRuntime.ActiveScene;
        if (parent.IsAlive())
        {
            Transform.parent = parent;
            parent.AddChild(Transform);
            scene = parent.GameObject.scene;
            activeInHierarchy = active && parent.GameObject.activeInHierarchy;
        }
        else
        {
            scene.roots.Add(this);
            activeInHierarchy = active;
        }
    }

    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            // A search by path under the parent may now find another child.
            if (Transform?.parent is { } p) p.childEdits++;
        }
    }

    private string _name = "";

    /// <summary>Layer index (see <see cref="Layers"/>); 0 is "Default".</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>False when this object or any ancestor is inactive.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    /// <summary>Name of the scene the object lives in ("DontDestroyOnLoad" for kept objects).</summary>
    public string SceneName => scene.Name;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        var parentActive = Transform.parent is null || Transform.parent.GameObject.activeInHierarchy;
        EngineRuntime.ApplyHierarchyActive(this, parentActive && value);
    }

    // What the UI's walks ask of every node, kept as the components come and go: the first rect transform, and
    // which kinds the object holds at all (UiParts), so a walk asks GetComponent only where it can answer.
    internal RectTransform? rectTransform;
    internal UiParts uiParts;

    /// <summary>The object's graphic when it holds one alone (most UI nodes): the UI's listing reads it without
    /// looking through the components. With more than one, <see cref="UiParts.Graphics"/> is set and it is the first.</summary>
    internal Graphic? graphic;

    /// <summary>The first live rect transform, as GetComponent finds it.</summary>
    internal RectTransform? RectTransformPart => rectTransform is { destroyed: false } rt ? rt : null;

    /// <summary>Counts every component added or destroyed, so a kept look-up knows when to look again.</summary>
    internal int componentEdits;

    internal void ComponentsChanged()
    {
        componentEdits++;
        rectTransform = null;
        graphic = null;
        uiParts = UiParts.None;
        foreach (var c in components)
        {
            if (c.destroyed) continue;
            if (c is RectTransform rt) rectTransform ??= rt;
            if (c is Graphic g)
            {
                if (graphic is null) graphic = g;
                else uiParts |= UiParts.Graphics;
            }
            uiParts |= c switch
            {
                Graphic => UiParts.Graphic,
                RectMask => UiParts.Mask,
                VerticalLayout or GridLayout => UiParts.Layout,
                Canvas => UiParts.Canvas,
                Selectable => UiParts.Selectable,
                _ => UiParts.None,
            };
        }
    }

    /// <summary>Adds a component; it wakes at once when the object is active in the hierarchy.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)EngineRuntime.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type} is not an addable component type", nameof(type));
        return EngineRuntime.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>First live component that is, derives from or implements T; null when none.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Appends this object's matching components to <paramref name="results"/> (not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Pre-order search of this object and its descendants; inactive ones only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (destroyed || (!includeInactive && !activeInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends matches of this object and its descendants in pre-order (not cleared).</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (destroyed || (!includeInactive && !activeInHierarchy)) return;
        GetComponents(results);
        foreach (var child in Transform.children)
            child.GameObject.GetComponentsInChildren(includeInactive, results);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    /// <summary>This object or the nearest ancestor carrying a T.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Finds an active object in the loaded scenes: a plain name matches any active object (pre-order,
    /// roots in creation order); a slash path ("A/B/C") starts at an active root named A.
    /// </summary>
    public static GameObject? Find(string nameOrPath) => EngineRuntime.Find(nameOrPath);

    /// <summary>First live component of type T in the loaded scenes (pre-order).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineRuntime.FindObjectsOfType(includeInactive, list);
        return list;
    }

    public override string ToString() => Name;
}

/// <summary>Kinds of UI component an object holds (see <see cref="GameObject.uiParts"/>).</summary>
[Flags]
internal enum UiParts : byte
{
    None = 0,
    Graphic = 1,
    Mask = 2,
    Layout = 4,
    Canvas = 8,
    Selectable = 16,
    /// <summary>More than one graphic: the walk looks through the components for them.</summary>
    Graphics = 32,
}
