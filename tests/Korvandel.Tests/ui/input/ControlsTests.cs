/*
 * Feeds scripted keys, mouse and touches into the engine and checks which move or drag event comes
 * out. Each test changes the scripted input's next state, steps the host by a sixtieth of a second
 * and reads the move left pending in InputEventManager. Frame does this for keys and Mouse for the
 * pointer; both empty the pending events first, so an answer belongs to that one step. Rect and
 * Stick build the controls under the root layer before the pointer tests use them. The battle flag
 * is static, so the constructor sets it and Dispose puts it back.
 */
using System.Numerics;
using GameEvent;

namespace Korvandel.Tests.ui;

/// <summary>Keys, the stick, finger routing and the scene drag, fed through the engine's scripted input.</summary>
public sealed class ControlsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host is made before the script is read
    /// from PlatformServices; keep this order.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ScriptedInput input = PlatformServices.Script!;
    private readonly bool oldStarted = GameLogic.isBattleStart;
    private readonly Transform root;

    public ControlsTests()
    {
        // Keys give no move while this is false, as the end of the key test shows.
        GameLogic.isBattleStart = true;
        InputEventManager.GetInstance().Clear();
        root = UIManager.GetInstance().RootLayer;
        // The returned objects are dropped; the calls are here so that both singletons exist
        // before the first step.
        KeyboardInputListener.GetInstance();
        MultiTouchManager.GetInstance();
    }

    public void Dispose()
    {
        InputEventManager.GetInstance().Clear();
        GameLogic.isBattleStart = oldStarted;
        host.Dispose();
    }

    /// <summary>
    /// Null stands for no move at all: nothing is pending, or what is pending is not an InputMove.
    /// A move of (0, 0) would not be null.
    /// </summary>
    private static VInt2? PendingMove()
    {
        var move = InputEventManager.GetInstance().GetPending(InputTypeCodeDefine.CharacterAction) as InputMove;
        return move?.dir;
    }

    /// <summary>
    /// The arguments are the whole set of keys held in this frame, not additions, so Frame() lets
    /// go of everything. Mouse and focus state stay as the test left them.
    /// </summary>
    private VInt2? Frame(params Key[] held)
    {
        InputEventManager.GetInstance().Clear();
        input.Next.KeysDown.Clear();
        input.Next.KeysDown.UnionWith(held);
        host.Step(1 / 60f);
        return PendingMove();
    }

    [Fact]
    public void HeldKeysSteerOnEveryFrameAndOppositeKeysCancel()
    {
        // (1, 1) made length 1000 by the fixed-point rule (root of 20000 taken as 141).
        Assert.Equal(new VInt2(709, 709), Frame(Key.W, Key.D));
        // The pending move was cleared in between, so the same answer proves that a held key sends
        // its move again.
        Assert.Equal(new VInt2(709, 709), Frame(Key.W, Key.D));
        Assert.Equal(new VInt2(0, 1000), Frame(Key.W));
        // W and S cancel, which leaves A alone: (-1, 0) made length 1000.
        Assert.Equal(new VInt2(-1000, 0), Frame(Key.A, Key.W, Key.S));
        Assert.Null(Frame(Key.W, Key.S));
        Assert.Null(Frame());

        // A key let go while the window had no focus stops the hero all the same.
        Assert.NotNull(Frame(Key.S));
        input.Next.FocusLost = true;
        Assert.Null(Frame());

        GameLogic.isBattleStart = false;
        Assert.Null(Frame(Key.W));
    }

    /// <summary>
    /// The direction is scaled by 1000 without the keys' integer root: 0.70710677 gives 707, where
    /// W and D together give 709. A zero direction stays zero.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.8f, 600, 800)]
    [InlineData(1f, 0f, 1000, 0)]
    [InlineData(0.70710677f, -0.70710677f, 707, -707)]
    [InlineData(0f, 0f, 0, 0)]
    public void AStickDirectionBecomesAMoveOfLength1000(float x, float y, int mx, int my)
    {
        Assert.Equal(new VInt2(mx, my), JoyStick.MoveOf(new Vector2(x, y)));
    }

    /// <summary>
    /// The centre is given in 1280x720 screen coordinates with y upward, while anchoredPosition
    /// counts from the middle of the screen: (200, 200) becomes (-440, -160).
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name, parent) { Layer = Engine.Layers.UI };
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = centre - new Vector2(640, 360);
        return rt;
    }

    /// <summary>
    /// The ring is 200 wide, so its radius of 100 bounds the knob, while the transparent area
    /// around it is 300 wide and takes the press. JoyStick is added last, when both children are in
    /// place.
    /// </summary>
    private JoyStick Stick(Vector2 centre)
    {
        var area = Rect("Stick", root, centre, new Vector2(300, 300));
        area.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        var ring = new GameObject("Image_Rocker_Out", area.Transform) { Layer = Engine.Layers.UI }.AddComponent<RectTransform>();
        ring.sizeDelta = new Vector2(200, 200);
        var knob = new GameObject("Image_Rocker_In", area.Transform) { Layer = Engine.Layers.UI }.AddComponent<RectTransform>();
        knob.sizeDelta = new Vector2(60, 60);
        return area.GameObject.AddComponent<JoyStick>();
    }

    /// <summary>
    /// Passes a button state, not a click: press, hold and release come from the difference between
    /// successive calls.
    /// </summary>
    private VInt2? Mouse(Vector2 at, bool down)
    {
        InputEventManager.GetInstance().Clear();
        input.Next.MousePosition = at;
        input.Next.MouseLeftDown = down;
        host.Step(1 / 60f);
        return PendingMove();
    }

    [Fact]
    public void TheMouseOnTheStickSteersUntilReleasedAndTheKnobStaysInTheRing()
    {
        var stick = Stick(new Vector2(200, 200));
        host.Step(1 / 60f);
        // The finger is 60 above the centre, inside the radius of 100, yet the move has full
        // length: only the direction counts.
        Assert.Equal(new VInt2(0, 1000), Mouse(new Vector2(200, 260), true));
        Assert.True(stick.active);
        Assert.Equal(new Vector2(0, 60), stick.rocker_In!.anchoredPosition);

        // Held still, it keeps sending; slid far outside the ring, it keeps steering from the rim.
        Assert.Equal(new VInt2(0, 1000), Mouse(new Vector2(200, 260), true));
        // The pointer is 400 to the right of the centre; the knob stops at 100.
        Assert.Equal(new VInt2(1000, 0), Mouse(new Vector2(600, 200), true));
        Assert.Equal(new Vector2(100, 0), stick.rocker_In.anchoredPosition);

        // Lifting sends no stop: the last move sent is the last one applied.
        Assert.Null(Mouse(new Vector2(600, 200), false));
        Assert.False(stick.active);
        Assert.Equal(Vector2.Zero, stick.rocker_In.anchoredPosition);
    }

    [Fact]
    public void TheStickFollowsAResizedWindow()
    {
        var stick = Stick(new Vector2(200, 200));
        host.Step(1 / 60f);
        Application.ReportSize(2560, 1440);
        host.Step(1 / 60f);
        // Everything is twice as large: the ring's centre is at (400, 400) on the screen.
        Assert.Equal(new VInt2(-1000, 0), Mouse(new Vector2(300, 400), true));
        Assert.Equal(new Vector2(400, 400), stick.centerPosition);
        Assert.Equal(200, stick.r, 2);
    }

    [Fact]
    public void AFingerOnAButtonIsNotGivenToTheStickBelowAndACancelledTouchLetsGo()
    {
        var stick = Stick(new Vector2(200, 200));
        // The button spans x 230 to 290, inside the stick's 50 to 350, so the finger at 260 is
        // over both.
        var button = Rect("Button", root, new Vector2(260, 200), new Vector2(60, 60));
        button.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<Button>();
        host.Step(1 / 60f);

        input.Next.Touches.Add((3, new Vector2(260, 200)));
        // The mouse button is up, so the touch alone does the pressing.
        Assert.Null(Mouse(new Vector2(260, 200), false));
        Assert.False(stick.active);
        input.Next.Touches.Clear();
        host.Step(1 / 60f);

        input.Next.Touches.Add((4, new Vector2(150, 200)));
        Assert.Equal(new VInt2(-1000, 0), Mouse(default, false));
        Assert.True(stick.active);
        input.Next.Touches.Clear();
        input.Next.FocusLost = true; // the screen cancels the touch
        host.Step(1 / 60f);
        Assert.False(stick.active);
    }

    [Fact]
    public void StartingToMoveByKeyGivesTheCameraBackOnceAndHoldingOnDoesNotAgain()
    {
        // Collects the flag of each drag event; false marks a drag's end. Pressing D gives one,
        // holding it none, and A with W after a frame without keys gives the second.
        var ends = new List<bool>();
        void OnDrag(GlobalEventParam p) => ends.Add(p.P_Bool_1);
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.UI_OnDragScene, OnDrag);
        Frame(Key.D);
        Frame(Key.D);
        Frame();
        Frame(Key.A, Key.W);
        GlobalEventManager.GetInstance().UnBind(this);
        Assert.Equal([false, false], ends);
    }

    [Fact]
    public void ADragOverTheOverlayDragsTheCameraUntilItEndsAndClicksReachTheButtonBelowOnce()
    {
        var target = Rect("Target", root, new Vector2(640, 360), new Vector2(200, 200));
        target.GameObject.AddComponent<Image>();
        int clicks = 0;
        target.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // Added after the target and as large as the screen, so it covers the button; the click
        // has to pass through it.
        var overlay = Rect("TouchListener", root, new Vector2(640, 360), new Vector2(1280, 720));
        overlay.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        overlay.GameObject.AddComponent<PassableDragEventListener>();
        var drags = new List<(Vector3, bool)>();
        void OnDrag(GlobalEventParam p) => drags.Add((p.vec3, p.P_Bool_1));
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.UI_OnDragScene, OnDrag);
        host.Step(1 / 60f);

        Mouse(new Vector2(640, 360), true);
        Mouse(new Vector2(640, 360), false);
        Assert.Equal(1, clicks);

        // Press and release both lie over the target, but the movement makes this a drag, so the
        // click count stays at 1. Each event carries the step since the last position: 600 to 640
        // gives (40, 0), then (20, 10).
        Mouse(new Vector2(600, 300), true);
        Mouse(new Vector2(640, 300), true);
        Mouse(new Vector2(660, 310), true);
        Mouse(new Vector2(660, 310), false);
        GlobalEventManager.GetInstance().UnBind(this);
        Assert.Equal(1, clicks);
        // The drag's end hands the camera back to following.
        Assert.Equal([(new Vector3(40, 0, 0), true), (new Vector3(20, 10, 0), true), (Vector3.Zero, false)], drags);
    }
}
