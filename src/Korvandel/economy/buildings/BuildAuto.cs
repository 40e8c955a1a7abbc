/// <summary>
/// The marker over a construction site the assistant builds: it sounds once when bound, and goes
/// back to its pool once the site's entity is gone, telling the world widgets to forget it.
/// </summary>
public class BuildAuto : Behaviour
{
    public const string TemplatePath = "Prefabs/LoadBuilding/Build_Auto";

    /// <summary>Seconds between the checks of the bound entity.</summary>
    public const float CheckInterval = 0.2f;

    public AudioClip? audio1;
    public AudioSource? audioSource;
    public uint bindedCharacterId;
    public float t;
    public bool inited;

    /// <summary>Binds the marker to an entity; false when no entity has that id.</summary>
    public bool Bind(uint characterId)
    {
        if (CharacterManager.GetInstance().GetCharacter(characterId) == null)
            return false;
        audioSource ??= GetComponent<AudioSource>();
        audioSource?.PlayOneShot(audio1, AudioManager.VolumeScale_Sound);
        bindedCharacterId = characterId;
        t = 0;
        inited = true;
        return true;
    }

    protected override void FixedUpdate()
    {
        if (!inited)
            return;
        t += Time.DeltaTime;
        if (t < CheckInterval)
            return;
        t = 0;
        var c = CharacterManager.GetInstance().GetCharacter(bindedCharacterId);
        if (c != null && !c.isDead)
            return;
        CancelBind();
        ObjectCreator.GetInstance().Recover(TemplatePath, GameObject, true);
    }

    /// <summary>Lets go of the entity: the world widgets forget the marker, so a later site may get one.</summary>
    public virtual void CancelBind()
    {
        UIWorldState.GetInstance().OnGaiyaAutoBuildUnBind(bindedCharacterId);
        inited = false;
        bindedCharacterId = 0;
    }
}
