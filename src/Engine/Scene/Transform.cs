using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the tree links.
/// World space is left-handed with y up: x right, z forward; +yaw turns +z toward +x, +pitch turns
/// +z toward -y. Euler angles are degrees, applied z, then x, then y (yaw last, about the parent's y).
/// </summary>
public sealed class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    // The children's count kept beside the pose: a move reaches many leaves, and this saves each a look at its list.
    private int _childCount;
    // Counts every change to the children, their order and their names: what a search by path reads.
    internal int childEdits;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // The world matrix and rotation as last worked out, kept until this transform or one above it moves. Whenever
    // one is unknown, it is unknown below too, so a move stops at a child that already forgot both.
    private Matrix4x4 _world, _worldInverse;
    private Quaternion _worldRotation;
    private Kept _kept;

    [Flags]
    private enum Kept : byte
    {
        None = 0,
        Matrix = 1,
        Rotation = 2,
        Inverse = 4,
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so that parenting that many later allocates nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public Transform GetChild(int index) => children[index];

    internal void AddChild(Transform child)
    {
        children.Add(child);
        _childCount = children.Count;
        childEdits++;
    }

    internal void RemoveChild(Transform child)
    {
        children.Remove(child);
        _childCount = children.Count;
        childEdits++;
    }

    // A value written again as it is changes nothing, so it forgets no world matrix: the animations and the
    // units' drawn poses write most parts every frame, many of them unchanged. Equal means equal bits.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => SetLocalPosition(value, null);
    }

    internal void SetLocalPosition(Vector3 value, ClipPlayer? by) => SetPose(ref _localPosition, value, by);

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => SetLocalScale(value, null);
    }

    internal void SetLocalScale(Vector3 value, ClipPlayer? by) => SetPose(ref _localScale, value, by);

    private void SetPose(ref Vector3 field, Vector3 value, ClipPlayer? by)
    {
        if (Same(field, value)) return;
        field = value;
        Changed(by);
        Moved();
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => SetLocalEulerAngles(value);
    }

    // The angles the local rotation was last worked out from, while nothing else has set it since.
    private Vector3 _turnAngles;
    private bool _turnFromAngles;

    // Animated parts and the units' drawn poses are given their angles every frame, often the very ones of last time,
    // which turn them as they stand: the turn is worked out only for new angles (equal means equal bits).
    internal void SetLocalEulerAngles(Vector3 angles, ClipPlayer? by = null)
    {
        if (_turnFromAngles && Same(_turnAngles, angles)) return;
        SetLocalRotation(Rotations.FromEuler(angles), by);
        _turnAngles = angles;
        _turnFromAngles = true;
    }

    /// <summary>The local rotation as given, not normalised again (an animation's turn from its Euler angles).</summary>
    internal void SetLocalRotation(Quaternion rotation, ClipPlayer? by = null)
    {
        _turnFromAngles = false;
        if (rotation.AsVector128().AsInt32() == _localRotation.AsVector128().AsInt32()) return;
        _localRotation = rotation;
        Changed(by);
        Moved();
    }

    // The clip player that last gave this part a value it counts on keeping (a track that stands still), if any.
    private ClipPlayer? _keeper;

    /// <summary>
    /// Notes that <paramref name="by"/> counts on this part keeping its local pose: a change made by anyone else
    /// tells it, once, that the pose it wrote is gone. Refused while another keeper holds the part.
    /// </summary>
    internal bool Keep(ClipPlayer by)
    {
        if (_keeper is not null && _keeper != by) return false;
        _keeper = by;
        return true;
    }

    private void Changed(ClipPlayer? by)
    {
        var keeper = _keeper;
        if (keeper is null || keeper == by) return;
        keeper.poseLost = true;
        _keeper = null;
    }

    internal static bool Same(Vector3 a, Vector3 b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    // How many enabled mesh renderers this object has, and while it has any, the slot where the drawing keeps its
    // world matrix.
    private int _drawnCount;
    private int _drawSlot = -1;

    internal int Drawn(bool enabled)
    {
        if (enabled)
        {
            if (_drawnCount++ == 0) _drawSlot = MeshRenderer.TakeSlot();
        }
        else if (--_drawnCount == 0)
        {
            MeshRenderer.FreeSlot(_drawSlot);
            _drawSlot = -1;
        }
        return _drawSlot;
    }

    // This pose or the parent changed: the world matrices here and below are worked out again when next asked for.
    internal void Moved()
    {
        if (_kept == Kept.None) return;
        _kept = Kept.None;
        if (_drawSlot >= 0) MeshRenderer.Moved(_drawSlot);
        if (_childCount == 0) return;
        // A body's parts lie apart in memory: their loads start together before the first is marked.
        var list = CollectionsMarshal.AsSpan(children);
        for (int i = 0; i < list.Length; i++) CacheHint.Prefetch(list[i], MovedBytes);
        for (int i = 0; i < list.Length; i++) list[i].Moved();
    }

    // What a move reads of a transform lies in its first bytes: the links, the children's count, the draw slot and
    // what is kept.
    private const int MovedBytes = 80;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector matrix (System.Numerics convention: p' = p * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // A destroyed transform has left its parent's children, so no move above reaches it: never kept.
            if ((_kept & Kept.Matrix) != 0 && !destroyed) return _world;
            var world = parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;
            _world = world;
            if (!destroyed) _kept |= Kept.Matrix;
            return world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Children placed in the world (health bars over units, every frame) all ask their parent for this.
            if ((_kept & Kept.Inverse) != 0 && !destroyed) return _worldInverse;
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            _worldInverse = inv;
            if (!destroyed) _kept |= Kept.Inverse;
            return inv;
        }
    }

    public Vector3 Position
    {
        get => parent is null ? _localPosition : parent.TransformPoint(_localPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent is null) return _localRotation;
            if ((_kept & Kept.Rotation) != 0 && !destroyed) return _worldRotation;
            var rotation = Quaternion.Normalize(parent.Rotation * _localRotation);
            _worldRotation = rotation;
            if (!destroyed) _kept |= Kept.Rotation;
            return rotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent is null ? _localScale : parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves in world space, or along the object's own axes when <paramref name="selfSpace"/>.</summary>
    public void Translate(Vector3 delta, bool selfSpace = false) =>
        Position += selfSpace ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.FromEuler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Re-parents (null = scene root). With <paramref name="worldPositionStays"/> the world pose is kept.
    /// Refuses parents inside this object's own subtree.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (destroyed || newParent == parent) return;
        if (newParent is not null && newParent.destroyed) newParent = null;
        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
            {
                Log.Error($"SetParent: {Name} cannot become a child of its own descendant {newParent!.Name}");
                return;
            }
        }

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        EngineRuntime.Reparent(this, newParent);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public int GetSiblingIndex()
    {
        return parent is not null ? IndexOf(parent.children, this) : GameObject.scene.roots.IndexOf(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is not null)
        {
            Move(parent.children, this, index);
            parent.childEdits++;
        }
        else GameObject.scene.MoveRoot(GameObject, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Child by name, or a slash path of names below this one; inactive children included.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        while (current is not null && start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            current = current.FindChild(path.AsSpan(start, end - start));
            start = end + 1;
            if (end == path.Length) break;
        }
        return current;
    }

    // The first live child of that name.
    internal Transform? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in children)
            if (!child.destroyed && name.SequenceEqual(child.Name)) return child;
        return null;
    }

    /// <summary>True when this is <paramref name="ancestor"/> or below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == ancestor) return true;
        return false;
    }

    private static int IndexOf(List<Transform> list, Transform item)
    {
        for (var i = 0; i < list.Count; i++) if (list[i] == item) return i;
        return -1;
    }

    internal static void Move<T>(List<T> list, T item, int index) where T : class
    {
        var from = list.IndexOf(item);
        if (from < 0) return;
        list.RemoveAt(from);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }
}
