using System.Numerics;

/// <summary>
/// The main camera's view as the late updates left it, for telling whether a body can be seen this frame: a
/// sphere is seen when it reaches inside the view's four sides and lies in front of the near plane.
/// </summary>
public readonly struct UnitView
{
    private readonly Vector3 _position;
    private readonly Quaternion _inverse;
    private readonly float _wide, _high, _wideReach, _highReach, _near, _far;

    public UnitView(Camera camera)
    {
        var t = camera.Transform;
        _position = t.Position;
        _inverse = Quaternion.Inverse(t.Rotation);
        float lens = 1f / MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        // The view's half width and height at a depth of 1, and how far a side's plane lies per unit of reach.
        _wide = camera.Aspect / lens;
        _high = 1f / lens;
        _wideReach = MathF.Sqrt(1f + _wide * _wide);
        _highReach = MathF.Sqrt(1f + _high * _high);
        _near = camera.nearClip;
        _far = camera.farClip;
    }

    /// <summary>Whether any of the sphere at <paramref name="centre"/> of <paramref name="radius"/> lies in the view.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - _position, _inverse);
        if (p.Z < _near - radius || p.Z > _far + radius)
            return false;
        return MathF.Abs(p.X) <= p.Z * _wide + radius * _wideReach && MathF.Abs(p.Y) <= p.Z * _high + radius * _highReach;
    }
}
