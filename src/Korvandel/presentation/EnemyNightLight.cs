/// <summary>
/// Keeps an enemy readable at night: the night halves the light on the enemy and the ground alike, so a dark body
/// on dark grass melts into it. While the light is low every part of the body is drawn brighter by the light it
/// lost, and a little more, so the enemies stand out from the ground about as well as by day. Drawing only: it
/// scales the parts' own colours and reads nothing of the simulation.
/// </summary>
public sealed class EnemyNightLight : Behaviour
{
    [NotSimState("the enemies drawn now")] private static readonly List<EnemyNightLight> s_shown = new();

    /// <summary>The brightening now, 1 by day; set by the stage's light.</summary>
    [NotSimState("a drawn brightness")] public static float Boost { get; private set; } = 1f;

    static EnemyNightLight() => FrameLoop.OnReset(() =>
    {
        s_shown.Clear();
        Boost = 1f;
    });

    [NotSimState("the drawn parts")] private readonly List<MeshRenderer> rander_parts = new();
    [NotSimState("the parts' own colours")] private readonly List<Color> rander_colours = new();
    [NotSimState("the brightening the parts show")] private float rander_boost = 1f;

    /// <summary>Gives an enemy object its night light once; a pooled body keeps it with its parts' colours.</summary>
    public static void Attach(GameObject enemy) => Of(enemy).Show();

    /// <summary>An enemy object built ahead of its first spawn takes its light now, shown when it spawns.</summary>
    public static void Prepare(GameObject enemy) => Of(enemy);

    private static EnemyNightLight Of(GameObject enemy)
    {
        if (enemy.GetComponent<EnemyNightLight>() is { } light)
            return light;
        light = enemy.AddComponent<EnemyNightLight>();
        enemy.GetComponentsInChildren(true, light.rander_parts);
        foreach (var part in light.rander_parts)
            light.rander_colours.Add(part.color);
        // Its parts show their own colours until now: an enemy first seen at night is brightened at once.
        light.rander_boost = 1f;
        return light;
    }

    /// <summary>The brightening for the light's level against the day's: every shown enemy takes it at once.</summary>
    public static void SetBoost(float boost)
    {
        if (boost == Boost)
            return;
        Boost = boost;
        foreach (var light in s_shown)
            light.Show();
    }

    protected override void OnEnable()
    {
        s_shown.Add(this);
        Show();
    }

    protected override void OnDisable() => s_shown.Remove(this);

    private void Show()
    {
        if (rander_boost == Boost)
            return;
        rander_boost = Boost;
        for (int i = 0; i < rander_parts.Count; i++)
        {
            var c = rander_colours[i];
            if (rander_parts[i].IsAlive())
                rander_parts[i].color = new Color(c.R * Boost, c.G * Boost, c.B * Boost, c.A);
        }
    }
}
