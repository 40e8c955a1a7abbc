/// <summary>
/// Base of every component stepped once per logic frame. Registered by its entity when the entity
/// joins the registry, unregistered when it is destroyed.
/// </summary>
public abstract class LockStepBehaviour : Behaviour
{
    /// <summary>True when built and while registered. The registry does not read it; derived classes may.</summary>
    [SimState] public bool isEnable = true;

    /// <summary>The component's work for one logic frame.</summary>
    public abstract void OnLogicUpdate();

    public void AddToControler()
    {
        isEnable = true;
        LogicFrameUpdater.GetInstance().Add(this);
    }

    /// <summary>Unregisters the component and drops every bus listener it owns.</summary>
    public void RemoveFromControler()
    {
        isEnable = false;
        LogicFrameUpdater.GetInstance().Remove(this);
        GlobalEventManager.GetInstance().UnBind(this);
    }
}
