using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

public enum UiDrawKind
{
    Quad,
    Text,
    /// <summary>A picture made elsewhere (a camera's render texture) drawn into a quad.</summary>
    View,
}

/// <summary>
/// One thing to draw, in screen pixels with y up. Quads give their corners counter-clockwise from the bottom-left;
/// texts give the top-left of their first line and a pixel size. <see cref="Clip"/> is a screen rect or none;
/// <see cref="Uv"/> the part of the texture a quad shows (fractions from its bottom-left, y up), none for all of it.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 P0, P1, P2, P3;
    public string? Texture;
    public UiRect? Uv;
    public Color Color;
    public string? Text;
    public string? Font;
    public float FontSize;
    public UiRect? Clip;
    public object? Source;
    public Component? Owner;
}

/// <summary>A drawn UI element with a colour and a ray-cast target flag.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    public Color color = Engine.Color.White;

    /// <summary>Whether pointer ray casts can hit it (active and enabled also required).</summary>
    public bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public RectTransform RectTransform => GameObject.RectTransformPart ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The selectable on the same object, if any.</summary>
    internal Selectable? Selectable => (GameObject.uiParts & UiParts.Selectable) != 0 ? GetComponent<Selectable>() : null;

    /// <summary>Colour as drawn: tinted by a selectable on the same object (disabled, pressed).</summary>
    public Color DrawColor => Selectable is { } s ? (Color)((Vector4)color * (Vector4)s.Tint) : color;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>Adds this element's draw commands.</summary>
    internal abstract void Draw(List<UiDrawCommand> output, UiRect? clip);

    /// <summary>
    /// A cleared command at the end of the list, to be filled in place: a command is large, and writing its fields
    /// where it stays costs less than building it aside and copying it in.
    /// </summary>
    internal static ref UiDrawCommand Append(List<UiDrawCommand> output)
    {
        int n = output.Count;
        CollectionsMarshal.SetCount(output, n + 1);
        ref var cmd = ref CollectionsMarshal.AsSpan(output)[n];
        cmd = default;
        return ref cmd;
    }

    internal static void Corners(RectTransform rt, ref UiDrawCommand cmd)
    {
        var m = rt.localToScreen;
        var r = rt.rect;
        cmd.P0 = Vector2.Transform(new Vector2(r.X, r.Y), m);
        cmd.P1 = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        cmd.P2 = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        cmd.P3 = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
    }
}

/// <summary>How an <see cref="Image"/> fills its rect with its sprite.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rect.</summary>
    Simple,
    /// <summary>
    /// Nine-sliced by <see cref="Image.border"/>: the corners keep their size, the edges stretch along their side and
    /// the centre both ways, so a small panel picture frames a rect of any size.
    /// </summary>
    Sliced,
}

/// <summary>A picture: a sprite by content path (none draws a plain rectangle) in a colour, whole or nine-sliced.</summary>
public sealed class Image : Graphic
{
    /// <summary>Content path of the sprite, e.g. "UI/UIIcon/Gold"; empty draws the colour alone.</summary>
    public string sprite = "";

    /// <summary>Whole (the default) or nine-sliced.</summary>
    public ImageType type;

    /// <summary>Sliced borders in sprite pixels: left, top, right, bottom.</summary>
    public Vector4 border;

    /// <summary>Canvas units a border pixel takes (below 1 for thinner frames on small widgets).</summary>
    public float borderScale = 1;

    internal override void Draw(List<UiDrawCommand> output, UiRect? clip)
    {
        var path = sprite.Length == 0 ? null : sprite;
        var rt = RectTransform;
        if (type == ImageType.Sliced && path is not null && Resources.DrawnTexture(path) is { Width: > 0, Height: > 0 } texture)
        {
            var pieces = new UiDrawCommand { Kind = UiDrawKind.Quad, Texture = path, Color = DrawColor, Clip = clip, Owner = this };
            Slice(rt.localToScreen, rt.rect, texture.Width, texture.Height, ref pieces, output);
            return;
        }
        ref var cmd = ref Append(output);
        cmd.Kind = UiDrawKind.Quad;
        cmd.Texture = path;
        cmd.Color = DrawColor;
        cmd.Clip = clip;
        cmd.Owner = this;
        Corners(rt, ref cmd);
    }

    // Columns and rows of the nine pieces: in the rect (local units) and in the sprite (fractions, y up).
    private void Slice(Matrix3x2 m, UiRect r, int width, int height, ref UiDrawCommand cmd, List<UiDrawCommand> output)
    {
        float left = Math.Clamp(border.X, 0, width), right = Math.Clamp(border.Z, 0, width - left);
        float bottom = Math.Clamp(border.W, 0, height), top = Math.Clamp(border.Y, 0, height - bottom);
        float scale = MathF.Max(borderScale, 0);
        // A rect narrower than its two borders shares its width between them.
        float fitX = Fit(r.Width, (left + right) * scale), fitY = Fit(r.Height, (bottom + top) * scale);
        Span<float> xs = [r.X, r.X + left * scale * fitX, r.X + r.Width - right * scale * fitX, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + bottom * scale * fitY, r.Y + r.Height - top * scale * fitY, r.Y + r.Height];
        Span<float> us = [0, left / width, 1 - right / width, 1];
        Span<float> vs = [0, bottom / height, 1 - top / height, 1];
        for (int row = 0; row < 3; row++)
        {
            if (ys[row + 1] <= ys[row]) continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col]) continue;
                cmd.P0 = Vector2.Transform(new Vector2(xs[col], ys[row]), m);
                cmd.P1 = Vector2.Transform(new Vector2(xs[col + 1], ys[row]), m);
                cmd.P2 = Vector2.Transform(new Vector2(xs[col + 1], ys[row + 1]), m);
                cmd.P3 = Vector2.Transform(new Vector2(xs[col], ys[row + 1]), m);
                cmd.Uv = new UiRect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                output.Add(cmd);
            }
        }
    }

    private static float Fit(float size, float borders) => borders > size && borders > 0 ? MathF.Max(size, 0) / borders : 1;

    /// <summary>Sets the colour of every image under <paramref name="root"/>, itself and inactive ones included.</summary>
    public static void RecolorAll(GameObject root, Color color)
    {
        foreach (var img in root.GetComponentsInChildren<Image>(includeInactive: true)) img.Color = color;
    }
}

/// <summary>A picture drawn by someone else (e.g. a camera's render texture), by <see cref="Source"/>.</summary>
public sealed class ViewImage : Graphic
{
    /// <summary>What the backend draws here (a camera that renders into a texture).</summary>
    public object? source;

    internal override void Draw(List<UiDrawCommand> output, UiRect? clip)
    {
        if (source is null) return;
        var cmd = new UiDrawCommand { Kind = UiDrawKind.View, Source = source, Color = DrawColor, Clip = clip, Owner = this };
        Corners(RectTransform, ref cmd);
        output.Add(cmd);
    }
}

/// <summary>An invisible ray-cast target: a click area over a whole layer or region.</summary>
public sealed class ClickArea : Graphic, IPointerClickHandler
{
    /// <summary>Listeners get the click's pointer data: where and when its press began.</summary>
    public readonly UiEvent<PointerEventData> OnClick = new();

    public void OnPointerClick(PointerEventData data) => OnClick.Invoke(data);

    internal override void Draw(List<UiDrawCommand> output, UiRect? clip) { }
}

/// <summary>Clips its subtree to its rect (drawing and hits); the viewport of a scroll view.</summary>
public sealed class RectMask : Behaviour
{
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text in a rect: font (content path, none for the default), size in canvas units, colour, alignment, word
/// wrapping, and colour tags unless <see cref="RichText"/> is off (text that came from other devices).
/// </summary>
public sealed class Text : Graphic
{
    // Room for a few lines of a few colours from the start: a text first laid out in a busy frame (a pooled
    // damage number first shown) takes no new storage.
    private const int FewPieces = 4;
    private readonly List<TextRun> _runs = new(FewPieces);
    private readonly List<(string Text, Color Color, float X, int Line)> _pieces = new(FewPieces);
    private readonly List<float> _lineWidths = new(FewPieces);
    private readonly List<string> _lastPieces = new(FewPieces);
    private string? _laidText;
    private float _laidWidth = -1, _laidSize;
    private bool _laidRich, _laidWrap;
    private Color _laidColor;

    public string content = "";
    public string? font;
    public float fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;
    public bool richText = true;
    /// <summary>Lines are this many times the font's line height apart.</summary>
    public float lineSpacing = 1;

    public Text() => raycastTarget = false;

    // The strings SetContent writes into, one per length, each made the first time a text of its length is shown.
    private string?[] _own = [];

    /// <summary>Goes up each time <see cref="SetContent"/> shows other characters: a reader that keeps
    /// <see cref="content"/> to see whether the text changed compares this too.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>
    /// Shows these characters without making a string: a text that changes often (a countdown, a counter) is
    /// written into storage the text keeps, one string per length, and <see cref="content"/> becomes that string.
    /// Only the first text of each length makes one. The kept string is written again by the next call, so a
    /// caller reads <see cref="content"/> for the text shown now and keeps no copy of it. Nothing changes when the
    /// characters are the text already shown.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(content)) return;
        int n = chars.Length;
        if (n >= _own.Length) Array.Resize(ref _own, Math.Max(n + 1, _own.Length * 2));
        var own = _own[n] ??= new string('\0', n);
        // Written in place: the string was made here, for this text alone.
        chars.CopyTo(System.Runtime.InteropServices.MemoryMarshal.CreateSpan(
            ref System.Runtime.InteropServices.MemoryMarshal.GetReference(own.AsSpan()), n));
        content = own;
        _laidText = null;
        ContentVersion++;
    }

    /// <summary>
    /// Makes now the text's own strings for every length up to <paramref name="longest"/>, so that
    /// <see cref="SetContent"/> makes none for such texts later (a counter set up before the battle's frames).
    /// </summary>
    public void ReserveContent(int longest)
    {
        if (longest >= _own.Length) Array.Resize(ref _own, longest + 1);
        for (int n = 1; n <= longest; n++) _own[n] ??= new string('\0', n);
    }

    /// <summary>The text as drawn, tags removed.</summary>
    public string Shown => Engine.RichText.Strip(content, richText);

    /// <summary>Number of lines after wrapping at the current width.</summary>
    public int LineCount
    {
        get
        {
            Layout(RectTransform.Rect.Width);
            return _lineWidths.Count;
        }
    }

    /// <summary>Width of one line after wrapping at the current width, in canvas units (trailing spaces counted).</summary>
    public float LineWidth(int line)
    {
        Layout(RectTransform.Rect.Width);
        return _lineWidths[line];
    }

    internal override void Draw(List<UiDrawCommand> output, UiRect? clip)
    {
        var rt = RectTransform;
        var r = rt.rect;
        Layout(r.Width);
        if (_pieces.Count == 0) return;
        var measurer = UiSystem.TextMeasurer;
        float lineH = measurer.LineHeight(font, fontSize) * lineSpacing;
        float blockH = lineH * _lineWidths.Count;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => r.Y + r.Height,
            1 => r.Y + (r.Height + blockH) * 0.5f,
            _ => r.Y + blockH,
        };
        var m = rt.localToScreen;
        float pxScale = new Vector2(m.M21, m.M22).Length();
        Vector4 tint = Selectable?.Tint ?? Engine.Color.White;
        foreach (var (text, color, x, line) in _pieces)
        {
            float lw = _lineWidths[line];
            float left = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - lw) * 0.5f,
                _ => r.X + r.Width - lw,
            };
            var origin = new Vector2(left + x, top - line * lineH);
            ref var cmd = ref Append(output);
            cmd.Kind = UiDrawKind.Text;
            cmd.Text = text;
            cmd.Font = font;
            cmd.FontSize = fontSize * pxScale;
            cmd.Color = (Vector4)color * tint;
            cmd.P0 = Vector2.Transform(origin, m);
            cmd.Clip = clip;
            cmd.Owner = this;
        }
    }

    private void Layout(float width)
    {
        var color = Color;
        if (ReferenceEquals(_laidText, content) && _laidWidth == width && _laidSize == fontSize && _laidRich == richText &&
            _laidWrap == wrap && _laidColor == color)
            return;
        _laidText = content;
        _laidWidth = width;
        _laidSize = fontSize;
        _laidRich = richText;
        _laidWrap = wrap;
        _laidColor = color;
        // The last layout's pieces stay until this one is done: a piece that came out the same is reused.
        _lastPieces.Clear();
        foreach (var piece in _pieces) _lastPieces.Add(piece.Text);
        _pieces.Clear();
        _lineWidths.Clear();
        _open = default;
        Engine.RichText.Parse(content, color, richText, _runs);
        var measurer = UiSystem.TextMeasurer;
        float x = 0;
        int line = 0;
        _lineWidths.Add(0);
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            var s = run.Text;
            int start = 0;
            while (start < s.Length)
            {
                if (s[start] == '\n')
                {
                    _lineWidths[line] = x;
                    line++;
                    _lineWidths.Add(0);
                    x = 0;
                    start++;
                    continue;
                }
                // A word with its trailing spaces; CJK text breaks between any two characters.
                int end = start;
                if (IsCjk(s[end])) end++;
                else
                {
                    while (end < s.Length && s[end] != ' ' && s[end] != '\n' && !IsCjk(s[end])) end++;
                    while (end < s.Length && s[end] == ' ') end++;
                }
                if (end == start) end++;
                var word = s.AsSpan(start, end - start);
                float w = measurer.Width(word, font, fontSize);
                if (wrap && x > 0 && (x + measurer.Width(word.TrimEnd(' '), font, fontSize) > width + 0.01f ||
                    LeavesLoneLastCharacter(r, start, x + w, width)))
                {
                    _lineWidths[line] = x;
                    line++;
                    _lineWidths.Add(0);
                    x = 0;
                }
                Append(s, start, end, run.Color, x, line);
                x += w;
                start = end;
            }
        }
        Close();
        _lineWidths[line] = x;
        _lastPieces.Clear();
    }

    // A CJK character that fits its line but leaves its paragraph's last character alone on the next one goes down
    // with it: no line holds a single character below a full one.
    private bool LeavesLoneLastCharacter(int runIndex, int at, float xAfter, float width)
    {
        var s = _runs[runIndex].Text;
        if (!IsCjk(s[at]) || !NextCharacter(runIndex, at + 1, out int lastRun, out int last))
            return false;
        var tail = _runs[lastRun].Text;
        if (!IsCjk(tail[last]) || !EndsParagraph(lastRun, last + 1))
            return false;
        var measurer = UiSystem.TextMeasurer;
        float lastWidth = measurer.Width(tail.AsSpan(last, 1), font, fontSize);
        return xAfter + lastWidth > width + 0.01f &&
               measurer.Width(s.AsSpan(at, 1), font, fontSize) + lastWidth <= width + 0.01f;
    }

    // The first character at or after a place of a run, across the runs that follow.
    private bool NextCharacter(int runIndex, int from, out int run, out int index)
    {
        for (run = runIndex; run < _runs.Count; run++)
        {
            index = run == runIndex ? from : 0;
            if (index < _runs[run].Text.Length)
                return true;
        }
        index = 0;
        return false;
    }

    // Nothing but a line break or the end of the text follows this place.
    private bool EndsParagraph(int runIndex, int from) =>
        !NextCharacter(runIndex, from, out int run, out int index) || _runs[run].Text[index] == '\n';

    // The piece being laid: neighbouring words of one colour on one line draw as one piece. While they follow
    // each other in one run it is a range of that run's text, cut out once when it ends.
    private struct OpenPiece
    {
        public string? Source;
        public int Start, End;
        public string? Joined;
        public Color Color;
        public float X;
        public int Line;
    }

    private OpenPiece _open;

    private void Append(string source, int start, int end, Color color, float x, int line)
    {
        ref var open = ref _open;
        if (open.Source is not null && open.Line == line && open.Color == color)
        {
            if (open.Joined is null && ReferenceEquals(open.Source, source) && open.End == start)
            {
                open.End = end;
                return;
            }
            // Same colour across two runs (a tag that changed nothing): joined as text, as rare as such tags.
            open.Joined = Cut(open) + source[start..end];
            open.Source = open.Joined;
            open.Start = 0;
            open.End = open.Joined.Length;
            return;
        }
        Close();
        open = new OpenPiece { Source = source, Start = start, End = end, Color = color, X = x, Line = line };
    }

    private void Close()
    {
        if (_open.Source is null) return;
        _pieces.Add((Cut(_open), _open.Color, _open.X, _open.Line));
        _open = default;
    }

    private string Cut(in OpenPiece open)
    {
        var source = open.Source!;
        if (open.Start == 0 && open.End == source.Length) return source;
        var span = source.AsSpan(open.Start, open.End - open.Start);
        int at = _pieces.Count;
        if (at < _lastPieces.Count && span.SequenceEqual(_lastPieces[at])) return _lastPieces[at];
        return span.ToString();
    }

    private static bool IsCjk(char c) => c >= 0x2E80 && c <= 0x9FFF || c >= 0xAC00 && c <= 0xD7AF || c >= 0xFF00 && c <= 0xFFEF;
}
