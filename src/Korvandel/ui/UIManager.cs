// Placeholder until the UI layer registry lands: shows and removes no layer and knows none.

/// <summary>The registry of UI layers opened by name.</summary>
public sealed class UIManager : Global.SceneSingleton<UIManager>
{
    public void Show(string name, object? paramater, Action? callback) { }
    public Behaviour? GetLayer(string name) => null;
    public void Remove(string name) { }
    public void RemoveAll() { }
}
