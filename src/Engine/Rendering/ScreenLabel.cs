using System.Numerics;

namespace Engine;

/// <summary>
/// A line of text on the screen, drawn over the 3-D view with the game's font. <see cref="anchor"/> is the
/// position as a fraction of the screen from the bottom-left corner (y up); <see cref="pivot"/> the
/// point of the text placed there (0.5, 0.5 = centred).
/// </summary>
public class ScreenLabel : Behaviour
{
    private static readonly List<ScreenLabel> s_all = new();

    public string text = "";
    public float fontSize = 32f;
    public Color color = Color.White;
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    public static IReadOnlyList<ScreenLabel> Active => s_all;

    protected override void OnEnable() => s_all.Add(this);
    protected override void OnDisable() => s_all.Remove(this);

    internal static void ResetAll() => s_all.Clear();
}
