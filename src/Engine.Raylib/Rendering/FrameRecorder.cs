using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// What one window frame handed to Raylib, in order: clears, cameras, lights, instanced copies by primitive,
/// sprite and particle quads, UI quads and texts, clips. The benchmark records a frame of the game and draws it
/// again with bare Raylib calls, so the game's frame can be measured against the drawing alone. Nothing records
/// unless <see cref="Active"/> is set.
/// </summary>
internal sealed class FrameRecorder
{
    /// <summary>The recorder of the frame being drawn, or none (the game's case).</summary>
    internal static FrameRecorder? Active;

    internal enum Kind
    {
        Clear,
        BeginTarget,
        EndTarget,
        BeginCamera,
        EndCamera,
        Lights,
        Instanced,
        DepthMask,
        Culling,
        Sprite,
        Billboard,
        BlendMode,
        Quad,
        Rectangle,
        Text,
        Scissor,
    }

    /// <summary>One call; which fields mean what depends on the kind.</summary>
    internal struct Record
    {
        public Kind Kind;
        public Camera3D View;
        public float Near, Far;
        public Raylib_cs.Color Colour;
        public RenderTexture2D Target;
        public Texture2D Texture;
        public Vector3 A, B, C;
        /// <summary>The primitive drawn (box, cylinder, sphere, plane), before any level of detail.</summary>
        public int Primitive;
        /// <summary>Triangles of the mesh each copy was drawn with (its level of detail).</summary>
        public int Triangles;
        public uint TextureId;
        public int First, Count;
        public bool On;
        public Rectangle Source, Dest;
        public float Angle, Size;
        public string? Text;
        public Vector3 P0, P1, P2, P3;
        public Vector2 Uv0, Uv1;
    }

    public readonly List<Record> Records = new();
    public readonly List<InstancedMeshes.Instance> Instances = new();

    public void Add(in Record r) => Records.Add(r);

    public void Instanced(int primitive, int triangles, ReadOnlySpan<InstancedMeshes.Instance> copies, uint texture)
    {
        Records.Add(new Record { Kind = Kind.Instanced, Primitive = primitive, Triangles = triangles, TextureId = texture, First = Instances.Count, Count = copies.Length });
        foreach (var c in copies) Instances.Add(c);
    }

    /// <summary>The triangles each copy of the primitive was drawn with, in drawing order.</summary>
    public List<int> TrianglesOf(int primitive)
    {
        var list = new List<int>();
        foreach (var r in Records)
            if (r.Kind == Kind.Instanced && r.Primitive == primitive)
                for (int i = 0; i < r.Count; i++) list.Add(r.Triangles);
        return list;
    }

    /// <summary>How many copies of each primitive the frame drew.</summary>
    public int CopiesOf(int primitive)
    {
        int n = 0;
        foreach (var r in Records)
            if (r.Kind == Kind.Instanced && r.Primitive == primitive) n += r.Count;
        return n;
    }
}
