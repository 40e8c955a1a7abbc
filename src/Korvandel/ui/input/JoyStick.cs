using System.Numerics;

/// <summary>
/// The on-screen stick: the finger's offset from the ring's centre becomes a move direction of
/// length 1000, sent on every rendered frame the finger is held. Lifting sends nothing: the hero
/// stops because no move follows. The ring's place and size are read again at every touch, so
/// they follow a resized window.
/// </summary>
public sealed class JoyStick : TouchAndDragButton
{
    private const float MinLength = 0.00001f;

    public Vector2 centerPosition;
    public RectTransform? rocker_In;
    public RectTransform? rocker_Out;
    public float scale = 1;
    public Vector2 dir;
    public float r;

    private readonly List<Action<Vector3, KeyBoardHoldingTag>> tcd = new();

    protected override void Awake()
    {
        rocker_In ??= Transform.Find("Image_Rocker_In")?.GameObject.GetComponent<RectTransform>();
        rocker_Out ??= Transform.Find("Image_Rocker_Out")?.GameObject.GetComponent<RectTransform>();
        ReadGeometry();
    }

    /// <summary>The ring's centre and radius on the screen, as laid out now.</summary>
    public void ReadGeometry()
    {
        var canvas = GameObject.Find(UIManager.RootName);
        scale = canvas != null ? canvas.Transform.LocalScale.X : 1;
        if (rocker_Out == null)
            return;
        centerPosition = rocker_Out.ScreenPosition;
        r = rocker_Out.ScreenWidth * 0.5f;
    }

    public void AddListener(Action<Vector3, KeyBoardHoldingTag> listener) => tcd.Add(listener);

    public void RemoveListener(Action<Vector3, KeyBoardHoldingTag> listener) => tcd.Remove(listener);

    public override void OnTouchBegan(Vector2 position)
    {
        ReadGeometry();
        Direction(position);
        Tell(KeyBoardHoldingTag.TouchBegan);
        SendMove();
        PlaceKnob(position);
        var payload = GlobalEventManager.GetInstance().eventParam;
        payload.P_Bool_1 = false;
        GlobalEventManager.GetInstance().Call(GlobalEventKey.UI_OnDragScene);
    }

    public override void OnTouchMove(Vector2 position)
    {
        Direction(position);
        Tell(KeyBoardHoldingTag.TouchMove);
        SendMove();
        PlaceKnob(position);
    }

    public override void OnTouchEnd(Vector2 position)
    {
        Direction(position);
        Tell(KeyBoardHoldingTag.TouchEnd);
        dir = Vector2.Zero;
        PlaceKnob(position);
    }

    private void Direction(Vector2 position)
    {
        var d = position - centerPosition;
        float length = d.Length();
        dir = length > MinLength ? d / length : Vector2.Zero;
    }

    private void Tell(KeyBoardHoldingTag tag)
    {
        var world = new Vector3(-dir.X, 0, -dir.Y);
        for (int i = 0; i < tcd.Count; i++)
            tcd[i](world, tag);
    }

    /// <summary>The move a screen direction makes: thousandths rounded half to even, then length 1000.</summary>
    public static VInt2 MoveOf(Vector2 direction)
    {
        var move = new VInt2((int)MathF.Round(direction.X * 1000, MidpointRounding.ToEven),
            (int)MathF.Round(direction.Y * 1000, MidpointRounding.ToEven));
        move.Normalize();
        return move;
    }

    private void SendMove() => InputEventMaker.Move(MoveOf(dir));

    private void PlaceKnob(Vector2 position)
    {
        if (rocker_In == null)
            return;
        Vector2 onScreen;
        if (dir.LengthSquared() < 1e-10f)
            onScreen = centerPosition;
        else if (Vector2.Distance(position, centerPosition) <= r)
            onScreen = position;
        else
            onScreen = centerPosition + r * dir;
        // The knob sits in the ring's frame: its offset from the centre, in canvas units.
        float canvasScale = scale > 0 ? scale : 1;
        rocker_In.anchoredPosition = (onScreen - centerPosition) / canvasScale;
    }
}
