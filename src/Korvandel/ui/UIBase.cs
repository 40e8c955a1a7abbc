/// <summary>
/// Base of every UI layer: a scene object registered by name with <see cref="UIManager"/>. The three
/// flags are template settings.
/// </summary>
public abstract class UIBase : Behaviour
{
    /// <summary>When closed, the layer is only deactivated and stays registered.</summary>
    public bool cacheMe;

    /// <summary>While this layer is on top, the layers below it are hidden.</summary>
    public bool HideOthers;

    /// <summary>Never hidden by another layer.</summary>
    public bool cantBeHide;

    /// <summary>Takes the arguments and shows them; the answer is not used by the registry.</summary>
    public abstract bool ShowMe(UIParamater paramater);

    /// <summary>Closes the layer: deactivated when cached, else destroyed. Answers <see cref="cacheMe"/>.</summary>
    public virtual bool DestroyMe()
    {
        if (cacheMe)
            GameObject.SetActive(false);
        else
            Destroy(GameObject);
        return cacheMe;
    }

    /// <summary>What the Esc key does while this layer is on top; false when it does nothing here.</summary>
    public virtual bool OnEscape() => false;
}
