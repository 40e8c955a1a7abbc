using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws many copies of the primitive meshes in few calls: every copy is one instance record (its model matrix,
/// tint and shading switches) in a per-mesh instance buffer, and each run of copies of one mesh and texture is one
/// instanced draw. The shader lights, tints and turns the hue per copy, so copies of different colours share a
/// draw; only the mesh and the texture split runs.
/// </summary>
internal sealed unsafe class InstancedMeshes : IDisposable
{
    // Mesh attributes sit where Raylib binds them for every shader; the instance attributes after them.
    private const int ModelLocation = 8, ColourLocation = 12, ShadingLocation = 13;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColour;
        layout(location = 13) in vec4 instanceShading;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColour;
        flat out vec2 fragShading;
        void main()
        {
            // The cofactor matrix turns normals as the inverse transpose does, up to a scale the light normalises.
            mat3 m = mat3(instanceModel);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float side = sign(dot(cross(m[0], m[1]), m[2]));
            fragNormal = side * (cofactor * vertexNormal);
            // Textures stored from the bottom (render targets, pixel textures) are turned back over.
            fragTexCoord = vec2(vertexTexCoord.x, mix(vertexTexCoord.y, 1.0 - vertexTexCoord.y, instanceShading.z));
            fragColour = instanceColour;
            fragShading = instanceShading.xy;
            gl_Position = viewProjection * instanceModel * vec4(vertexPosition, 1.0);
        }
        """;

    // One directional light plus ambient (Lighting) over the tint and the main texture; the hue turn in HSV
    // (as HueShift does on pixels) colours textured and plain surfaces alike. Unlit copies skip the light.
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColour;
        flat in vec2 fragShading;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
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
            vec3 rgb = tex.rgb * fragColour.rgb;
            float hue = fragShading.x;
            if (hue != 0.0)
            {
                vec3 hsv = toHsv(rgb);
                rgb = fromHsv(vec3(fract(hsv.x + hue / 360.0), hsv.y, hsv.z));
            }
            vec3 light = vec3(1.0);
            if (fragShading.y > 0.5)
            {
                float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
                light = ambient + lightColor * diffuse;
            }
            finalColor = vec4(rgb * light, tex.a * fragColour.a);
        }
        """;

    /// <summary>One copy: 24 floats, the model matrix in the column order the shader reads.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Instance
    {
        public Matrix4x4 Model;
        public Vector4 Colour;
        /// <summary>Hue in degrees, lit (1) or not (0), texture stored bottom-up (1) or not (0), unused.</summary>
        public Vector4 Shading;
    }

    private sealed class MeshBuffers
    {
        public Mesh Mesh;
        public uint Vao;
        public uint InstanceVbo;
        public int Capacity;
        public bool Indexed;
    }

    private readonly Shader _shader;
    private readonly MeshBuffers[] _meshes;
    private readonly int _viewProjectionLoc, _lightDirLoc, _lightColorLoc, _ambientLoc, _textureLoc;

    public bool IsValid { get; }

    /// <param name="meshes">The primitive meshes, by the index the callers use.</param>
    public InstancedMeshes(Mesh[] meshes)
    {
        _meshes = new MeshBuffers[meshes.Length];
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        IsValid = Raylib.IsShaderValid(_shader);
        _viewProjectionLoc = Raylib.GetShaderLocation(_shader, "viewProjection");
        _lightDirLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambient");
        _textureLoc = Raylib.GetShaderLocation(_shader, "texture0");
        for (int i = 0; i < meshes.Length; i++)
            _meshes[i] = Build(meshes[i]);
        // The first buffer a process gives back costs managed bytes once: paid here, not in the frame a
        // crowd first outgrows its instance buffer.
        if (IsValid) Rlgl.UnloadVertexBuffer(Rlgl.LoadVertexBuffer(null, 16, true));
    }

    // A vertex array of the mesh's own buffers plus an instance buffer, made once per mesh.
    private MeshBuffers Build(Mesh mesh)
    {
        var b = new MeshBuffers { Mesh = mesh, Indexed = mesh.Indices != null };
        if (!IsValid) return b;
        b.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(b.Vao);
        Attribute(mesh.VboId[0], 0, 3);
        Attribute(mesh.VboId[1], 1, 2);
        Attribute(mesh.VboId[2], 2, 3);
        if (b.Indexed) Rlgl.EnableVertexBufferElement(mesh.VboId[6]);
        Grow(b, 256);
        Rlgl.DisableVertexArray();
        return b;
    }

    private static void Attribute(uint vbo, uint location, int size)
    {
        Rlgl.EnableVertexBuffer(vbo);
        Rlgl.SetVertexAttribute(location, size, 0x1406 /* GL_FLOAT */, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
    }

    // A bigger instance buffer, attached to the mesh's vertex array (which must be bound).
    private static void Grow(MeshBuffers b, int capacity)
    {
        if (b.InstanceVbo != 0) Rlgl.UnloadVertexBuffer(b.InstanceVbo);
        b.Capacity = capacity;
        b.InstanceVbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Instance), true);
        Rlgl.EnableVertexBuffer(b.InstanceVbo);
        PointAt(0);
    }

    // Instance attributes read the buffer from the given first instance on.
    private static void PointAt(int first)
    {
        int stride = sizeof(Instance), at = first * stride;
        for (uint c = 0; c < 4; c++)
            InstanceAttribute(ModelLocation + c, at + (int)c * 16, stride);
        InstanceAttribute(ColourLocation, at + 64, stride);
        InstanceAttribute(ShadingLocation, at + 80, stride);
    }

    private static void InstanceAttribute(uint location, int offset, int stride)
    {
        Rlgl.SetVertexAttribute(location, 4, 0x1406 /* GL_FLOAT */, false, stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    /// <summary>Light uniforms for this frame's draws.</summary>
    public void SetLights(Vector3 direction, Vector3 colour, Vector3 ambient)
    {
        if (!IsValid) return;
        Raylib.SetShaderValue(_shader, _lightDirLoc, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColorLoc, colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Draws <paramref name="instances"/> (all of one mesh) with one texture, inside a 3-D mode. The batch of
    /// Raylib's immediate drawing is flushed first, so what was drawn before stays underneath.
    /// </summary>
    public void Draw(int mesh, ReadOnlySpan<Instance> instances, uint texture)
    {
        if (!IsValid || instances.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        var b = _meshes[mesh];
        Rlgl.EnableShader(_shader.Id);
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_viewProjectionLoc, viewProjection);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(b.Vao);
        if (instances.Length > b.Capacity) Grow(b, Math.Max(instances.Length, b.Capacity * 2));
        Rlgl.EnableVertexBuffer(b.InstanceVbo);
        fixed (Instance* data = instances)
            Rlgl.UpdateVertexBuffer(b.InstanceVbo, data, instances.Length * sizeof(Instance), 0);
        if (b.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, b.Mesh.TriangleCount * 3, null, instances.Length);
        else Rlgl.DrawVertexArrayInstanced(0, b.Mesh.VertexCount, instances.Length);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        foreach (var b in _meshes)
        {
            if (b.InstanceVbo != 0) Rlgl.UnloadVertexBuffer(b.InstanceVbo);
            if (b.Vao != 0) Rlgl.UnloadVertexArray(b.Vao);
        }
        if (IsValid) Raylib.UnloadShader(_shader);
    }
}
