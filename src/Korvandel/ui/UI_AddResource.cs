using System.Numerics;

/// <summary>The rising "+gold +iron" pop-up where the local player gains resources; it goes by itself after a second.</summary>
public sealed class UI_AddResource : UI_WorldHeadState
{
    public const string ShowClip = "UIAddResource_Show";
    public const float LifeSeconds = 1f;

    public RectTransform? iconRoot;
    public GameObject? iconGold;
    public GameObject? IconIron;
    public Text? gold;
    public Text? iron;
    /// <summary>The same amounts in black, under them, so they read on any ground.</summary>
    public Text? goldShadow, ironShadow;
    public CharacterState? characterState;
    public float srartHeight = 2.5f;
    /// <summary>World units it rises over its life.</summary>
    public float riseHeight = 1f;
    public float time;
    public bool shown;
    public ClipPlayer? anim;

    private Vector3 start;

    public override bool Bind(Character? character, Camera? camera)
    {
        if (!base.Bind(character, camera))
            return false;
        characterState = character!.characterState;
        GameObject.SetActive(true);
        var at = character.sceneObject.IsAlive() ? character.sceneObject.Transform.Position : Vector3.Zero;
        start = new Vector3(at.X, srartHeight, at.Z);
        Transform.Position = start;
        FaceCamera();
        anim?.Play(ShowClip);
        shown = true;
        return true;
    }

    /// <summary>Binds at an explicit start height.</summary>
    public bool Bind(Character? character, Camera? camera, float height)
    {
        srartHeight = height;
        return Bind(character, camera);
    }

    /// <summary>"+" amounts; an icon shows only for a resource that is not 0, and a lone one sits in the middle.</summary>
    public void SetValue(int goldCount, int ironCount)
    {
        Amount(gold, goldShadow, goldCount);
        Amount(iron, ironShadow, ironCount);
        iconGold?.SetActive(goldCount != 0);
        IconIron?.SetActive(ironCount != 0);
        if (iconRoot != null)
        {
            float shift = goldCount != 0 && ironCount == 0 ? 55 : goldCount == 0 && ironCount != 0 ? -55 : 0;
            iconRoot.anchoredPosition = new Vector2(shift, 0);
        }
    }

    private static void Amount(Text? text, Text? shadow, int count)
    {
        string shown = WidgetTexts.Gain(count);
        if (text != null)
        {
            text.content = shown;
            text.GameObject.SetActive(count != 0);
        }
        if (shadow != null)
        {
            shadow.content = shown;
            shadow.GameObject.SetActive(count != 0);
        }
    }

    public override void RefreshState()
    {
    }

    protected override void FixedUpdate()
    {
        if (!shown)
            return;
        time += Time.DeltaTime;
        Transform.Position = start + new Vector3(0, riseHeight * Math.Min(time / LifeSeconds, 1), 0);
        FaceCamera();
        if (time <= LifeSeconds)
            return;
        time = 0;
        shown = false;
        Recycle();
    }
}
