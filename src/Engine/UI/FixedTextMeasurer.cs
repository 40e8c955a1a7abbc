namespace Engine;

/// <summary>Headless measure: every text element is half the size wide; lines are the size high.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public static readonly FixedTextMeasurer Instance = new();

    public float Width(ReadOnlySpan<char> text, string? font, float size)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++) if (!char.IsLowSurrogate(text[i])) n++;
        return n * size * 0.5f;
    }

    public float LineHeight(string? font, float size) => size;
}
