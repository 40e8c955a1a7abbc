// Placeholder until the tutorial lands: no steps are kept, shown or counted.

/// <summary>The first stage's tutorial.</summary>
public sealed class GuideManager : Global.Singleton<GuideManager>
{
    public void Reset() { }
}
