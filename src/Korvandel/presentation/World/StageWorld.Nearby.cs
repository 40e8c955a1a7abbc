using System.Numerics;

// Only the world near what the camera looks at is active: a far tree costs nothing to skip when it is not in
// the renderers' list at all. The world is cut into square cells; a cell is switched on or off as a whole when the
// camera's ground point moves into another cell.
public sealed partial class StageWorld
{
    private const float CellSize = 32;

    private readonly Dictionary<(int, int), List<GameObject>> rander_cells = new();
    private readonly List<(int X, int Z)> rander_activeCells = new();
    private readonly List<(int X, int Z)> rander_wanted = new();
    private (int X, int Z, int Reach) rander_at = (int.MinValue, int.MinValue, 0);

    private void Place(GameObject go, Vector3 at)
    {
        var key = ((int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));
        if (!rander_cells.TryGetValue(key, out var list))
            rander_cells[key] = list = new List<GameObject>();
        list.Add(go);
        go.SetActive(false);
    }

    protected override void LateUpdate()
    {
        HideUnseenUnderFog();
        var camera = Camera.Main;
        if (camera == null || rander_cells.Count == 0)
            return;
        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        // The ground point looked at, and how far round it the picture reaches from this height.
        float along = forward.Y < -0.05f ? MathF.Min(eye.Y / -forward.Y, 200) : 60;
        var look = eye + forward * along;
        int reach = (int)MathF.Ceiling((48 + 1.2f * along) / CellSize);
        int cx = (int)MathF.Floor(look.X / CellSize), cz = (int)MathF.Floor(look.Z / CellSize);
        if ((cx, cz, reach) == rander_at)
            return;
        rander_at = (cx, cz, reach);
        rander_wanted.Clear();
        for (int j = cz - reach; j <= cz + reach; j++)
            for (int i = cx - reach; i <= cx + reach; i++)
                if (rander_cells.ContainsKey((i, j)))
                    rander_wanted.Add((i, j));
        foreach (var cell in rander_activeCells)
            if (!rander_wanted.Contains(cell))
                Switch(cell, false);
        foreach (var cell in rander_wanted)
            if (!rander_activeCells.Contains(cell))
                Switch(cell, true);
        rander_activeCells.Clear();
        rander_activeCells.AddRange(rander_wanted);
    }

    private void Switch((int, int) cell, bool on)
    {
        foreach (var go in rander_cells[cell])
            go.SetActive(on);
    }
}
