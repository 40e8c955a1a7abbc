using System.Numerics;

namespace Engine;

/// <summary>The scene's light: one directional light (its object's forward) plus an ambient term, as our own shader
/// takes them.</summary>
public static class Lighting
{
    public static float AmbientIntensity { get; set; } = 0.55f;
    public static Color AmbientColor { get; set; } = Color.White;

    /// <summary>The enabled directional light, or none (then light falls from above and in front).</summary>
    public static Light? Sun => Light.Active;

    public static Vector3 Direction => Sun is { } s ? s.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public static float Intensity => Sun?.intensity ?? 0.45f;
    public static Color LightColor => Sun?.color ?? Color.White;

    internal static void Reset()
    {
        AmbientIntensity = 0.55f;
        AmbientColor = Color.White;
    }
}

/// <summary>A directional light shining along its object's forward.</summary>
public sealed class Light : Behaviour
{
    internal static Light? Active;

    public float intensity = 1;
    public Color color = Color.White;

    protected override void OnEnable() => Active = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Active, this)) Active = null;
    }
}

/// <summary>Turns its object to the camera's rotation every frame (world widgets, ground items).</summary>
public sealed class Billboard : Behaviour
{
    /// <summary>Keep upright: copy only the camera's yaw.</summary>
    public bool upright;

    protected override void LateUpdate() => Face(Camera.Main);

    public void Face(Camera? camera)
    {
        if (camera is null) return;
        if (!upright) Transform.Rotation = camera.Transform.Rotation;
        else Transform.Rotation = Rotations.FromEuler(new Vector3(0, camera.Transform.EulerAngles.Y, 0));
    }
}
