using System.Numerics;

/// <summary>
/// A transparent overlay over the scene: a drag on it drags the camera, and every pointer event on it
/// is passed on to the interface beneath, so lists scroll and buttons click through it. When the drag ends the
/// camera follows the hero again.
/// </summary>
public sealed class PassableDragEventListener : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Vector2 lastDragPosition;

    private readonly List<UiHit> hits = new();
    private readonly List<UiHit> below = new();

    public void OnPointerDown(PointerEventData data)
    {
        lastDragPosition = data.Position;
        PassOn<IPointerDownHandler>(data, UiEvents.PointerDown);
    }

    public void OnPointerUp(PointerEventData data) => PassOn<IPointerUpHandler>(data, UiEvents.PointerUp);

    // A button takes both a submit and a click as a press: it gets the click only, so it fires once.
    public void OnPointerClick(PointerEventData data)
    {
        PassOn<ISubmitHandler>(data, UiEvents.Submit, skipClickHandlers: true);
        PassOn<IPointerClickHandler>(data, UiEvents.PointerClick);
    }

    public void OnBeginDrag(PointerEventData data) => PassOn<IBeginDragHandler>(data, UiEvents.BeginDrag);

    public void OnDrag(PointerEventData data)
    {
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.vec3 = new Vector3(data.Position.X - lastDragPosition.X, data.Position.Y - lastDragPosition.Y, 0);
        bus.eventParam.P_Bool_1 = true;
        bus.Call(GlobalEventKey.UI_OnDragScene);
        lastDragPosition = data.Position;
        PassOn<IDragHandler>(data, UiEvents.Drag);
    }

    // The drag's end gives the camera back to the hero, so the next move, by key or stick, is followed.
    public void OnEndDrag(PointerEventData data)
    {
        var bus = GlobalEventManager.GetInstance();
        bus.eventParam.vec3 = Vector3.Zero;
        bus.eventParam.P_Bool_1 = false;
        bus.Call(GlobalEventKey.UI_OnDragScene);
        PassOn<IEndDragHandler>(data, UiEvents.EndDrag);
    }

    private void PassOn<T>(PointerEventData data, Action<T, PointerEventData> call, bool skipClickHandlers = false)
        where T : class, IEventHandler
    {
        UiSystem.Raycast(data.Position, hits);
        below.Clear();
        foreach (var hit in hits)
        {
            if (ReferenceEquals(hit.GameObject, GameObject))
                continue;
            if (skipClickHandlers && UiEvents.FindHandler<IPointerClickHandler>(hit.GameObject) != null)
                continue;
            below.Add(hit);
        }
        UiEvents.ForwardToAll(below, data, call);
    }
}
