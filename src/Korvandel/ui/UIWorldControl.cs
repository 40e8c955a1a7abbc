// Placeholder until the building control widget lands: no placement marker is shown, so no cell is ever chosen.

/// <summary>The build-cell markers and the building control widget.</summary>
public sealed class UIWorldControl : Global.SceneSingleton<UIWorldControl>
{
    /// <summary>Shows the placement markers; the callback gets the chosen build cell (none: a normal build).</summary>
    public void ShowBuildGuideButton(Action<int>? onCellChosen) { }
}
