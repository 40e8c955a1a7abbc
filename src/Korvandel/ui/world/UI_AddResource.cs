using System.Numerics;

/// <summary>The rising "+gold +iron" pop-up where the local player gains resources; it goes by itself after a second.</summary>
public sealed class UI_AddResource : UI_WorldRisingState
{
    public const string ShowClip = "UIAddResource_Show";
    public const float Life = 1f;

    public GameObject? iconGold;
    public GameObject? IconIron;
    public Text? gold;
    public Text? iron;
    /// <summary>The same amounts in black, under them, so they read on any ground.</summary>
    public Text? goldShadow, ironShadow;
    public CharacterState? characterState;

    public UI_AddResource()
    {
        srartHeight = 2.5f;
        riseHeight = 1f;
    }

    protected override float LifeSeconds => Life;

    public override bool Bind(Character? character, Camera? camera)
    {
        if (!base.Bind(character, camera))
            return false;
        characterState = character!.characterState;
        var at = Ground(character);
        StartAt(new Vector3(at.X, srartHeight, at.Z));
        anim?.Play(ShowClip);
        return true;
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

    // The amounts are written as characters into the texts' own storage, made with the widget: an amount
    // first gained in a busy frame makes no string.
    private const int AmountLength = 12;
    private static readonly CharLine line = new(AmountLength);

    protected override void Awake()
    {
        base.Awake();
        foreach (var text in new[] { gold, iron, goldShadow, ironShadow })
            text?.ReserveContent(AmountLength);
    }

    private static void Amount(Text? text, Text? shadow, int count)
    {
        line.Clear().Add("+").Add(count);
        if (text != null)
        {
            line.ShowIn(text);
            text.GameObject.SetActive(count != 0);
        }
        if (shadow != null)
        {
            line.ShowIn(shadow);
            shadow.GameObject.SetActive(count != 0);
        }
    }
}
