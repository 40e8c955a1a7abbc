namespace FogOfWar;

/// <summary>
/// What the fog covers. It is a plane at a height: a piece of scenery or a body taller than the plane would stand
/// out above it in ground no viewer has seen. Those ask here whether the ground they stand on is such ground, and
/// are not drawn while it is. Where the fog is black nothing lower shows anyway. Presentation only.
/// </summary>
public static class FowCover
{
    /// <summary>The scene's fog plane, set when it starts; none on a stage without fog.</summary>
    public static FowFogRenderer? Plane { get; internal set; }

    static FowCover() => FrameLoop.OnReset(() => Plane = null);

    /// <summary>Whether a fog is drawn now: its plane and manager shown and a first refresh made.</summary>
    public static bool Drawn =>
        Plane.IsAlive() && Plane.GameObject.ActiveInHierarchy && Plane.fowManager is { } fog && fog.IsAlive()
        && fog.GameObject.ActiveInHierarchy && fog.map != null && fog.viewerPos.Count > 0;

    /// <summary>The plane's height over the ground (0 with no fog).</summary>
    public static float Height => Plane.IsAlive() ? Plane.Transform.Position.Y : 0;

    /// <summary>
    /// Whether the drawn fog covers a whole ground footprint (x0, z0 to x1, z1) as never seen: inside the fog's
    /// area, no cell under it seen by any viewer yet.
    /// </summary>
    public static bool HidesAll(float x0, float z0, float x1, float z1)
    {
        if (!Drawn)
            return false;
        var fog = Plane!.fowManager!;
        var centre = fog.Transform.Position;
        float left = centre.X - fog.FogSizeX / 2, near = centre.Z - fog.FogSizeY / 2;
        if (x0 < left || z0 < near || x1 >= left + fog.FogSizeX || z1 >= near + fog.FogSizeY)
            return false;
        var map = fog.map!;
        int i0 = (int)((x0 - left) / fog.MapTileSize), i1 = (int)((x1 - left) / fog.MapTileSize);
        int j0 = (int)((z0 - near) / fog.MapTileSize), j1 = (int)((z1 - near) / fog.MapTileSize);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
                if (!map.InMap(i, j) || map.IsExplored(i, j))
                    return false;
        return true;
    }
}
