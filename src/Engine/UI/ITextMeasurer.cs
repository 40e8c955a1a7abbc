namespace Engine;

/// <summary>Measures text for layout. The window backend measures with the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Takes a span so a word of a longer text is measured without cutting a string out of it.</summary>
    float Width(ReadOnlySpan<char> text, string? font, float size);
    float LineHeight(string? font, float size);
}
