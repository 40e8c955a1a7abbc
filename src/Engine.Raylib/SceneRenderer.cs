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
        uniform float flipV;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Textures stored from the bottom (render targets, pixel textures) are turned back over.
            fragTexCoord = vec2(vertexTexCoord.x, mix(vertexTexCoord.y, 1.0 - vertexTexCoord.y, flipV));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One directional light plus ambient (Lighting) over the tint and the main texture; the hue turn in HSV
    // (as HueShift does on pixels) colours textured and plain surfaces alike. Unlit shaders skip the light.
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float hue;
        uniform float lit;
        out vec4 finalColor;
        vec3 toHsv(vec3 c)
        {
            float mx = max(c.r, max(c.g, c.b));
            float d = mx - min(c.r, min(c.g, c.b));
            float h = 0.0;
            if (d > 0.0)
            {
                if (mx == c.r) h = mod((c.g - c.b) / d, 6.0);
                else if (mx == c.g) h = (c.b - c.r) / d + 2.0;
                else h = (c.r - c.g) / d + 4.0;
            }
            return vec3(h / 6.0, mx > 0.0 ? d / mx : 0.0, mx);
        }
        vec3 fromHsv(vec3 c)
        {
            vec3 k = clamp(abs(mod(c.x * 6.0 + vec3(0.0, 4.0, 2.0), 6.0) - 3.0) - 1.0, 0.0, 1.0);
            return c.z * mix(vec3(1.0), k, c.y);
        }
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 rgb = tex.rgb * colDiffuse.rgb;
            if (hue != 0.0)
            {
                vec3 hsv = toHsv(rgb);
                rgb = fromHsv(vec3(fract(hsv.x + hue / 360.0), hsv.y, hsv.z));
            }
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 light = mix(vec3(1.0), ambient + lightColor * diffuse, lit);
            finalColor = vec4(rgb * light, tex.a * colDiffuse.a);
        }
        """;

    private readonly Mesh _box, _cylinder, _sphere, _plane;
    private Material _material;
    private readonly Shader _shader;
    private readonly bool _ownShader;
    private readonly List<Camera> _cameras = new();
    // Blended meshes and sprites, drawn together far to near.
    private readonly List<(Component Drawn, float Distance)> _blended = new();
    private readonly ParticleDrawer _particles = new();
    private int _lightDirLoc = -1, _lightColorLoc = -1, _ambientLoc = -1, _hueLoc = -1, _litLoc = -1, _flipLoc = -1;
    private bool _spriteRun;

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
            _hueLoc = Raylib.GetShaderLocation(_shader, "hue");
            _litLoc = Raylib.GetShaderLocation(_shader, "lit");
            _flipLoc = Raylib.GetShaderLocation(_shader, "flipV");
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
        _blended.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((cam.cullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r.IsBlended) _blended.Add((r, Vector3.DistanceSquared(pos, r.Transform.Position)));
            else DrawRenderer(r);
        }
        var sprites = SpriteRenderer.Active;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if ((cam.cullingMask & (1 << s.GameObject.Layer)) != 0) _blended.Add((s, Vector3.DistanceSquared(pos, s.Transform.Position)));
        }
        // See-through surfaces after the opaque ones, far to near, testing depth but not writing it.
        if (_blended.Count > 0)
        {
            _blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (drawn, _) in _blended)
            {
                if (drawn is SpriteRenderer sprite) DrawSprite(sprite, cam);
                else
                {
                    EndSpriteRun();
                    DrawRenderer((MeshRenderer)drawn);
                }
            }
            EndSpriteRun();
            Rlgl.EnableDepthMask();
        }
        _particles.Draw(view, cam.cullingMask);
        DrawDebugShapes();
        Raylib.EndMode3D();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var world = r.Transform.LocalToWorldMatrix;
        // Tint, hue and texture go with each draw: copies of one material share the GPU material.
        var m = r.DrawnMaterial;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToRaylib(r.DrawnTint);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = MaterialTextures.Get(m, out bool bottomUp);
        if (_ownShader)
        {
            Raylib.SetShaderValue(_shader, _hueLoc, (float)r.DrawnHue, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _litLoc, m is null || m.IsLit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _flipLoc, bottomUp ? 1f : 0f, ShaderUniformDataType.Float);
        }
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

    /// <summary>A sprite's quad through the batch, seen from both sides: runs of sprites share one flush.</summary>
    private void DrawSprite(SpriteRenderer sprite, Camera cam)
    {
        if (!_spriteRun)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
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
        _material.Shader = default;
    }
}
