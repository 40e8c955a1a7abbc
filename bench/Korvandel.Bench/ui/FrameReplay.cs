using System.Runtime.InteropServices;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Korvandel.Bench.ui;

/// <summary>
/// A recorded window frame drawn again with bare Raylib calls: the same clears, cameras and lights, the same
/// copies instanced through the same shader, each with a mesh of the primitive at the level of detail the game
/// drew it with (picked by its triangle count among Raylib meshes of the same shapes), the same sprite, particle
/// and UI quads and texts. No scene is walked, nothing is culled, gathered or laid out: what is left is the cost
/// of the drawing itself.
/// </summary>
internal sealed class FrameReplay : IDisposable
{
    private readonly Mesh[] meshes;
    // Per primitive (box, cylinder, sphere, plane), the slots of its meshes, finest first.
    private readonly int[][] slotsOf;
    private readonly InstancedMeshes instanced;
    private FrameRecorder frame;
    // The mesh slot of each instanced record, worked out before drawing.
    private int[] slotOfRecord = [];
    // The record that ends the last camera: the scene's part of the frame ends there.
    private int lastCamera;

    public FrameReplay(FrameRecorder frame)
    {
        this.frame = frame;
        meshes =
        [
            Raylib.GenMeshCube(1f, 1f, 1f),
            Raylib.GenMeshCylinder(0.5f, 1f, 24), Raylib.GenMeshCylinder(0.5f, 1f, 14), Raylib.GenMeshCylinder(0.5f, 1f, 8),
            Raylib.GenMeshSphere(0.5f, 16, 24), Raylib.GenMeshSphere(0.5f, 10, 14), Raylib.GenMeshSphere(0.5f, 6, 8),
            Raylib.GenMeshPlane(1f, 1f, 1, 1),
        ];
        slotsOf = [[0], [1, 2, 3], [4, 5, 6], [7]];
        instanced = new InstancedMeshes(meshes);
        slotOfRecord = Levels(frame);
    }

    /// <summary>Replays another recording from now on (the battle moved on), with the same meshes.</summary>
    public void Use(FrameRecorder recording)
    {
        slotOfRecord = Levels(recording);
        frame = recording;
    }

    // Every copy must find a mesh with as many triangles as the game drew it with, or the replay would
    // draw a different amount of geometry than the game.
    private int[] Levels(FrameRecorder recording)
    {
        lastCamera = recording.Records.FindLastIndex(r => r.Kind == FrameRecorder.Kind.EndCamera);
        var slots = new int[recording.Records.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            var r = recording.Records[i];
            if (r.Kind == FrameRecorder.Kind.Instanced) slots[i] = SlotOf(r.Primitive, r.Triangles);
        }
        return slots;
    }

    private int SlotOf(int primitive, int triangles)
    {
        foreach (int slot in slotsOf[primitive])
            if (meshes[slot].TriangleCount == triangles) return slot;
        throw new InvalidOperationException($"the replay has no mesh of primitive {primitive} with {triangles} triangles");
    }

    /// <summary>When set, the main thread's CPU clock after the scene's part (the last camera's end), before the
    /// swap and after it, for the bench's phases.</summary>
    public long[]? Marks;

    public void Draw()
    {

        var copies = CollectionsMarshal.AsSpan(frame.Instances);
        var font = GameFont.Get();
        Raylib.BeginDrawing();
        var records = CollectionsMarshal.AsSpan(frame.Records);
        for (int i = 0; i < records.Length; i++)
        {
            ref readonly var r = ref records[i];
            switch (r.Kind)
            {
                case FrameRecorder.Kind.Clear:
                    Raylib.ClearBackground(r.Colour);
                    break;
                case FrameRecorder.Kind.BeginTarget:
                    Raylib.BeginTextureMode(r.Target);
                    break;
                case FrameRecorder.Kind.EndTarget:
                    Raylib.EndTextureMode();
                    break;
                case FrameRecorder.Kind.BeginCamera:
                    Rlgl.SetClipPlanes(r.Near, r.Far);
                    Raylib.BeginMode3D(r.View);
                    break;
                case FrameRecorder.Kind.EndCamera:
                    Raylib.EndMode3D();
                    if (i == lastCamera && Marks is { } scene) scene[0] = CpuClock.Thread();
                    break;
                case FrameRecorder.Kind.Lights:
                    instanced.SetLights(r.A, r.B, r.C);
                    break;
                case FrameRecorder.Kind.Instanced:
                    instanced.Draw(slotOfRecord[i], copies.Slice(r.First, r.Count), r.TextureId);
                    break;
                case FrameRecorder.Kind.DepthMask:
                    Rlgl.DrawRenderBatchActive();
                    if (r.On) Rlgl.EnableDepthMask();
                    else Rlgl.DisableDepthMask();
                    break;
                case FrameRecorder.Kind.Culling:
                    Rlgl.DrawRenderBatchActive();
                    if (r.On) Rlgl.EnableBackfaceCulling();
                    else Rlgl.DisableBackfaceCulling();
                    break;
                case FrameRecorder.Kind.Sprite:
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(r.Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(r.Colour.R, r.Colour.G, r.Colour.B, r.Colour.A);
                    Rlgl.TexCoord2f(r.Uv0.X, r.Uv0.Y);
                    Rlgl.Vertex3f(r.P0.X, r.P0.Y, r.P0.Z);
                    Rlgl.TexCoord2f(r.Uv1.X, r.Uv0.Y);
                    Rlgl.Vertex3f(r.P1.X, r.P1.Y, r.P1.Z);
                    Rlgl.TexCoord2f(r.Uv1.X, r.Uv1.Y);
                    Rlgl.Vertex3f(r.P2.X, r.P2.Y, r.P2.Z);
                    Rlgl.TexCoord2f(r.Uv0.X, r.Uv1.Y);
                    Rlgl.Vertex3f(r.P3.X, r.P3.Y, r.P3.Z);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case FrameRecorder.Kind.BlendMode:
                    if (r.On) Raylib.BeginBlendMode((BlendMode)r.First);
                    else Raylib.EndBlendMode();
                    break;
                case FrameRecorder.Kind.Billboard:
                    Raylib.DrawBillboard(r.View, r.Texture, r.A, r.Size, r.Colour);
                    break;
                case FrameRecorder.Kind.Quad:
                    Raylib.DrawTexturePro(r.Texture, r.Source, r.Dest, System.Numerics.Vector2.Zero, r.Angle, r.Colour);
                    break;
                case FrameRecorder.Kind.Rectangle:
                    Raylib.DrawRectanglePro(r.Dest, System.Numerics.Vector2.Zero, r.Angle, r.Colour);
                    break;
                case FrameRecorder.Kind.Text:
                    Raylib.DrawTextEx(font, r.Text!, r.Uv0, r.Size, r.Size / 24f, r.Colour);
                    break;
                case FrameRecorder.Kind.Scissor:
                    if (r.On) Raylib.BeginScissorMode((int)r.Dest.X, (int)r.Dest.Y, (int)r.Dest.Width, (int)r.Dest.Height);
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        if (Marks is { } before) before[1] = CpuClock.Thread();
        Raylib.EndDrawing();
        if (Marks is { } after) after[2] = CpuClock.Thread();
    }

    public void Dispose()
    {
        instanced.Dispose();
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
    }
}
