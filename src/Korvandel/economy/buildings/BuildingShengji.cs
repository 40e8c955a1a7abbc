/// <summary>
/// The box over a building that upgrades: it sounds when bound, fails at once when the building is
/// gone, and on a finished upgrade opens, sounds twice and goes back to its pool 4 seconds later.
/// </summary>
public class BuildingShengji : Behaviour
{
    public const string TemplatePath = "Prefabs/LoadBuilding/Building_Shengji";
    public const string StateParameter = "State";

    /// <summary>Seconds between the checks of the bound building.</summary>
    public const float CheckInterval = 0.2f;

    private const float SecondSoundAt = 1f;
    private const float FinishedFor = 4f;

    public const int Free = 0;
    public const int Bound = 1;
    public const int Finishing = 2;

    public GameObject? shengjiBox;
    public AudioClip? audio1;
    public AudioClip? audio2;
    public AudioClip? audio3;
    public Character? bindedCharacter;
    public uint aliveId;
    public uint bindedCharacterId;
    public float t;
    public int state;
    public AudioSource? audioSource;
    public bool audio3Played;

    /// <summary>Binds the box to a building; false without one.</summary>
    public bool Bind(Character? character)
    {
        if (character == null)
            return false;
        SetBox(0);
        bindedCharacter = character;
        bindedCharacterId = character.id;
        aliveId = character.aliveId;
        state = Bound;
        t = 0;
        audio3Played = false;
        audioSource ??= GetComponent<AudioSource>();
        audioSource?.PlayOneShot(audio1, AudioManager.VolumeScale_Sound);
        return true;
    }

    protected override void FixedUpdate()
    {
        t += Time.DeltaTime;
        if (state == Bound)
        {
            if (t < CheckInterval)
                return;
            t = 0;
            if (bindedCharacter == null || bindedCharacter.IsDestroyed(aliveId))
                ShengjiFail();
        }
        else if (state == Finishing)
        {
            if (!audio3Played && t >= SecondSoundAt)
            {
                audio3Played = true;
                audioSource?.PlayOneShot(audio3, 0.5f * AudioManager.VolumeScale_Sound);
            }
            if (t >= FinishedFor)
            {
                state = Free;
                ObjectCreator.GetInstance().Recover(TemplatePath, GameObject, true);
            }
        }
    }

    /// <summary>The upgrade finished: the box opens and lingers.</summary>
    public virtual void ShengjiFinish()
    {
        SetBox(1);
        UIWorldState.GetInstance().OnBuildingShengjiBoxUnBind(bindedCharacterId);
        audioSource?.PlayOneShot(audio2, 0.8f * AudioManager.VolumeScale_Sound);
        Forget();
        t = 0;
        state = Finishing;
    }

    /// <summary>The upgrade was cancelled or the building is gone: the box goes at once.</summary>
    public virtual void ShengjiFail()
    {
        SetBox(1);
        UIWorldState.GetInstance().OnBuildingShengjiBoxUnBind(bindedCharacterId);
        ObjectCreator.GetInstance().Recover(TemplatePath, GameObject, true);
        Forget();
        state = Free;
    }

    private void Forget()
    {
        bindedCharacter = null;
        bindedCharacterId = 0;
        aliveId = 0;
    }

    private void SetBox(int value)
    {
        if (shengjiBox.IsAlive())
            shengjiBox.GetComponent<Animator>()?.SetInteger(StateParameter, value);
    }
}
