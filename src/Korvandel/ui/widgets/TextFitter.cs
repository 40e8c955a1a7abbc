/// <summary>
/// Keeps its text inside its rect: the authored font size when the text fits, else the largest
/// smaller size that fits, down to <see cref="minFontSize"/>. Texts change with the language and
/// with what they show, so the fit is made again whenever the text or the rect changes.
/// </summary>
public sealed class TextFitter : Behaviour
{
    public Text? text;
    public float minFontSize = 12;

    private float authoredSize;
    private string? fittedContent;
    private int fittedVersion;
    private UiRect fittedRect;

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        authoredSize = text?.fontSize ?? 0;
    }

    protected override void LateUpdate() => Fit();

    /// <summary>Fits now; cheap when neither the text nor the rect changed.</summary>
    public void Fit()
    {
        if (text == null)
            return;
        var rect = text.RectTransform.Rect;
        // A text shown from characters keeps its string and changes its version.
        if (string.Equals(fittedContent, text.content, StringComparison.Ordinal) && fittedVersion == text.ContentVersion && fittedRect == rect)
            return;
        fittedContent = text.content;
        fittedVersion = text.ContentVersion;
        fittedRect = rect;
        float size = authoredSize;
        text.fontSize = size;
        while (size > minFontSize && !Fits(text, rect))
        {
            size = Math.Max(minFontSize, size - 1);
            text.fontSize = size;
        }
    }

    /// <summary>Whether the text's lines, at its current size, lie inside the rect.</summary>
    public static bool Fits(Text text, UiRect rect)
    {
        var measurer = UiSystem.TextMeasurer;
        float lineHeight = measurer.LineHeight(text.font, text.fontSize) * text.lineSpacing;
        if (text.LineCount * lineHeight > rect.Height + 0.5f)
            return false;
        var shown = text.Shown;
        int start = 0;
        for (int i = 0; i <= shown.Length; i++)
        {
            // Without wrapping a whole line must fit; with it, each word does (the text breaks between
            // words and between any two CJK characters, so a wrapped line never passes the width).
            bool cjk = i < shown.Length && text.wrap && IsCjk(shown[i]);
            bool end = i == shown.Length || shown[i] == '\n' || (text.wrap && shown[i] == ' ') || cjk;
            if (!end)
                continue;
            if (i > start && TooWide(shown.AsSpan(start, i - start), text, rect, measurer))
                return false;
            if (cjk && TooWide(shown.AsSpan(i, 1), text, rect, measurer))
                return false;
            start = i + 1;
        }
        return true;
    }

    private static bool TooWide(ReadOnlySpan<char> piece, Text text, UiRect rect, ITextMeasurer measurer) =>
        measurer.Width(piece, text.font, text.fontSize) > rect.Width + 0.5f;

    // The text breaks lines between any two of these, as it lays out.
    private static bool IsCjk(char c) => c >= 0x2E80 && c <= 0x9FFF || c >= 0xAC00 && c <= 0xD7AF || c >= 0xFF00 && c <= 0xFFEF;
}
