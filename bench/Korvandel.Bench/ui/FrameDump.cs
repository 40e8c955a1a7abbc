using System.Numerics;
using System.Runtime.InteropServices;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Korvandel.Bench.ui;

/// <summary>
/// The window frames of <see cref="WindowReplayBench"/>'s scene with the battle running, each of a fixed length
/// and under a clock that stands still, so every run of one build draws the same: every draw call the frame
/// recorder sees and every copy it hands to the instanced drawer, of several frames over a few seconds of the
/// battle, written to a file. Two builds draw alike when their files are equal byte for byte (<c>cmp</c>).
/// Run under a display:
/// <c>xvfb-run -a -s "-screen 0 1280x800x24" dotnet run -c Release --project bench/Korvandel.Bench -- --frame-dump night FILE</c>.
/// </summary>
internal static class FrameDump
{
    private const float FrameSeconds = 1f / 30;
    private const int Frames = 240, Every = 40;

    public static void Run(string when, string file)
    {
        BattleWindowScene.FixedFrames = true;
        using var window = BattleWindowScene.Open(when == "night");
        BattleWindowScene.MakeFriendsInvulnerable();
        GameLogic.GetInstance().unpauseBattleLogic();
        using var output = new BinaryWriter(File.Create(file));
        int calls = 0, copies = 0;
        for (int i = 1; i <= Frames; i++)
        {
            bool recorded = i % Every == 0;
            var frame = new FrameRecorder();
            if (recorded) FrameRecorder.Active = frame;
            BattleWindowScene.Frame(window);
            FrameRecorder.Active = null;
            if (!recorded) continue;
            Write(output, frame);
            calls += frame.Records.Count;
            copies += frame.Instances.Count;
        }
        Console.WriteLine($"// {when}: {Frames / Every} frames recorded, {calls} calls, {copies} copies, logic frame {GameLogic.GameLogicFrame}; written to {file}");
    }

    private static void Write(BinaryWriter w, FrameRecorder frame)
    {
        w.Write(frame.Records.Count);
        foreach (var r in frame.Records)
        {
            w.Write((int)r.Kind);
            Write(w, r.View.Position);
            Write(w, r.View.Target);
            Write(w, r.View.Up);
            w.Write(r.View.FovY);
            w.Write((int)r.View.Projection);
            w.Write(r.Near);
            w.Write(r.Far);
            Write(w, r.Colour);
            w.Write(r.Target.Id);
            Write(w, r.Target.Texture);
            Write(w, r.Texture);
            Write(w, r.A);
            Write(w, r.B);
            Write(w, r.C);
            w.Write(r.Primitive);
            w.Write(r.Triangles);
            w.Write(r.TextureId);
            w.Write(r.First);
            w.Write(r.Count);
            w.Write(r.On);
            Write(w, r.Source);
            Write(w, r.Dest);
            w.Write(r.Angle);
            w.Write(r.Size);
            w.Write(r.Text ?? "\0");
            Write(w, r.P0);
            Write(w, r.P1);
            Write(w, r.P2);
            Write(w, r.P3);
            w.Write(r.Uv0.X);
            w.Write(r.Uv0.Y);
            w.Write(r.Uv1.X);
            w.Write(r.Uv1.Y);
        }
        w.Write(frame.Instances.Count);
        w.Write(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(frame.Instances)));
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void Write(BinaryWriter w, Raylib_cs.Color c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }

    private static void Write(BinaryWriter w, Texture2D t)
    {
        w.Write(t.Id);
        w.Write(t.Width);
        w.Write(t.Height);
        w.Write(t.Mipmaps);
        w.Write((int)t.Format);
    }

    private static void Write(BinaryWriter w, Rectangle r)
    {
        w.Write(r.X);
        w.Write(r.Y);
        w.Write(r.Width);
        w.Write(r.Height);
    }
}
