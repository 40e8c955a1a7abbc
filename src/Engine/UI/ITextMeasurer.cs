namespace Engine;

/// <summary>Measures text for layout. The window backend measures with the real font.</summary>
public interface ITextMeasurer
{
    float Width(string text, string? font, float size);
    float LineHeight(string? font, float size);
}
