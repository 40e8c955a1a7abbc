using System.Numerics;

/// <summary>
/// The registry of UI layers, bottom first: a layer is built from "Prefabs/UILayer/" + its name
/// under the UI root "Canvas" on its first show and found by name after that. Main thread only.
/// </summary>
public sealed class UIManager : Global.SceneSingleton<UIManager>
{
    public const string TemplateFolder = "Prefabs/UILayer/";
    public const string RootName = "Canvas";

    private Transform? rootLayer;

    /// <summary>A layer is being built; shows and removes meanwhile are ignored.</summary>
    public bool isLoading;

    private readonly List<GameObject> layers = new();

    // Layers deactivated because a layer above them hides the others (not closed ones).
    private readonly HashSet<GameObject> hiddenByOthers = new();

    /// <summary>The UI root, looked up by name whenever it is unset or gone; made when the scene has none.</summary>
    public Transform RootLayer
    {
        get
        {
            if (!rootLayer.IsAlive())
                rootLayer = GameObject.Find(RootName)?.Transform ?? MakeRoot();
            return rootLayer;
        }
        set => rootLayer = value;
    }

    private static Transform MakeRoot()
    {
        var go = new GameObject(RootName) { Layer = Layers.UI };
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasFit>();
        return go.Transform;
    }

    /// <summary>Opens a layer, or shows it again, with its arguments; then runs the callback.</summary>
    public void Show(string name, UIParamater? paramater, Action? callback)
    {
        if (isLoading)
            return;
        paramater ??= new UIParamater();
        var layer = Find(name);
        if (layer != null)
        {
            layers.Remove(layer);
            layers.Add(layer);
            hiddenByOthers.Remove(layer);
            layer.SetActive(true);
            layer.GetComponent<UIBase>()?.ShowMe(paramater);
            layer.Transform.SetAsLastSibling();
            callback?.Invoke();
        }
        else if (!Build(name, paramater, callback))
        {
            return;
        }
        HideBelowTop();
    }

    private bool Build(string name, UIParamater paramater, Action? callback)
    {
        isLoading = true;
        try
        {
            var template = ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>(TemplateFolder + name);
            if (template == null)
            {
                Log.Warning($"UIManager: no layer template \"{TemplateFolder}{name}\"");
                return false;
            }
            var go = template.Instantiate(RootLayer);
            go.Name = name;
            layers.Add(go);
            go.Transform.SetAsLastSibling();
            go.Transform.LocalScale = Vector3.One;
            (go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>()).StretchToParent();
            go.GetComponent<UIBase>()?.ShowMe(paramater);
            callback?.Invoke();
            return true;
        }
        finally
        {
            isLoading = false;
        }
    }

    private void HideBelowTop()
    {
        if (layers.Count == 0 || layers[^1].GetComponent<UIBase>() is not { HideOthers: true })
            return;
        for (int i = layers.Count - 2; i >= 0; i--)
        {
            var below = layers[i];
            if (below.GetComponent<UIBase>() is { cantBeHide: true } || !below.ActiveSelf)
                continue;
            below.SetActive(false);
            hiddenByOthers.Add(below);
        }
    }

    public void Remove(GameObject layer) => Remove(layer.Name);

    public void Remove(UIBase layer) => Remove(layer.GameObject.Name);

    /// <summary>Closes the first registered layer of that name; with hide-others, also every layer above it.</summary>
    public void Remove(string name)
    {
        if (isLoading)
            return;
        var layer = Find(name);
        if (layer == null)
            return;
        int index = layers.IndexOf(layer);
        if (layer.GetComponent<UIBase>() is not { HideOthers: true })
        {
            Close(layer);
            return;
        }
        for (int i = layers.Count - 1; i >= index; i--)
            Close(layers[i]);
        for (int i = Math.Min(index, layers.Count) - 1; i >= 0; i--)
        {
            var below = layers[i];
            if (hiddenByOthers.Remove(below))
                below.SetActive(true);
            if (below.GetComponent<UIBase>() is { HideOthers: true })
                break;
        }
    }

    private void Close(GameObject layer)
    {
        hiddenByOthers.Remove(layer);
        var ui = layer.GetComponent<UIBase>();
        bool kept = ui != null ? ui.DestroyMe() : DestroyPlain(layer);
        if (!kept)
            layers.Remove(layer);
    }

    private static bool DestroyPlain(GameObject layer)
    {
        Destroy(layer);
        return false;
    }

    /// <summary>The registered layer object of that name, or none.</summary>
    public GameObject? GetLayer(string name) => Find(name);

    /// <summary>Registers a layer that is already in the scene, at a position of the registry.</summary>
    public void BindLayer(string name, GameObject go, int toindex)
    {
        if (Find(name) != null)
            return;
        go.Name = name;
        if (toindex >= layers.Count || toindex < 0)
            layers.Add(go);
        else
            layers.Insert(toindex, go);
    }

    /// <summary>Destroys every registered layer object and empties the registry (battle teardown).</summary>
    public void RemoveAll()
    {
        foreach (var layer in layers)
        {
            if (layer.IsAlive())
                Destroy(layer);
        }
        layers.Clear();
        hiddenByOthers.Clear();
        isLoading = false;
    }

    /// <summary>The registered layers, bottom first (gone ones dropped).</summary>
    public IReadOnlyList<GameObject> RegisteredLayers
    {
        get
        {
            Prune();
            return layers;
        }
    }

    // Esc works the top layer that takes it (a dialog's cancel, the settings' back, the HUD's pause);
    // it never quits.
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
            EscapeTopLayer();
    }

    /// <summary>Gives the Esc key to the layers from the top down; false when none took it.</summary>
    public bool EscapeTopLayer()
    {
        Prune();
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            if (!layer.ActiveInHierarchy)
                continue;
            if (layer.GetComponent<UIBase>() is { } ui && ui.OnEscape())
                return true;
        }
        return false;
    }

    private GameObject? Find(string name)
    {
        Prune();
        foreach (var layer in layers)
        {
            if (layer.Name == name)
                return layer;
        }
        return null;
    }

    // Entries whose object was destroyed elsewhere leave the registry at every walk.
    private void Prune()
    {
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            if (!layers[i].IsAlive())
            {
                hiddenByOthers.Remove(layers[i]);
                layers.RemoveAt(i);
            }
        }
    }
}
