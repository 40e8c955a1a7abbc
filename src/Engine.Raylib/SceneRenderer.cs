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
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A fixed light from above and in front; flat colour with a soft shade so shapes read.
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec3 light = normalize(vec3(0.4, 1.0, 0.6));
            float shade = 0.55 + 0.45 * max(dot(normalize(fragNormal), light), 0.0);
            finalColor = vec4(colDiffuse.rgb * shade, colDiffuse.a);
        }
        """;

    private readonly Mesh _box, _cylinder, _sphere, _plane;
    private Material _material;
    private readonly Shader _shader;
    private readonly bool _ownShader;
    private readonly List<Camera> _cameras = new();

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
        Raylib.ClearBackground(_cameras.Count > 0 ? RaylibSpace.ToRaylib(_cameras[0].background) : Raylib_cs.Color.Black);
        foreach (var cam in _cameras) DrawCamera(cam);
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
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((cam.cullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            DrawRenderer(r);
        }
        Raylib.EndMode3D();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var world = r.Transform.LocalToWorldMatrix;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToRaylib(r.color);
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
        _material.Shader = default;
    }
}
