using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the scene: every enabled camera (by depth) with the mesh renderers of its layers, then the
/// screen labels. Primitive meshes and the lit shader are made once, on the main thread.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One directional light plus ambient (Lighting), over the tint and the main texture.
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 lit = ambient + lightColor * diffuse;
            finalColor = vec4(tex.rgb * colDiffuse.rgb * lit, tex.a * colDiffuse.a);
        }
        """;

    private readonly Mesh _box, _cylinder, _sphere, _plane;
    private Material _material;
    private readonly Shader _shader;
    private readonly bool _ownShader;
    private readonly List<Camera> _cameras = new();
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = new();
    private readonly MaterialTextures _textures = new();
    private readonly ParticleDrawer _particles = new();
    private int _lightDirLoc = -1, _lightColorLoc = -1, _ambientLoc = -1;

    public SceneRenderer()
    {
        _box = Raylib.GenMeshCube(1f, 1f, 1f);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        _plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _material = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (Raylib.IsShaderValid(_shader))
        {
            _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
            _material.Shader = _shader;
            _ownShader = true;
            _lightDirLoc = Raylib.GetShaderLocation(_shader, "lightDir");
            _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
            _ambientLoc = Raylib.GetShaderLocation(_shader, "ambient");
        }
        else
        {
            Log.Warning("SceneRenderer: lit shader unavailable, drawing flat colours");
        }
    }

    public void Draw()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        _cameras.Clear();
        Camera.GetActive(_cameras);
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
            Raylib.ClearBackground(RaylibSpace.ToRaylib(cam.background));
            DrawCamera(cam);
            Raylib.EndTextureMode();
        }
        Raylib.ClearBackground(first is not null ? RaylibSpace.ToRaylib(first.background) : Raylib_cs.Color.Black);
        foreach (var cam in _cameras)
            if (!CameraTarget.HasTarget(cam, out _)) DrawCamera(cam);
        DrawLabels(width, height);
    }

    private void DrawCamera(Camera cam)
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
        var renderers = MeshRenderer.Active;
        _transparent.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((cam.cullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            if (IsTransparent(r)) _transparent.Add((r, Vector3.DistanceSquared(pos, r.Transform.Position)));
            else DrawRenderer(r);
        }
        // See-through surfaces after the opaque ones, far to near, testing depth but not writing it.
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) DrawRenderer(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        _particles.Draw(view, cam.cullingMask);
        Raylib.EndMode3D();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var world = r.Transform.LocalToWorldMatrix;
        // Tint and texture go with each draw: copies of one material share the GPU material.
        var m = r.DrawnMaterial;
        var tint = m is null ? r.color : (Color)((System.Numerics.Vector4)r.color * (System.Numerics.Vector4)m.color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToRaylib(tint);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(m);
        switch (r.mesh)
        {
            case PrimitiveMesh.Box:
                Raylib.DrawMesh(_box, _material, RaylibSpace.ToRaylib(world));
                break;
            case PrimitiveMesh.Sphere:
                Raylib.DrawMesh(_sphere, _material, RaylibSpace.ToRaylib(world));
                break;
            case PrimitiveMesh.Plane:
                Raylib.DrawMesh(_plane, _material, RaylibSpace.ToRaylib(world));
                break;
            case PrimitiveMesh.Cylinder:
                // Raylib's cylinder stands on y = 0; centre it.
                Raylib.DrawMesh(_cylinder, _material, RaylibSpace.ToRaylib(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                break;
            case PrimitiveMesh.Capsule:
                Raylib.DrawMesh(_cylinder, _material, RaylibSpace.ToRaylib(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                Raylib.DrawMesh(_sphere, _material, RaylibSpace.ToRaylib(Matrix4x4.CreateTranslation(0, 0.5f, 0) * world));
                Raylib.DrawMesh(_sphere, _material, RaylibSpace.ToRaylib(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                break;
        }
    }

    private static bool IsTransparent(MeshRenderer r) => r.DrawnMaterial?.transparent == true || r.color.A < 1f;

    private void SetLights()
    {
        if (!_ownShader) return;
        var dir = Vector3.Normalize(RaylibSpace.ToRaylib(Lighting.Direction));
        var lc = Lighting.LightColor;
        var light = new Vector3(lc.R, lc.G, lc.B) * Lighting.Intensity;
        var ac = Lighting.AmbientColor;
        var ambient = new Vector3(ac.R, ac.G, ac.B) * Lighting.AmbientIntensity;
        Raylib.SetShaderValue(_shader, _lightDirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColorLoc, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientLoc, ambient, ShaderUniformDataType.Vec3);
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
            GameFont.Draw(l.text, new Vector2(x, RaylibSpace.FlipY(topUp, height)), l.fontSize, l.color);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_box);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_plane);
        if (_ownShader) Raylib.UnloadShader(_shader);
        _textures.Dispose();
        _material.Shader = default;
    }
}
