/// <summary>
/// A fixed post of an area stage: it keeps one enemy of its kind, spawned in its rectangle, ties
/// that enemy to itself, and spawns again some time after the enemy died. Killing the enemy of
/// the finish post wins the stage.
/// </summary>
[Serializable]
public sealed class RPGEnemyCreatePointBlock
{
    [NotSimState("authored in the stage asset")] public VInt3 position;

    /// <summary>The rectangle in which the post's enemy spawns.</summary>
    [NotSimState("authored in the stage asset")] public VInt2 size;

    [NotSimState("authored in the stage asset")] public int BelongMapBlockIndex;

    /// <summary>The enemy kind, whose id is this number as text.</summary>
    [NotSimState("authored in the stage asset")] public int refreshEnemyId = -1;

    /// <summary>Carried in the asset; the battle does not use it.</summary>
    [NotSimState("authored in the stage asset")] public int refreshEnemyIdleType = 1;

    /// <summary>How far the enemy wanders from the post, thousandths; 0: it stands.</summary>
    [NotSimState("authored in the stage asset")] public int refreshEnemyWalkRange1000;

    /// <summary>The spawned enemy's warning range, thousandths.</summary>
    [NotSimState("authored in the stage asset")] public int warningRange1000 = 12000;

    /// <summary>How far from the post the enemy follows a target, thousandths.</summary>
    [NotSimState("authored in the stage asset")] public int maxFlollowRange1000 = 50000;

    /// <summary>Logic frames from the enemy's death to the next spawn; below 0 the post spawns once.</summary>
    [NotSimState("authored in the stage asset")] public int CDFrame = 600;

    [NotSimState("authored in the stage asset")] public bool isFinishTarget;

    [NotSimState("the kind id as text, made once")]
    private string? kindId;

    /// <summary>The kind's id: <see cref="refreshEnemyId"/> as text.</summary>
    public string KindId => kindId ??= refreshEnemyId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Frames counted since the post's enemy died.</summary>
    [SimState] public int passedCDFrame;
}

/// <summary>The stage asset "RPGEnemyCreatePointData": the posts of an area stage.</summary>
[Serializable]
public sealed class RPGEnemyCreatePointData
{
    public const string AssetName = "RPGEnemyCreatePointData";

    public List<RPGEnemyCreatePointBlock> listEnemyCreatePointData = new();

    /// <summary>
    /// The current stage's asset (cached), or none on a stage without posts. Only area stages ship it, so
    /// it is looked for only where it is: a missing one is no fault worth a warning.
    /// </summary>
    public static RPGEnemyCreatePointData? LoadForStage()
    {
        string path = PathManager.GamePath_Data + AssetName;
        return Resources.Exists<RPGEnemyCreatePointData>(path)
            ? ResourceLoader.GetInstance().LoadAsset<RPGEnemyCreatePointData>(path)
            : null;
    }
}
