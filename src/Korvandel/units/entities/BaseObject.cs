using System.Numerics;
using System.Runtime.Intrinsics;

/// <summary>
/// An entity's fixed-point logic transform, with the previous values the render pass
/// interpolates from. The scene object's own transform is kept equal to the logic values for
/// everything the simulation reads; only drawing sees the interpolated pose.
/// </summary>
public class BaseObject : Component
{
    [SimState] public uint characterId;
    [SimState] public CharacterSide characterside = CharacterSide.Other;
    [SimState] public bool canBeAttacked = true;
    [NotSimState("where drawing slides from; the render pass moves it on")] public VInt3 lastLogicPosition;
    [SimState] public VInt3 logicPosition;
    [NotSimState("whether drawing slides the turn; the render pass resets it")] public bool rotateIsLinear = true;
    [SimState] public bool isFlyCharacter;
    [NotSimState("where drawing turns from; the render pass moves it on")] public VInt3 lastLogicRotation;
    [SimState] public VInt3 logicRotation;
    [SimState] public VInt3 nowDir = new(0, 0, 1000);
    [SimState] public VFactor vf_radianXZ = new(0, 10000);
    [SimState] public VInt3 logicScale = new(1000, 1000, 1000);
    [NotSimState("the drawn model")] public GameObject? characterMode;
    [NotSimState("the last drawn interpolation factor")] public float oldInterpolation;
    [NotSimState("when drawing stops sliding the move")] public int lastMoveLogicFrame = GameLogic.GameLogicFrame;
    [NotSimState("whether drawing slides the move; the render pass resets it")] public bool moveisLinear = true;
    [NotSimState("when drawing stops sliding the turn")] public int lastRotateLogicFrame;

    // The transform currently shows the interpolated pose and must be put back before logic reads it.
    [NotSimState("whether the transform shows the drawn pose")] private bool renderPoseShown;

    public void SetPosition(VInt3 position, bool isLinear, bool isUpdateBlockCharacter)
    {
        lastLogicPosition = logicPosition;
        logicPosition = position;
        lastMoveLogicFrame = GameLogic.GameLogicFrame + 1;
        moveisLinear = isLinear;
        Transform.Position = position.vec3;
        if (isUpdateBlockCharacter && characterId != 0 &&
            (characterside == CharacterSide.My || characterside == CharacterSide.Friend || characterside == CharacterSide.Enemy))
            CharacterManager.GetInstance().UpdateBlockCharacter(characterId);
    }

    public VInt3 GetPosition() => logicPosition;
    public VInt3 GetDir() => nowDir;
    public VInt3 GetRotation() => logicRotation;
    public VFactor GetRadianXZ() => vf_radianXZ;
    public VInt3 GetScale() => logicScale;

    // The heading and turn of the last direction worked out: a walker or chaser keeps its
    // direction for many frames, and the arctangent's table lies far from everything else.
    [NotSimState("a cache of the heading of headingFor")] private VFactor headingRadian;
    [NotSimState("a cache of the turn of headingFor")] private VInt3 headingRotation;
    [NotSimState("the direction the cached heading belongs to")] private VInt3 headingFor;
    [NotSimState("whether the cached heading is filled")] private bool headingKnown;

    public void SetDir(VInt3 direction, bool rotateIsLinear)
    {
        if (direction.x == 0 && direction.z == 0)
            direction.z = 1000;
        nowDir = direction;
        if (!headingKnown || headingFor != direction)
        {
            headingRadian = IntMath.atan2(direction.x, direction.z);
            headingRotation = VInt3.up * HeadingDegrees(headingRadian);
            headingFor = direction;
            headingKnown = true;
        }
        vf_radianXZ = headingRadian;
        this.rotateIsLinear = rotateIsLinear;
        SetRotation(headingRotation);
    }

    // Heading in degrees as a float: heading x 10000 / 31416 x 180, worked on the fraction.
    private static float HeadingDegrees(VFactor heading)
    {
        var degrees = new VFactor(heading.nom * 10000 * 180, heading.den * 31416);
        return degrees.single;
    }

    public void SetRotation(VInt3 rotation)
    {
        lastLogicRotation = logicRotation;
        logicRotation = rotation;
        lastRotateLogicFrame = GameLogic.GameLogicFrame + 1;
        Transform.LocalEulerAngles = rotation.vec3;
    }

    public void SetScale(VInt3 scale)
    {
        logicScale = scale;
        Transform.LocalScale = scale.vec3;
    }

    /// <summary>
    /// Draws the entity between its previous and current logic pose. Writes only presentation
    /// fields; <see cref="ShowLogicPose"/> undoes the transform before the next logic frame.
    /// </summary>
    /// <returns>Whether the drawn pose is not the logic one, so that <see cref="ShowLogicPose"/> has to undo it.</returns>
    public bool UpdateRender(float interpolation, int speedScale)
    {
        float t = Math.Clamp(interpolation, 0f, 1f);
        bool logicRan = interpolation < oldInterpolation;
        int frame = GameLogic.GameLogicFrame;

        var position = Drawn(ref lastLogicPosition, logicPosition, ref moveisLinear, lastMoveLogicFrame, logicRan, frame, t);
        var angles = Drawn(ref lastLogicRotation, logicRotation, ref rotateIsLinear, lastRotateLogicFrame, logicRan, frame, t);
        Transform.Position = position;
        Transform.LocalEulerAngles = angles;
        oldInterpolation = interpolation;
        // An entity at rest is drawn on its logic pose, and there is nothing to put back.
        renderPoseShown = !Same(position, logicPosition.vec3) || !Same(angles, logicRotation.vec3);
        return renderPoseShown;
    }

    private static bool Same(Vector3 a, Vector3 b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    // A jump is drawn at once; a smooth change slides from the last value, and one that did not
    // change in the latest logic frame stops sliding.
    private static Vector3 Drawn(ref VInt3 last, VInt3 logic, ref bool linear, int lastChangeFrame, bool logicRan, int frame, float t)
    {
        if (!linear)
        {
            last = logic;
            linear = true;
            return logic.vec3;
        }
        if (logicRan && lastChangeFrame != frame)
            last = logic;
        return Lerp(last, logic, t);
    }

    private static Vector3 Lerp(VInt3 from, VInt3 to, float t)
    {
        var a = new Vector3(from.x, from.y, from.z);
        var b = new Vector3(to.x, to.y, to.z);
        return (a + t * (b - a)) * 0.001f;
    }

    /// <summary>Puts the transform back on the logic pose after a render pass moved it.</summary>
    public void ShowLogicPose()
    {
        if (!renderPoseShown)
            return;
        renderPoseShown = false;
        Transform.Position = logicPosition.vec3;
        Transform.LocalEulerAngles = logicRotation.vec3;
    }

    public void Reset()
    {
        characterId = 0;
        characterside = CharacterSide.Other;
        // A removed entity's drawn pose is not put back, as it never was.
        renderPoseShown = false;
    }

    public void stopAnimation()
    {
        if (characterMode.IsAlive())
            characterMode.GetComponent<ClipPlayer>()?.Stop();
    }

    public void playAnimation(string name, float speed) { }

    public void Dead() { }
}
