namespace ArtGen.Recipes;

/// <summary>The empty sprite: what an empty bag or equipment slot shows in its icon and its frame.</summary>
public sealed class Blank : IArtFamily
{
    public IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset("UI/UIIcon/Blank", 8, 8, _ => { });
    }
}
