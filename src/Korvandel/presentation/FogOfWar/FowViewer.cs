namespace FogOfWar;

/// <summary>A unit that sees: the fog clears within its range (world units) around it.</summary>
public sealed class FowViewer : Behaviour
{
    public int viewerRange = 10;

    protected override void Start() => FowManager.AddViewer(this);

    protected override void OnDestroy() => FowManager.RemoveViewer(this);
}
