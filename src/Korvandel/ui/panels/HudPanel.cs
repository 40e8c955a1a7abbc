/// <summary>
/// Puts a HUD panel's view in place: the scene holds the bare component, whose object moves under the UI root
/// (stretched over it, drawn above the HUD) and builds its widgets from a template there.
/// </summary>
public static class HudPanel
{
    public static GameObject? Build(Behaviour owner, string templatePath)
    {
        var go = owner.GameObject;
        if (go.GetComponent<RectTransform>() == null)
        {
            owner.Transform.SetParent(UIManager.GetInstance().RootLayer, false);
            go.Layer = Layers.UI;
            go.AddComponent<RectTransform>().StretchToParent();
        }
        var template = ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>(templatePath);
        if (template == null)
        {
            Log.Error($"{owner.GetType().Name}: no panel template \"{templatePath}\"");
            return null;
        }
        return template.Instantiate(owner.Transform);
    }

    public static T? Find<T>(GameObject? view, string path) where T : Component =>
        view?.Transform.Find(path)?.GameObject.GetComponent<T>();

    public static GameObject? Find(GameObject? view, string path) => view?.Transform.Find(path)?.GameObject;
}
