namespace Engine;

/// <summary>
/// A material: a shader name and named properties ("_MainTex" texture path, "_Color", "_Hue", ...). Renderers hold
/// a shared one (the template's) and make their own copy the first time it is changed, so tinting one instance never
/// changes its template or its siblings.
/// </summary>
[Serializable]
public sealed class RenderMaterial
{
    public string name = "";
    /// <summary>Shader by name (<see cref="Shaders"/>); empty for the lit default.</summary>
    public string shader = "";
    /// <summary>Drawn after the opaque geometry, far to near, without depth writes.</summary>
    public bool transparent;
    /// <summary>Its path textures are readable: looked up as bound textures they load as pixel textures (decoded on
    /// the CPU, drawn the same), so owner recolouring can read them. The loaded pixels are shared by every material
    /// that reads the file: change a copy.</summary>
    public bool readable;
    public Dictionary<string, string> textures = new(StringComparer.Ordinal);
    public Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    public Dictionary<string, float> floats = new(StringComparer.Ordinal);
    /// <summary>Textures made at run time (render targets, pixel textures), by property; they win over paths.</summary>
    [NonSerialized] public Dictionary<string, TextureRef> bound = new(StringComparer.Ordinal);

    public const string MainTex = "_MainTex";
    public const string ColorProperty = "_Color";
    public const string Hue = "_Hue";

    public RenderMaterial() { }

    public RenderMaterial(string name) => this.name = name;

    public RenderMaterial Clone() => new()
    {
        name = name,
        shader = shader,
        transparent = transparent,
        readable = readable,
        textures = new Dictionary<string, string>(textures, StringComparer.Ordinal),
        colors = new Dictionary<string, Color>(colors, StringComparer.Ordinal),
        floats = new Dictionary<string, float>(floats, StringComparer.Ordinal),
        bound = new Dictionary<string, TextureRef>(bound, StringComparer.Ordinal),
    };

    /// <summary>Shaded by the scene's light (every shader but the unlit ones).</summary>
    public bool IsLit => Shaders.IsLit(shader);

    /// <summary>Drawn after the opaque geometry, far to near, blended, without depth writes: <see cref="transparent"/>
    /// or a transparent shader.</summary>
    public bool IsBlended => transparent || Shaders.IsBlended(shader);

    public bool HasProperty(string property) => textures.ContainsKey(property) || bound.ContainsKey(property) || colors.ContainsKey(property) || floats.ContainsKey(property);

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;
    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        _edits++;
    }

    public string? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;
    public void SetTexture(string property, string? path)
    {
        if (string.IsNullOrEmpty(path)) textures.Remove(property);
        else textures[property] = path;
        _edits++;
    }

    /// <summary>Binds a run-time texture (a render target, the fog's texture) to a property.</summary>
    public void SetTexture(string property, TextureRef texture)
    {
        if (texture.Texture is null) bound.Remove(property);
        else bound[property] = texture;
        _edits++;
    }

    /// <summary>The run-time texture of a property; for a <see cref="readable"/> material, its path texture as pixels
    /// (bound on first look-up). None otherwise.</summary>
    public TextureRef GetBoundTexture(string property)
    {
        if (bound.TryGetValue(property, out var t)) return t;
        if (readable && textures.TryGetValue(property, out var path) && Resources.Load<PixelTexture>(path) is { } pixels)
        {
            bound[property] = pixels;
            return pixels;
        }
        return default;
    }

    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0;
    public void SetFloat(string property, float value)
    {
        floats[property] = value;
        _edits++;
    }

    public int GetInt(string property) => (int)GetFloat(property);

    public void SetInt(string property, int value)
    {
        floats[property] = value;
        _edits++;
    }

    /// <summary>The "_Color" property (white when unset).</summary>
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    // What the drawing reads of the properties for every renderer in view, a frame, kept from the last read until a
    // setter runs or a table is swapped for another: the drawing then touches the material alone, not its tables.
    // The tables are written through the setters (a write into one directly is not seen here).
    private int _edits;
    private int _lookEdits = -1;
    private bool _lookReadable;
    private Dictionary<string, string>? _lookTextures;
    private Dictionary<string, Color>? _lookColors;
    private Dictionary<string, float>? _lookFloats;
    private Dictionary<string, TextureRef>? _lookBound;
    private Look _look;
    // Whether the shader last read (compared by reference: a name never changes) is lit and blends.
    private string? _lookShader;
    private bool _shaderLit, _shaderBlends;

    /// <summary>The "_Color", "_Hue" and "_MainTex" properties as drawn: the bound texture, else the path.</summary>
    internal readonly record struct Look(Color Color, int Hue, TextureRef Bound, string? Path);

    internal ref readonly Look Drawn
    {
        get
        {
            if (_lookEdits != _edits || _lookReadable != readable || !ReferenceEquals(_lookColors, colors) || !ReferenceEquals(_lookFloats, floats)
                || !ReferenceEquals(_lookTextures, textures) || !ReferenceEquals(_lookBound, bound))
                ReadLook();
            return ref _look;
        }
    }

    private void ReadLook()
    {
        var bound = GetBoundTexture(MainTex);
        _look = new Look(color, GetInt(Hue), bound, bound.Texture is null ? mainTexture : null);
        _lookEdits = _edits;
        _lookReadable = readable;
        _lookColors = colors;
        _lookFloats = floats;
        _lookTextures = textures;
        _lookBound = this.bound;
    }

    /// <summary><see cref="IsLit"/> and <see cref="IsBlended"/> at once, the shader's part of each kept while it is
    /// the same name.</summary>
    internal bool DrawnLit(out bool blends)
    {
        if (!ReferenceEquals(_lookShader, shader))
        {
            _shaderLit = Shaders.IsLit(shader);
            _shaderBlends = Shaders.IsBlended(shader);
            _lookShader = shader;
        }
        blends = transparent || _shaderBlends;
        return _shaderLit;
    }

    /// <summary>The "_MainTex" property.</summary>
    public string? mainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }
}
