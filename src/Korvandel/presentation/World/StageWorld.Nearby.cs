using System.Numerics;

// Only the world the camera can see is active: a far tree costs nothing to skip when it is not in the renderers'
// list at all. The world is cut into square cells; the cells under the picture's reach over the ground, and one
// more round them, are on, and a cell is switched on or off as a whole when that reach moves into another cell.
public sealed partial class StageWorld
{
    private const float CellSize = 32;

    // How far over the ground a picture looking at the horizon is taken to reach.
    private const float Far = 200;

    private readonly Dictionary<(int, int), List<GameObject>> rander_cells = new();
    private readonly List<(int X, int Z)> rander_activeCells = new();
    private readonly List<(int X, int Z)> rander_wanted = new();
    private (int, int, int, int) rander_at = (int.MinValue, int.MinValue, int.MinValue, int.MinValue);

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
        // The ground the picture reaches: where its four corner rays meet the ground (at most Far away), and the
        // point under the eye, grown by a cell so that tall pieces standing beyond the picture's edge still show.
        var t = camera.Transform;
        var eye = t.Position;
        float up = MathF.Tan(camera.fieldOfView * MathF.PI / 360f), side = up * camera.Aspect;
        float x0 = eye.X, z0 = eye.Z, x1 = eye.X, z1 = eye.Z;
        for (int c = 0; c < 4; c++)
        {
            var ray = t.Forward + t.Up * (c < 2 ? up : -up) + t.Right * ((c & 1) == 0 ? side : -side);
            var flat = new Vector2(ray.X, ray.Z);
            float far = ray.Y < -1e-4f ? MathF.Min(eye.Y / -ray.Y * flat.Length(), Far) : Far;
            var at = flat.LengthSquared() > 1e-8f ? new Vector2(eye.X, eye.Z) + Vector2.Normalize(flat) * far : new Vector2(eye.X, eye.Z);
            (x0, z0, x1, z1) = (MathF.Min(x0, at.X), MathF.Min(z0, at.Y), MathF.Max(x1, at.X), MathF.Max(z1, at.Y));
        }
        var cells = ((int)MathF.Floor(x0 / CellSize) - 1, (int)MathF.Floor(z0 / CellSize) - 1, (int)MathF.Floor(x1 / CellSize) + 1, (int)MathF.Floor(z1 / CellSize) + 1);
        if (cells == rander_at)
            return;
        rander_at = cells;
        rander_wanted.Clear();
        for (int j = cells.Item2; j <= cells.Item4; j++)
            for (int i = cells.Item1; i <= cells.Item3; i++)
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
