/// <summary>
/// An item lying on the ground: which item it is, where it lies, how many logic frames it has
/// left, whether a player dropped it and the skill it carries, with its icon and quality frame.
/// </summary>
public sealed class Item : Component
{
    public const string IconFolder = "UI/UIIcon/";

    [SimState] public uint id;
    [SimState] public string typeId = string.Empty;

    [NotSimState("drawn: the item's icon")] public SpriteRenderer? icon;
    [NotSimState("drawn: the frame of the item's quality")] public SpriteRenderer? iconQuality;

    [SimState] public VInt3 position;
    [SimState] public int leftFrameCount;

    /// <summary>Dropped or given back by a player: not counted against the cap.</summary>
    [SimState] public bool isDropByPlayer;

    /// <summary>The quality frames for qualities 1 to 5, sprite paths.</summary>
    [NotSimState("drawn: the template's frames")] public List<string> listQualityIcon = new();

    /// <summary>The skill the item carries into a bag slot (0 none, else 3 to 12).</summary>
    [SimState] public SkillId hasSkillId;

    /// <summary>Sets the item up; <paramref name="stayFrameCount"/> 0 asks for a life of one to two game days.</summary>
    public void Init(string typeId, uint id, ItemTreeBlock definition, int stayFrameCount, bool isDropByPlayer)
    {
        this.typeId = typeId;
        this.id = id;
        if (icon != null)
            icon.sprite = definition.IconPath;
        if (iconQuality != null && listQualityIcon.Count > 0)
            iconQuality.sprite = listQualityIcon[Math.Clamp(definition.quality, 1, listQualityIcon.Count) - 1];
        if (stayFrameCount == 0)
        {
            int day = GameTimeController.GetInstance().frameOneDay;
            stayFrameCount = day + GameData.g_srand.Next(day);
        }
        leftFrameCount = stayFrameCount;
        this.isDropByPlayer = isDropByPlayer;
    }
}
