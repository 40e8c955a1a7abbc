using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the scene: every enabled camera (by depth) with the mesh renderers of its layers, then the
/// screen labels. Opaque renderers are gathered per mesh and texture and drawn instanced, one call per
/// gathering; see-through ones and sprites follow far to near, neighbours of one mesh and texture sharing a call.
/// Renderers whose bounds lie outside the camera's view are skipped. Spheres and cylinders (capsules too) are
/// drawn with fewer triangles the smaller they are on the screen. Primitive meshes and the shader are made once,
/// on the main thread.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Mesh slots of the instanced drawer: the four primitives at full detail, then the coarser levels.
    private const int BoxMesh = 0, CylinderMesh = 1, SphereMesh = 2, PlaneMesh = 3;
    private const int CylinderMid = 4, CylinderLow = 5, SphereMid = 6, SphereLow = 7;

    // The primitive each slot draws (what a frame recording names).
    private static readonly int[] s_primitiveOf = [BoxMesh, CylinderMesh, SphereMesh, PlaneMesh, CylinderMesh, CylinderMesh, SphereMesh, SphereMesh];

    // Radii on the screen, in pixels, below which the coarser levels are drawn. At the middle level's
    // 14 slices the outline strays under a pixel up to the full level's threshold; at the low level's 8
    // it strays under a pixel below its own.
    private const float LowBelowPixels = 12f, MidBelowPixels = 40f;

    // Radius of a sphere around each unit primitive, for culling.
    private static readonly float[] s_radius = [0.8661f, 0.7072f, 0.5f, 0.7072f, 1.0f];
    private const float LargestRadius = 1.0f;

    private static readonly Matrix4x4 s_flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    // Raylib's cylinder stands on y = 0; centred on the object's origin like the other primitives.
    private static readonly Matrix4x4 s_centreCylinder = Matrix4x4.CreateTranslation(0, -0.5f, 0);
    private static readonly Matrix4x4 s_capTop = Matrix4x4.CreateTranslation(0, 0.5f, 0);
    private static readonly Matrix4x4 s_capBottom = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    private readonly Mesh _box, _cylinder, _sphere, _plane, _cylinderMid, _cylinderLow, _sphereMid, _sphereLow;
    private readonly Mesh[] _meshes;
    private readonly InstancedMeshes _instanced;
    private Material _fallback;
    private readonly List<Camera> _cameras = new();
    // Per-frame storage follows the renderer population (a capsule is three pieces), made at the start of a
    // frame, never in the middle of one: how much of the scene is in view changes nothing. Pooled and parked
    // objects keep their renderers, so the population bounds what any frame draws.
    private const int PiecesPerRenderer = 3;
    // A batch is one of the eight mesh slots above of one texture: texture slot * 8 + mesh slot.
    private const int MeshSlots = 8;
    // Opaque copies of this camera in the order they were gathered, with each one's batch; then, when batches
    // were interleaved, sorted so each batch is one span (gathering order kept within a batch).
    private InstancedMeshes.Instance[] _gathered = [], _sorted = [];
    private int[] _gatheredBatch = [];
    // The walk's renderers in view of this camera (places in the renderer list), and what each one's test against
    // the view found.
    private int[] _inView = [];
    private Tested[] _tested = [];

    private readonly record struct Tested(float Nearest, float Scale, float Depth);
    private int _gatheredCount, _lastBatch = -1;
    private bool _interleaved;
    // Per batch: its copies for this camera and where their span starts; the batches in use, by first use.
    private int[] _batchCount = new int[64 * MeshSlots], _batchStart = new int[64 * MeshSlots], _used = new int[64 * MeshSlots];
    private int _usedCount;
    // Texture slots, made on a texture's first sight, room for 64 up front: a level of detail or a texture
    // never drawn before coming into view takes no new storage.
    private readonly Dictionary<uint, int> _textureSlot = new(64);
    private uint[] _slotTexture = new uint[64];
    private uint _lastTexture;
    private int _lastSlot = -1;
    // Blended meshes and sprites, drawn together far to near. A mesh's entry keeps what the walk found for it (its
    // material, tint, slot of its kept matrix and size on the screen): nothing moves between the walk and its drawing.
    private readonly List<Blended> _blended = new();

    private readonly record struct Blended(Component Drawn, float Distance, RenderMaterial? Material, Engine.Color Tint, int Slot, float Pixels);
    // The run of blended copies of one mesh and texture not drawn yet; it reuses the gathering's storage, which
    // the opaque copies are done with by then.
    private int _runCount;
    private (int Mesh, uint Texture) _runKey = (-1, 0);
    private readonly ParticleDrawer _particles = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private Vector128<float> _sideX0, _sideY0, _sideZ0, _sideW0, _sideX1, _sideY1, _sideZ1, _sideW1;
    // How many renderers ahead of the one drawn the walk starts loading.
    private const int PrefetchAhead = 8;
    // A transform's fields the walk reads (its world matrix and whether it is known) lie within its first bytes.
    private const int TransformBytes = 192;
    // A renderer's own fields (its materials, tint and mesh) come after those of a behaviour and end 92 bytes in; an
    // object may start anywhere in a line, so they can reach into its third.
    private const int RendererBytes = 192;
    // A material's fields the walk reads (its kept look, the tables it was read from, the shader) lie within these.
    private const int MaterialBytes = 192;
    // The view-projection's w row (distance along the view) and pixels per unit of size at distance 1.
    private Vector4 _depthRow;
    private float _pixelsPerUnit;
    private bool _spriteRun;

    public SceneRenderer()
    {
        _box = Raylib.GenMeshCube(1f, 1f, 1f);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        _plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _cylinderMid = Raylib.GenMeshCylinder(0.5f, 1f, 14);
        _cylinderLow = Raylib.GenMeshCylinder(0.5f, 1f, 8);
        _sphereMid = Raylib.GenMeshSphere(0.5f, 10, 14);
        _sphereLow = Raylib.GenMeshSphere(0.5f, 6, 8);
        _meshes = [_box, _cylinder, _sphere, _plane, _cylinderMid, _cylinderLow, _sphereMid, _sphereLow];
        _instanced = new InstancedMeshes(_meshes);
        _fallback = Raylib.LoadMaterialDefault();
        if (!_instanced.IsValid) Log.Warning("SceneRenderer: instanced shader unavailable, drawing flat colours one by one");
    }

    public void Draw()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        _cameras.Clear();
        Camera.GetActive(_cameras);
        Reserve();
        SetLights();
        // Cameras with a target draw into their textures first (the UI shows them later in this frame).
        Camera? first = null;
        foreach (var cam in _cameras)
        {
            if (!CameraTarget.HasTarget(cam, out var target))
            {
                first ??= cam;
                continue;
            }
            var rt = target!.Texture;
            if (rt is null || rt.Released || rt.Width != target.width || rt.Height != target.height)
            {
                if (rt is not null) Graphics.Release(rt);
                target.Texture = rt = Graphics.CreateTarget(target.width, target.height);
            }
            if (rt.Native is not RenderTexture2D gpu) continue;
            Raylib.BeginTextureMode(gpu);
            FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.BeginTarget, Target = gpu });
            Clear(RaylibSpace.ToRaylib(cam.background));
            DrawCamera(cam, target.width, target.height);
            Raylib.EndTextureMode();
            FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.EndTarget });
        }
        Clear(first is not null ? RaylibSpace.ToRaylib(first.background) : Raylib_cs.Color.Black);
        foreach (var cam in _cameras)
            if (!CameraTarget.HasTarget(cam, out _)) DrawCamera(cam, width, height);
        DrawLabels(width, height);
    }

    // Room for every piece of every renderer, and for all of them blended: grown by half again at least, so a
    // population growing a little each frame does not make room each frame.
    private void Reserve()
    {
        int meshes = MeshRenderer.Active.Count;
        int pieces = meshes * PiecesPerRenderer;
        if (pieces > _gathered.Length)
        {
            int n = Math.Max(pieces, _gathered.Length + _gathered.Length / 2);
            _gathered = new InstancedMeshes.Instance[n];
            _sorted = new InstancedMeshes.Instance[n];
            _gatheredBatch = new int[n];
        }
        if (meshes > _inView.Length)
        {
            int n = Math.Max(meshes, _inView.Length + _inView.Length / 2);
            _inView = new int[n];
            _tested = new Tested[n];
        }
        int blended = meshes + SpriteRenderer.Active.Count;
        if (blended > _blended.Capacity) _blended.Capacity = Math.Max(blended, _blended.Capacity + _blended.Capacity / 2);
    }

    private static void Clear(Raylib_cs.Color colour)
    {
        Raylib.ClearBackground(colour);
        FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.Clear, Colour = colour });
    }

    private void DrawCamera(Camera cam, int width, int height)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var view = new Camera3D(
            RaylibSpace.ToRaylib(pos),
            RaylibSpace.ToRaylib(pos + t.Forward),
            RaylibSpace.ToRaylib(t.Up),
            cam.fieldOfView,
            CameraProjection.Perspective);
        Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        Raylib.BeginMode3D(view);
        FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.BeginCamera, View = view, Near = cam.nearClip, Far = cam.farClip });
        SetCullPlanes(Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        int seen = s_view;
        _pixelsPerUnit = Rlgl.GetMatrixProjection().M22 * height * 0.5f;
        var renderers = CollectionsMarshal.AsSpan(MeshRenderer.All);
        var slots = MeshRenderer.Slots;
        var worlds = MeshRenderer.Worlds;
        var holds = MeshRenderer.WorldsHold;
        var outIn = MeshRenderer.OutOfViewIn;
        _blended.Clear();
        // Most renderers lie out of view (the pools' parked bodies, the far scenery) and most stand still: the first
        // pass reads packed rows only, the transforms' kept world matrices and a moved one's transform, never a
        // renderer, and lists the renderers in view in the list's order. The second touches only those, loading a few
        // ahead: the loads overlap the work on the ones before instead of waiting behind a run passed over.
        int inView = 0;
        var listed = _inView;
        var tested = _tested;
        var transforms = MeshRenderer.TransformsOf;
        // A camera that draws every layer needs no renderer's object for the test of its layer.
        bool allLayers = cam.cullingMask == -1;
        for (var i = 0; i < renderers.Length; i++)
        {
            // A moved renderer's transform loads two strides ahead, its parent (whose matrix the transform's is
            // worked out from) one stride ahead, once the transform it is read from has come.
            if (i + 2 * PrefetchAhead < renderers.Length && !holds[slots[i + 2 * PrefetchAhead]])
                CacheHint.Prefetch(transforms[slots[i + 2 * PrefetchAhead]], TransformBytes);
            if (i + PrefetchAhead < renderers.Length && !holds[slots[i + PrefetchAhead]])
                CacheHint.Prefetch(transforms[slots[i + PrefetchAhead]]?.parent, TransformBytes);
            int slot = slots[i];
            // Standing still, and wholly out of this same view when last tested: out of it still.
            if (holds[slot] && outIn[slot] == seen) continue;
            if (!holds[slot])
            {
                var moved = transforms[slot]!;
                worlds[slot] = moved.LocalToWorldMatrix;
                holds[slot] = !moved.IsDestroyed;
            }
            float nearest = Nearest(worlds[slot], out float scale, out float depth);
            // Out of view even with the largest of the primitives' spheres: out of view whatever it draws.
            if (nearest < -(LargestRadius * scale))
            {
                outIn[slot] = seen;
                continue;
            }
            outIn[slot] = 0;
            tested[inView] = new Tested(nearest, scale, depth);
            listed[inView++] = i;
        }
        for (var k = 0; k < inView; k++)
        {
            // The renderer loads first, then its material, which keeps the look read from its tables, and its object
            // when the layer is tested.
            if (k + PrefetchAhead < inView) CacheHint.Prefetch(renderers[listed[k + PrefetchAhead]], RendererBytes);
            if (k + PrefetchAhead / 2 < inView)
            {
                var ahead = renderers[listed[k + PrefetchAhead / 2]];
                if (!allLayers) CacheHint.Prefetch(ahead.GameObject);
                CacheHint.Prefetch(ahead.DrawnMaterial, MaterialBytes);
            }
            int i = listed[k];
            var r = renderers[i];
            var (nearest, scale, depth) = tested[k];
            int slot = slots[i];
            ref readonly var world = ref worlds[slot];
            if (!Touches(nearest, s_radius[(int)r.mesh] * scale, depth, out float pixels)) continue;
            if (!allLayers && (cam.cullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            // The material and its tint read once, for the test of blending and for the copy.
            var m = r.DrawnMaterial;
            var tint = r.TintWith(m);
            if (MeshRenderer.Blends(m, tint)) _blended.Add(new Blended(r, Vector3.DistanceSquared(pos, world.Translation), m, tint, slot, pixels));
            else Pieces(r, m, tint, world, pixels, toRun: false);
        }
        DrawBatches();
        var sprites = CollectionsMarshal.AsSpan(SpriteRenderer.All);
        for (var i = 0; i < sprites.Length; i++)
        {
            if (i + PrefetchAhead < sprites.Length) CacheHint.Prefetch(sprites[i + PrefetchAhead]);
            if (i + PrefetchAhead / 2 < sprites.Length)
            {
                var ahead = sprites[i + PrefetchAhead / 2];
                CacheHint.Prefetch(ahead.Transform, TransformBytes);
                if (!allLayers) CacheHint.Prefetch(ahead.GameObject);
            }
            var s = sprites[i];
            if (allLayers || (cam.cullingMask & (1 << s.GameObject.Layer)) != 0) _blended.Add(new Blended(s, Vector3.DistanceSquared(pos, s.Transform.Position), null, default, -1, 0));
        }
        // See-through surfaces after the opaque ones, far to near, testing depth but not writing it.
        if (_blended.Count > 0)
        {
            _blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.DepthMask, On = false });
            foreach (ref readonly var b in CollectionsMarshal.AsSpan(_blended))
            {
                if (b.Slot < 0)
                {
                    DrawRun();
                    DrawSprite((SpriteRenderer)b.Drawn, cam);
                }
                else
                {
                    EndSpriteRun();
                    Pieces((MeshRenderer)b.Drawn, b.Material, b.Tint, worlds[b.Slot], b.Pixels, toRun: true);
                }
            }
            DrawRun();
            EndSpriteRun();
            Rlgl.EnableDepthMask();
            FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.DepthMask, On = true });
        }
        _particles.Draw(view, cam.cullingMask);
        DrawDebugShapes();
        Raylib.EndMode3D();
        FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.EndCamera });
    }

    // The views the drawing has tested against, counted across renderers and windows, and the sides of the latest:
    // a slot's note of lying out of view holds only in the view it was made in.
    private static int s_view = 1;
    private static readonly Vector4[] s_viewPlanes = new Vector4[6];

    // The six planes of the view in Raylib's space, from its view-projection (rows of the column-vector matrix).
    private void SetCullPlanes(Matrix4x4 m)
    {
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        _planes[0] = r3 + r0;
        _planes[1] = r3 - r0;
        _planes[2] = r3 + r1;
        _planes[3] = r3 - r1;
        _planes[4] = r3 + r2;
        _planes[5] = r3 - r2;
        _depthRow = r3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float n = new Vector3(p.X, p.Y, p.Z).Length();
            if (n > 0) _planes[i] = p / n;
        }
        // Across, for the test of a centre against all six sides at once; the two lanes past the sixth side lie
        // out of reach.
        _sideX0 = Vector128.Create(_planes[0].X, _planes[1].X, _planes[2].X, _planes[3].X);
        _sideY0 = Vector128.Create(_planes[0].Y, _planes[1].Y, _planes[2].Y, _planes[3].Y);
        _sideZ0 = Vector128.Create(_planes[0].Z, _planes[1].Z, _planes[2].Z, _planes[3].Z);
        _sideW0 = Vector128.Create(_planes[0].W, _planes[1].W, _planes[2].W, _planes[3].W);
        _sideX1 = Vector128.Create(_planes[4].X, _planes[5].X, 0, 0);
        _sideY1 = Vector128.Create(_planes[4].Y, _planes[5].Y, 0, 0);
        _sideZ1 = Vector128.Create(_planes[4].Z, _planes[5].Z, 0, 0);
        _sideW1 = Vector128.Create(_planes[4].W, _planes[5].W, float.MaxValue, float.MaxValue);
        bool same = true;
        for (int i = 0; i < 6; i++)
            same &= _planes[i].AsVector128().AsInt32() == s_viewPlanes[i].AsVector128().AsInt32();
        if (same) return;
        _planes.CopyTo(s_viewPlanes, 0);
        s_view++;
    }

    // The centre's least signed distance to the view's six sides, the largest axis's scale and the centre's depth:
    // all a sphere of any radius round the centre needs for its test.
    private float Nearest(in Matrix4x4 world, out float scale, out float depth)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        scale = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        var c = RaylibSpace.ToRaylib(world.Translation);
        // The six sides at once, each lane worked out as one plane alone would be; a side that gives no number
        // (not a number) is passed over, as the least of the rest is taken.
        var cx = Vector128.Create(c.X);
        var cy = Vector128.Create(c.Y);
        var cz = Vector128.Create(c.Z);
        var d0 = _sideX0 * cx + _sideY0 * cy + _sideZ0 * cz + _sideW0;
        var d1 = _sideX1 * cx + _sideY1 * cy + _sideZ1 * cz + _sideW1;
        var none = Vector128.Create(float.MaxValue);
        d0 = Vector128.ConditionalSelect(Vector128.Equals(d0, d0), d0, none);
        d1 = Vector128.ConditionalSelect(Vector128.Equals(d1, d1), d1, none);
        var m = Vector128.Min(d0, d1);
        m = Vector128.Min(m, Vector128.Shuffle(m, Vector128.Create(2, 3, 0, 1)));
        m = Vector128.Min(m, Vector128.Shuffle(m, Vector128.Create(1, 0, 3, 2)));
        float nearest = m.ToScalar();
        depth = _depthRow.X * c.X + _depthRow.Y * c.Y + _depthRow.Z * c.Z + _depthRow.W;
        return nearest;
    }

    private bool Touches(float nearest, float r, float depth, out float pixels)
    {
        pixels = 0;
        if (nearest < -r) return false;
        // Inside the sphere or nearly so: as large as it gets.
        pixels = depth > r ? r * _pixelsPerUnit / depth : float.MaxValue;
        return true;
    }

    private static int SphereLevel(float pixels) => pixels < LowBelowPixels ? SphereLow : pixels < MidBelowPixels ? SphereMid : SphereMesh;

    private static int CylinderLevel(float pixels) => pixels < LowBelowPixels ? CylinderLow : pixels < MidBelowPixels ? CylinderMid : CylinderMesh;

    private void Add(bool toRun, int mesh, uint texture, in InstancedMeshes.Instance item)
    {
        if (toRun)
        {
            if ((mesh, texture) != _runKey) DrawRun();
            _runKey = (mesh, texture);
            _gathered[_runCount++] = item;
            return;
        }
        int b = SlotOf(texture) * MeshSlots + mesh;
        if (_batchCount[b]++ == 0) _used[_usedCount++] = b;
        else if (b != _lastBatch) _interleaved = true;
        _lastBatch = b;
        _gatheredBatch[_gatheredCount] = b;
        _gathered[_gatheredCount++] = item;
    }

    private int SlotOf(uint texture)
    {
        if (texture == _lastTexture && _lastSlot >= 0) return _lastSlot;
        if (!_textureSlot.TryGetValue(texture, out int slot))
        {
            slot = _textureSlot.Count;
            _textureSlot[texture] = slot;
            if (slot == _slotTexture.Length)
            {
                Array.Resize(ref _slotTexture, slot * 2);
                Array.Resize(ref _batchCount, slot * 2 * MeshSlots);
                Array.Resize(ref _batchStart, slot * 2 * MeshSlots);
                Array.Resize(ref _used, slot * 2 * MeshSlots);
            }
            _slotTexture[slot] = texture;
        }
        _lastTexture = texture;
        _lastSlot = slot;
        return slot;
    }

    // Every drawn piece of a renderer (a capsule is three) as copies in its mesh's batch, or in the run of blended
    // copies; m and tint are its drawn material and tint, pixels its bounding sphere's radius on the screen.
    private void Pieces(MeshRenderer r, RenderMaterial? m, Engine.Color tint, in Matrix4x4 world, float pixels, bool toRun)
    {
        var texture = MaterialTextures.Get(m, out bool bottomUp);
        var item = new InstancedMeshes.Instance
        {
            Colour = new Vector4(tint.R, tint.G, tint.B, tint.A),
            Shading = new Vector4(MeshRenderer.HueOf(m), m is null || m.DrawnLit(out _) ? 1 : 0, bottomUp ? 1 : 0, 0),
        };
        if (!_instanced.IsValid)
        {
            DrawOne(r, world, tint);
            return;
        }
        switch (r.mesh)
        {
            case PrimitiveMesh.Box:
                item.Model = ToRaylib(world);
                Add(toRun, BoxMesh, texture.Id, item);
                break;
            case PrimitiveMesh.Sphere:
                item.Model = ToRaylib(world);
                Add(toRun, SphereLevel(pixels), texture.Id, item);
                break;
            case PrimitiveMesh.Plane:
                item.Model = ToRaylib(world);
                Add(toRun, PlaneMesh, texture.Id, item);
                break;
            case PrimitiveMesh.Cylinder:
                item.Model = ToRaylib(s_centreCylinder * world);
                Add(toRun, CylinderLevel(pixels), texture.Id, item);
                break;
            case PrimitiveMesh.Capsule:
                // The caps are half the capsule's height across.
                item.Model = ToRaylib(s_centreCylinder * world);
                Add(toRun, CylinderLevel(pixels), texture.Id, item);
                item.Model = ToRaylib(s_capTop * world);
                Add(toRun, SphereLevel(pixels * 0.5f), texture.Id, item);
                item.Model = ToRaylib(s_capBottom * world);
                Add(toRun, SphereLevel(pixels * 0.5f), texture.Id, item);
                break;
        }
    }

    // The engine's local-to-world matrix mirrored into Raylib's space; its memory order is the column order the
    // shader reads.
    private static Matrix4x4 ToRaylib(in Matrix4x4 world) => s_flipZ * world * s_flipZ;

    // Batches in order of first use, planes after everything else: they are the ground and what lies flat on it,
    // and most of a ground drawn last fails the depth test under what stands or lies on it instead of being
    // coloured and then covered.
    private void DrawBatches()
    {
        int start = 0;
        for (int i = 0; i < _usedCount; i++)
        {
            int b = _used[i];
            _batchStart[b] = start;
            start += _batchCount[b];
        }
        var copies = _gathered;
        if (_interleaved)
        {
            // Each copy to the next place of its batch's span; the starts are left one span on.
            for (int i = 0; i < _gatheredCount; i++)
                _sorted[_batchStart[_gatheredBatch[i]]++] = _gathered[i];
            for (int i = 0; i < _usedCount; i++) _batchStart[_used[i]] -= _batchCount[_used[i]];
            copies = _sorted;
        }
        for (int i = 0; i < _usedCount; i++)
            if (_used[i] % MeshSlots != PlaneMesh) DrawBatch(copies, _used[i]);
        for (int i = 0; i < _usedCount; i++)
            if (_used[i] % MeshSlots == PlaneMesh) DrawBatch(copies, _used[i]);
        for (int i = 0; i < _usedCount; i++) _batchCount[_used[i]] = 0;
        _usedCount = _gatheredCount = 0;
        _lastBatch = -1;
        _interleaved = false;
    }

    private void DrawBatch(InstancedMeshes.Instance[] copies, int b) =>
        DrawInstanced(b % MeshSlots, copies.AsSpan(_batchStart[b], _batchCount[b]), _slotTexture[b / MeshSlots]);

    private void DrawRun()
    {
        if (_runCount == 0) return;
        DrawInstanced(_runKey.Mesh, _gathered.AsSpan(0, _runCount), _runKey.Texture);
        _runCount = 0;
        _runKey = (-1, 0);
    }

    private void DrawInstanced(int mesh, ReadOnlySpan<InstancedMeshes.Instance> copies, uint texture)
    {
        _instanced.Draw(mesh, copies, texture);
        FrameRecorder.Active?.Instanced(s_primitiveOf[mesh], _meshes[mesh].TriangleCount, copies, texture);
    }

    // Without the instanced shader: Raylib's own flat drawing, one call per renderer.
    private void DrawOne(MeshRenderer r, in Matrix4x4 world, Engine.Color tint)
    {
        _fallback.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToRaylib(tint);
        var mesh = r.mesh switch
        {
            PrimitiveMesh.Sphere => _sphere,
            PrimitiveMesh.Plane => _plane,
            PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => _cylinder,
            _ => _box,
        };
        var m = r.mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule ? s_centreCylinder * world : world;
        Raylib.DrawMesh(mesh, _fallback, RaylibSpace.ToRaylib(m));
    }

    /// <summary>A sprite's quad through the batch, seen from both sides: runs of sprites share one flush.</summary>
    private void DrawSprite(SpriteRenderer sprite, Camera cam)
    {
        if (!_spriteRun)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.Culling, On = false });
            _spriteRun = true;
        }
        Span<Vector3> c = stackalloc Vector3[4];
        sprite.GetCorners(cam, c);
        var tex = MaterialTextures.Get(sprite.Texture, sprite.sprite, out bool bottomUp);
        float top = bottomUp ? 1 : 0, bottom = bottomUp ? 0 : 1;
        var col = RaylibSpace.ToRaylib(sprite.color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Corner(0, bottom, c[0]);
        Corner(1, bottom, c[1]);
        Corner(1, top, c[2]);
        Corner(0, top, c[3]);
        Rlgl.End();
        Rlgl.SetTexture(0);
        FrameRecorder.Active?.Add(new FrameRecorder.Record
        {
            Kind = FrameRecorder.Kind.Sprite, Texture = tex, Colour = col, Uv0 = new Vector2(0, bottom), Uv1 = new Vector2(1, top),
            P0 = RaylibSpace.ToRaylib(c[0]), P1 = RaylibSpace.ToRaylib(c[1]), P2 = RaylibSpace.ToRaylib(c[2]), P3 = RaylibSpace.ToRaylib(c[3]),
        });
    }

    private static void Corner(float u, float v, Vector3 world)
    {
        var p = RaylibSpace.ToRaylib(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void EndSpriteRun()
    {
        if (!_spriteRun) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.Culling, On = true });
        _spriteRun = false;
    }

    private static void DrawDebugShapes()
    {
        var shapes = DebugDraw.Shapes;
        if (shapes.Count == 0) return;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var col = RaylibSpace.ToRaylib(s.Color);
            switch (s.Kind)
            {
                case DebugShapeKind.Line:
                    Raylib.DrawLine3D(RaylibSpace.ToRaylib(s.A), RaylibSpace.ToRaylib(s.B), col);
                    break;
                case DebugShapeKind.Box:
                    DebugDraw.BoxCorners(s, corners);
                    var edges = DebugDraw.BoxEdges;
                    for (int e = 0; e < edges.Length; e += 2)
                        Raylib.DrawLine3D(RaylibSpace.ToRaylib(corners[edges[e]]), RaylibSpace.ToRaylib(corners[edges[e + 1]]), col);
                    break;
                case DebugShapeKind.Sphere:
                    Raylib.DrawSphereWires(RaylibSpace.ToRaylib(s.A), s.Radius, 8, 12, col);
                    break;
            }
        }
    }

    private void SetLights()
    {
        var dir = Vector3.Normalize(RaylibSpace.ToRaylib(Lighting.Direction));
        var lc = Lighting.LightColor;
        var light = new Vector3(lc.R, lc.G, lc.B) * Lighting.Intensity;
        var ac = Lighting.AmbientColor;
        var ambient = new Vector3(ac.R, ac.G, ac.B) * Lighting.AmbientIntensity;
        _instanced.SetLights(dir, light, ambient);
        FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.Lights, A = dir, B = light, C = ambient });
    }

    private static void DrawLabels(int width, int height)
    {
        var labels = ScreenLabel.Active;
        for (var i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (string.IsNullOrEmpty(l.text)) continue;
            var size = GameFont.Measure(l.text, l.fontSize);
            var x = l.anchor.X * width - l.pivot.X * size.X;
            // Anchor and pivot are y-up; Raylib wants the text's top edge, y down.
            var topUp = l.anchor.Y * height + (1f - l.pivot.Y) * size.Y;
            var at = new Vector2(x, RaylibSpace.FlipY(topUp, height));
            GameFont.Draw(l.text, at, l.fontSize, l.color);
            FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.Text, Text = l.text, Uv0 = at, Size = l.fontSize, Colour = RaylibSpace.ToRaylib(l.color) });
        }
    }

    public void Dispose()
    {
        _instanced.Dispose();
        Raylib.UnloadMesh(_box);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_plane);
        Raylib.UnloadMesh(_cylinderMid);
        Raylib.UnloadMesh(_cylinderLow);
        Raylib.UnloadMesh(_sphereMid);
        Raylib.UnloadMesh(_sphereLow);
    }
}
