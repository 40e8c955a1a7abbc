/// <summary>
/// A one-shot effect taken from the template pool: started at a unit (following it when the
/// template says so), it plays its particles and its sound, and after its time goes back to the
/// pool, or is destroyed when it came from no template. Drawing only: it runs on rendered frames.
/// </summary>
public class ParticleRecycle : Behaviour
{
    /// <summary>Seconds the effect lives.</summary>
    public float recycleTime = 1f;

    /// <summary>The effect is parented to its target and moves with it.</summary>
    public bool isFlowToTarget;

    public bool inited;
    public float time;

    /// <summary>Template path the effect returns to; empty means it is destroyed instead.</summary>
    public string templateId = string.Empty;

    private AudioSource? audiosource;

    // The template's own effects, found once: an effect plays and stops many times from the pool.
    private readonly List<ParticleEffect> particleEffects = new();

    protected override void Awake()
    {
        audiosource = GetComponent<AudioSource>();
        GameObject.GetComponentsInChildren(true, particleEffects);
    }

    public void LogTemplateId(string path)
    {
        templateId = path;
    }

    /// <summary>Starts the effect where it stands, following the target when it should.</summary>
    public void Init(Transform? target)
    {
        inited = true;
        time = 0;
        var clip = audiosource.IsAlive() ? audiosource.Clip : null;
        if (clip != null && GameEffectCounter.GetInstance().CheckRunPlayOneshotAudio(clip.Path, 1))
            audiosource!.PlayOneShot(clip, AudioManager.VolumeScale_Sound);
        if (isFlowToTarget && target.IsAlive())
        {
            Transform.SetParent(target, false);
            Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        foreach (var particles in particleEffects)
            particles.Play();
    }

    protected override void Update()
    {
        if (!inited)
            return;
        time += Time.DeltaTime;
        if (time < recycleTime)
            return;
        inited = false;
        if (audiosource.IsAlive())
            audiosource.Stop();
        foreach (var particles in particleEffects)
            particles.Stop();
        ObjectCreator.GetInstance().Recover(templateId, GameObject, !isFlowToTarget);
    }
}
