// Placeholder until the tutorial lands: no steps are kept, shown, cancelled or counted.

/// <summary>The first stage's tutorial.</summary>
public sealed class GuideManager : Global.Singleton<GuideManager>
{
    /// <summary>A layer offers itself to the tutorial's current step.</summary>
    public void CheckGuide(string layerName, Transform layer, int index) { }

    /// <summary>A layer closes: the step that pointed into it is withdrawn.</summary>
    public void CancelGuide(string layerName) { }

    /// <summary>A step is withdrawn by its number.</summary>
    public void CancelGuide(int step) { }

    public void Reset() { }
}
