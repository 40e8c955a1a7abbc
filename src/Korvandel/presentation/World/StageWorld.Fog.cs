using FogOfWar;

// Under the fog of war: a piece taller than the fog plane would stand out above it in ground no hero has seen yet
// and give away what is there (a camp's banners, the crags). Such a piece is not drawn until a cell under it has
// been seen; the fog's marks of what was seen are never taken back, so it stays drawn from then on.
public sealed partial class StageWorld
{
    // How often the pieces still unseen are looked at again (the fog itself refreshes every half second).
    private const float FogLookSeconds = 0.25f;

    private readonly List<(MeshRenderer Renderer, float X0, float Z0, float X1, float Z1, float Top)> rander_unseen = new();
    private bool rander_fogLooked;
    private bool rander_fogWasDrawn;
    private float rander_sinceFogLook;

    private void KeepForFog(MeshRenderer r, in WorldFile.Piece p)
    {
        var (x0, z0, x1, z1) = WorldFile.Footprint(p);
        float top = p.Mesh switch
        {
            PrimitiveMesh.Plane => p.Centre.Y,
            PrimitiveMesh.Capsule => p.Centre.Y + p.Size.Y,
            _ => p.Centre.Y + p.Size.Y / 2,
        };
        rander_unseen.Add((r, x0, z0, x1, z1, top));
    }

    private void HideUnseenUnderFog()
    {
        if (rander_unseen.Count == 0)
            return;
        // With the fog not drawn (switched off, or before its first refresh) everything shows, at once.
        bool drawn = FowCover.Drawn;
        rander_sinceFogLook += Time.DeltaTime;
        if (rander_sinceFogLook < FogLookSeconds && drawn == rander_fogWasDrawn)
            return;
        rander_sinceFogLook = 0;
        rander_fogWasDrawn = drawn;
        if (!rander_fogLooked)
        {
            // The scene has started by now: without a fog there is nothing to hide under; of the rest only what
            // reaches above the plane is kept.
            rander_fogLooked = true;
            float height = FowCover.Height;
            if (FowCover.Plane == null)
                rander_unseen.Clear();
            else
                rander_unseen.RemoveAll(p => p.Top <= height);
        }
        for (int i = rander_unseen.Count - 1; i >= 0; i--)
        {
            var piece = rander_unseen[i];
            bool hidden = drawn && FowCover.HidesAll(piece.X0, piece.Z0, piece.X1, piece.Z1);
            if (piece.Renderer.IsAlive() && piece.Renderer.Enabled == hidden)
                piece.Renderer.Enabled = !hidden;
            if (!piece.Renderer.IsAlive() || (drawn && !hidden))
            {
                rander_unseen[i] = rander_unseen[^1];
                rander_unseen.RemoveAt(rander_unseen.Count - 1);
            }
        }
    }
}
