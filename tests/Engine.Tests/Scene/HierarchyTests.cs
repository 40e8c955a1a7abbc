/*
 * Tests object hierarchies through the engine's own calls: angles and directions, world poses
 * composed through parents, reparenting, sibling order, searches by name and by type, and a
 * camera's projection to screen points. Each test class holds a HeadlessHost as a field, and xUnit
 * makes a new class instance per test, so a host exists before a test creates its objects and is
 * disposed after it. Floating-point results are mostly compared within a tolerance, but the tests
 * for kept matrices and repeated angles compare exactly. Probe's journal is static and outlives a
 * test, so the one test here that reads it clears it first.
 */
using System.Numerics;

namespace Engine.Tests.Scene;

/// <summary>
/// Empty on purpose: it lets the type searches be asked for an interface instead of a class.
/// </summary>
public interface IMarker;

/// <summary>
/// One component that a search can match in three ways: as Marked, as its base Behaviour and as
/// IMarker.
/// </summary>
public class Marked : Behaviour, IMarker;

public class HierarchyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Measures the distance between the two points, so errors on the three axes count together.
    /// Angles are not wrapped: 0 and 360 would count as 360 apart, so expected angles must lie in
    /// the range the getter returns.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void YawTurnsForwardTowardPlusXAndPitchTowardMinusY()
    {
        var t = new GameObject().Transform;
        // Angles are in degrees and an unturned transform looks along +Z, so a quarter turn about
        // Y brings forward to +X.
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        // Positive pitch tips forward downwards: +Z goes to -Y.
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
        // Setting Forward works the other way round: the direction becomes a turn whose angles
        // read back as yaw 90 without pitch or roll.
        t.Forward = new Vector3(1, 0, 0);
        Near(new Vector3(0, 90, 0), t.EulerAngles);
    }

    /// <summary>
    /// The values 270 and 350 must come back as given, not as the equal turns -90 and -10, which
    /// Near would reject.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 5f, 120f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var t = new GameObject().Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.LocalEulerAngles);
    }

    /// <summary>
    /// Guards against a setter that skips its work because the angles equal those given last time:
    /// after another turn the same angles must still change the rotation.
    /// </summary>
    [Fact]
    public void AnglesGivenAgainTurnAsTheyDoEvenAfterAnotherTurnWasSetBetween()
    {
        var t = new GameObject().Transform;
        var angles = new Vector3(10, 20, 30);
        // Each entry changes the rotation by a different route, since each could leave remembered
        // angles behind.
        var turns = new (string What, Action Turn)[]
        {
            ("a rotation", () => t.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0)),
            ("a world rotation", () => t.Rotation = Quaternion.CreateFromYawPitchRoll(0, 1, 0)),
            ("a turn about its own axes", () => t.Rotate(new Vector3(0, 45, 0))),
            ("a look at a point", () => t.LookAt(new Vector3(5, 0, 1))),
            ("other angles", () => t.LocalEulerAngles = new Vector3(0, 90, 0)),
        };
        foreach (var (what, turn) in turns)
        {
            t.LocalEulerAngles = angles;
            turn();
            t.LocalEulerAngles = angles;
            // Compared exactly, not through Near: the same angles must give the very rotation that
            // Rotations.FromEuler computes, with no trace of the turn between.
            Assert.True(Rotations.FromEuler(angles) == t.LocalRotation, $"after {what}: turned {t.LocalRotation}");
        }
    }

    [Fact]
    public void WorldPoseComposesParentTranslationRotationAndScale()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // The child's offset (0, 0, 1) is scaled by 2 to (0, 0, 2), turned by the yaw of 90 to (2,
        // 0, 0), then moved by the parent's 10 along X, which gives 12.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // The setter undoes the parent's pose: the world offset is (0, 4, 0), the yaw leaves Y
        // alone, and the scale of 2 halves it to a local 2.
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    // The world matrix from the local poses up the chain, worked out afresh.
    private static Matrix4x4 WorldFromScratch(Transform t) =>
        t.Parent is null ? t.LocalMatrix : t.LocalMatrix * WorldFromScratch(t.Parent);

    /// <summary>
    /// The parent's rotation stands on the left here, while the matrix version puts the parent on
    /// the right; both apply the local pose first. The results are compared with ==, so the order
    /// of the product and the normalising at each level below the root count to the last bit.
    /// </summary>
    private static Quaternion RotationFromScratch(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(RotationFromScratch(t.Parent) * t.LocalRotation);

    /// <summary>
    /// Guards the kept world matrices: a move must also reach what hangs below the moved transform,
    /// including after a change of parent. The deepest transform, two levels below mid, is the one
    /// checked most closely.
    /// </summary>
    [Fact]
    public void AWorldPoseOnceReadFollowsEveryLaterMoveOfItselfAndOfWhatIsAbove()
    {
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid", root).Transform;
        var leaf = new GameObject("leaf", mid).Transform;
        var below = new GameObject("below", leaf).Transform;
        var other = new GameObject("other").Transform;
        other.Position = new Vector3(0, 7, 0);
        mid.LocalPosition = new Vector3(1, 0, 0);
        leaf.LocalPosition = new Vector3(0, 0, 2);
        below.LocalPosition = new Vector3(0, 1, 0);
        // The moves build on one another and cannot be reordered freely. For example, moving the
        // old parent says something only while leaf hangs under other, that is, between the two
        // SetParent calls.
        var moves = new (string What, Action Move)[]
        {
            ("root moved", () => root.LocalPosition = new Vector3(3, 0, 0)),
            ("root placed in the world", () => root.Position = new Vector3(-2, 1, 0)),
            ("mid turned", () => mid.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0)),
            ("mid turned by angles", () => mid.LocalEulerAngles = new Vector3(10, 20, 0)),
            ("root scaled", () => root.LocalScale = new Vector3(2, 1, 3)),
            ("leaf turned in the world", () => leaf.Rotation = Quaternion.CreateFromYawPitchRoll(0, 0.3f, 0)),
            ("leaf moved under another, world pose kept", () => leaf.SetParent(other)),
            ("the new parent moved", () => other.LocalPosition = new Vector3(0, 0, 9)),
            ("the old parent moved, which is no longer above", () => mid.LocalPosition = new Vector3(5, 5, 5)),
            ("leaf moved back, local pose kept", () => leaf.SetParent(mid, worldPositionStays: false)),
            ("mid moved again", () => mid.LocalPosition = new Vector3(-1, 0, 0)),
            ("leaf to the root of the scene", () => leaf.Parent = null),
            ("leaf moved", () => leaf.LocalPosition = new Vector3(4, 0, 0)),
        };
        foreach (var (what, move) in moves)
        {
            // Read first, so each move meets kept matrices.
            _ = below.LocalToWorldMatrix;
            _ = below.Rotation;
            _ = below.WorldToLocalMatrix;
            _ = leaf.Position;
            move();
            // Exact equality shows that the kept matrix was worked out again from the current
            // local poses; a tolerance could hide a small leftover.
            Assert.True(WorldFromScratch(below) == below.LocalToWorldMatrix, $"after '{what}': {below.LocalToWorldMatrix} against {WorldFromScratch(below)}");
            Assert.True(RotationFromScratch(below) == below.Rotation, $"after '{what}': turned {below.Rotation} against {RotationFromScratch(below)}");
            // The inverse is kept separately from the matrix, so it could go stale by itself and
            // is checked against a fresh one.
            Matrix4x4.Invert(WorldFromScratch(below), out var inverse);
            Assert.True(inverse == below.WorldToLocalMatrix, $"after '{what}': inverse {below.WorldToLocalMatrix} against {inverse}");
            // The local origin sent through the world matrix is the world position, so this checks
            // Position on the middle link too.
            Near(Vector3.Transform(Vector3.Zero, WorldFromScratch(leaf)), leaf.Position);
        }
    }

    [Fact]
    public void SetParentKeepsWorldPoseOrLocalPose()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        // By default the world pose stays, so the local position takes up the difference: 1 - 5 =
        // -4 along X.
        a.SetParent(parent);
        Near(new Vector3(1, 2, 3), a.Position);
        Near(new Vector3(-4, 2, 3), a.LocalPosition);

        var b = new GameObject("b").Transform;
        b.LocalPosition = new Vector3(1, 0, 0);
        // Here the local pose stays and the object jumps in the world: 1 + 5 = 6 along X.
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(6, 0, 0), b.Position);
    }

    [Fact]
    public void ParentingIntoOwnSubtreeIsRefused()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b", a).Transform;
        // The capture must be open before the call, because the refusal shows as a logged error
        // and not as an exception. The hierarchy stays as it was, with a still at the root.
        using var log = Log.Capture(quiet: true);
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.True(log.HasError("descendant"));
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        var root = new GameObject("r").Transform;
        var a = new GameObject("a", root).Transform;
        var b = new GameObject("b", root).Transform;
        var c = new GameObject("c", root).Transform;
        // The order runs a b c, then c a b; moving a last gives c b a, and moving b to index 0
        // gives b c a.
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, 3).Select(i => root.GetChild(i).Name));
        a.SetAsLastSibling();
        Assert.Equal(2, a.GetSiblingIndex());
        b.SetSiblingIndex(0);
        Assert.Equal(["b", "c", "a"], Enumerable.Range(0, 3).Select(i => root.GetChild(i).Name));
    }

    [Fact]
    public void FindByNameAndPath()
    {
        var ui = new GameObject("Canvas");
        var layer = new GameObject("Layer", ui.Transform);
        var button = new GameObject("Button", layer.Transform);
        // Button stays active itself but is hidden through its parent, which is what the
        // GameObject.Find checks below rely on.
        layer.SetActive(false);

        // Transform.Find sees inactive children; GameObject.Find only active objects.
        Assert.Same(button.Transform, ui.Transform.Find("Layer/Button"));
        Assert.Null(ui.Transform.Find("Layer/Missing"));
        // A bare name matches direct children only; Button is a grandchild, so it needs the path.
        Assert.Null(ui.Transform.Find("Button"));
        Assert.Null(GameObject.Find("Button"));
        Assert.Null(GameObject.Find("Canvas/Layer/Button"));
        layer.SetActive(true);
        Assert.Same(button, GameObject.Find("Button"));
        Assert.Same(button, GameObject.Find("Canvas/Layer/Button"));
        // A path with a leading slash is accepted and finds the root object of that name.
        Assert.Same(ui, GameObject.Find("/Canvas"));
    }

    [Fact]
    public void ComponentsByTypeBaseAndInterfaceInPreOrder()
    {
        var root = new GameObject("r");
        var a = new GameObject("a", root.Transform);
        var a1 = new GameObject("a1", a.Transform);
        var b = new GameObject("b", root.Transform);
        var ma1 = a1.AddComponent<Marked>();
        var mb = b.AddComponent<Marked>();
        // Turns off the branch that comes first in the walk, so results with and without inactive
        // objects differ.
        a.SetActive(false);

        // The walk meets a1 before b, but a1 is inactive, so the first active match is mb.
        Assert.Same(mb, root.GetComponentInChildren<IMarker>());
        // With inactive objects included, a1 wins. The Transform on root is no Behaviour, or it
        // would have matched first.
        Assert.Same(ma1, root.GetComponentInChildren<Behaviour>(includeInactive: true));
        Assert.Equal([ma1, mb], root.GetComponentsInChildren<Marked>(includeInactive: true));
        Assert.Equal([mb], root.GetComponentsInChildren<Marked>());
        Assert.Same(b.Transform, mb.GetComponent<Transform>());
        Assert.Same(mb, GameObject.FindObjectOfType<IMarker>());
        Assert.Same(ma1, GameObject.FindObjectOfType<Marked>(includeInactive: true));
        // The search upwards begins at the object itself, so b finds its own component; root finds
        // none, because it does not look down.
        Assert.Same(mb, b.GetComponentInParent<Marked>());
        Assert.Null(root.GetComponentInParent<Marked>());
    }

    [Fact]
    public void ReparentingUnderInactiveParentDisables()
    {
        // This class has no constructor that clears the static journal, so entries of earlier
        // tests could still be in it.
        Probe.Journal.Clear();
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("x");
        go.AddComponent<Probe>();
        go.Transform.SetParent(off.Transform);
        Assert.False(go.ActiveInHierarchy);
        // Waking happened in AddComponent, while x was still active. Moving it under the inactive
        // parent adds OnDisable at once, with no frame stepped.
        Assert.Equal(["x:Awake", "x:OnEnable", "x:OnDisable"], Probe.Journal);
    }
}

public class CameraProjectionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ScreenPointsAreYUpAndWorldRightIsScreenRight()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The camera sits unturned at the origin, so a point straight ahead lands in the middle of
        // the screen, here 1280 by 720.
        var centre = cam.WorldToScreenPoint(new System.Numerics.Vector3(0, 0, 5));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        var upRight = cam.WorldToScreenPoint(new System.Numerics.Vector3(1, 1, 5));
        Assert.True(upRight.X > 640f && upRight.Y > 360f, upRight.ToString());
        // The sign of Z is how a caller tells that a point lies behind the camera.
        Assert.True(cam.WorldToScreenPoint(new System.Numerics.Vector3(0, 0, -5)).Z < 0f);
        Assert.Same(cam, Camera.Main);
    }
}
