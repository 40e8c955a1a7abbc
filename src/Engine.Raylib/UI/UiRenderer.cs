using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the UI draw list over the 3-D view: quads (a whole texture or a part of it, as the pieces of a nine-sliced
/// image) with <c>DrawTexturePro</c>, texts with the game font, clips with
/// scissor rectangles. The list is y-up; Raylib is y-down, converted here.
/// </summary>
internal sealed class UiRenderer
{
    private UiRect? _scissor;

    public void Draw()
    {
        var list = UiSystem.BuildDrawList();
        int h = Raylib.GetScreenHeight();
        _scissor = null;
        // By reference: a command is large, and nothing adds to the list while it is drawn.
        foreach (ref readonly var cmd in CollectionsMarshal.AsSpan(list))
        {
            SetClip(cmd.Clip, h);
            switch (cmd.Kind)
            {
                case UiDrawKind.Quad:
                    DrawQuad(cmd, h, cmd.Texture is { } path ? Resources.DrawnTexture(path) : null, flipSource: false);
                    break;
                case UiDrawKind.Text:
                    if (cmd.Text is { Length: > 0 } text)
                    {
                        var at = new Vector2(cmd.P0.X, RaylibSpace.FlipY(cmd.P0.Y, h));
                        GameFont.Draw(text, at, cmd.FontSize, cmd.Color);
                        FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.Text, Text = text, Uv0 = at, Size = cmd.FontSize, Colour = RaylibSpace.ToRaylib(cmd.Color) });
                    }
                    break;
                case UiDrawKind.View:
                    if (cmd.Source is CameraTarget { Texture: { } view } && RaylibGraphics.Gpu(view, out var gpu, out var flip))
                        DrawTexture(cmd, h, gpu, flip);
                    else if (cmd.Source is RenderTexture rtex && RaylibGraphics.Gpu(rtex, out var gpu2, out var flip2))
                        DrawTexture(cmd, h, gpu2, flip2);
                    break;
            }
        }
        if (_scissor is not null) EndScissor();
    }

    private static void EndScissor()
    {
        Raylib.EndScissorMode();
        FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.Scissor, On = false });
    }

    private void SetClip(UiRect? clip, int h)
    {
        if (clip == _scissor) return;
        if (_scissor is not null) EndScissor();
        _scissor = clip;
        if (clip is { } c)
        {
            var box = new Rectangle(MathF.Floor(c.X), MathF.Floor(h - (c.Y + c.Height)), MathF.Ceiling(c.Width), MathF.Ceiling(c.Height));
            Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
            FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.Scissor, On = true, Dest = box });
        }
    }

    private static void DrawQuad(in UiDrawCommand cmd, int h, Engine.Texture? texture, bool flipSource)
    {
        if (texture?.Native is Texture2D gpu) DrawTexture(cmd, h, gpu, flipSource);
        else
        {
            var (dest, angle) = Dest(cmd, h);
            Raylib.DrawRectanglePro(dest, Vector2.Zero, angle, RaylibSpace.ToRaylib(cmd.Color));
            FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.Rectangle, Dest = dest, Angle = angle, Colour = RaylibSpace.ToRaylib(cmd.Color) });
        }
    }

    private static void DrawTexture(in UiDrawCommand cmd, int h, Texture2D gpu, bool flipSource)
    {
        var (dest, angle) = Dest(cmd, h);
        var source = Source(cmd.Uv, gpu.Width, gpu.Height, flipSource);
        Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, angle, RaylibSpace.ToRaylib(cmd.Color));
        FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.Quad, Texture = gpu, Source = source, Dest = dest, Angle = angle, Colour = RaylibSpace.ToRaylib(cmd.Color) });
    }

    /// <summary>The texels of a y-up part of the texture (all of it when none). Files are stored top row first; render
    /// textures bottom row first, which a negative source height draws the right way up.</summary>
    private static Rectangle Source(UiRect? uv, int width, int height, bool bottomUp)
    {
        var p = uv ?? new UiRect(0, 0, 1, 1);
        float x = p.X * width, w = p.Width * width, rows = p.Height * height;
        return bottomUp ? new Rectangle(x, p.Y * height, w, -rows) : new Rectangle(x, (1 - p.Y - p.Height) * height, w, rows);
    }

    /// <summary>The quad as a y-down rectangle rotated about its top-left corner.</summary>
    private static (Rectangle Dest, float Angle) Dest(in UiDrawCommand cmd, int h)
    {
        var right = cmd.P1 - cmd.P0;
        var up = cmd.P3 - cmd.P0;
        // P3 is the top-left corner; rotation in y-down screens runs clockwise.
        var topLeft = new Vector2(cmd.P3.X, RaylibSpace.FlipY(cmd.P3.Y, h));
        float angle = -MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        return (new Rectangle(topLeft.X, topLeft.Y, right.Length(), up.Length()), angle);
    }
}

/// <summary>Text measured with the game font.</summary>
internal sealed class GameFontMeasurer : ITextMeasurer
{
    public float Width(ReadOnlySpan<char> text, string? font, float size) => GameFont.Measure(text, size).X;
    public float LineHeight(string? font, float size) => size;
}
