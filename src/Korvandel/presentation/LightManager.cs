/// <summary>
/// Dims the stage's directional light and the ambient light towards night and brightens them
/// towards morning, from the game clock. Drawn only: it reads the clock and never writes it.
/// </summary>
public sealed class LightManager : Behaviour
{
    private const float RefreshSeconds = 0.2f;

    public float dayInstensity = 1f;
    public float dayInstensity_Env = 1f;
    public float nightInstensity = 0.5f;
    public float nightInstensity_Env = 0.5f;

    public Light? myDirectionalLight;

    private float t;

    protected override void Start()
    {
        myDirectionalLight = GetComponent<Light>();
        Refresh();
    }

    protected override void Update()
    {
        t += Time.DeltaTime;
        if (t <= RefreshSeconds)
            return;
        t = 0f;
        Refresh();
    }

    private void Refresh()
    {
        var (light, ambient) = Levels(GameTimeController.GetInstance().DayPersent1000);
        if (myDirectionalLight.IsAlive())
            myDirectionalLight.intensity = light;
        Lighting.AmbientIntensity = ambient;
        EnemyNightLight.SetBoost(NightBoost(light, ambient));
    }

    /// <summary>How much brighter the enemies are drawn at a light and ambient level: the day's level over it, and a
    /// fifth of what was lost on top, so a dark body still stands out against ground that darkened with it.</summary>
    public float NightBoost(float light, float ambient)
    {
        float day = dayInstensity + dayInstensity_Env, now = Math.Max(0.01f, light + ambient);
        float boost = day / now;
        return boost <= 1f ? 1f : boost + (boost - 1f) * ExtraNightBoost;
    }

    private const float ExtraNightBoost = 0.4f;

    /// <summary>The light and ambient levels at a point of the day given in thousandths.</summary>
    public (float Light, float Ambient) Levels(int dayPersent1000)
    {
        float p = dayPersent1000 / 1000f;
        if (p < 0.45f)
            return (dayInstensity, dayInstensity_Env);
        if (p < 0.5f)
        {
            float s = (p - 0.45f) / 0.05f;
            return (dayInstensity - s * (dayInstensity - nightInstensity), dayInstensity_Env - s * (dayInstensity_Env - nightInstensity_Env));
        }
        if (p < 0.95f)
            return (nightInstensity, nightInstensity_Env);
        float r = (p - 0.95f) / 0.05f;
        return (nightInstensity + r * (dayInstensity - nightInstensity), nightInstensity_Env + r * (dayInstensity_Env - nightInstensity_Env));
    }
}
