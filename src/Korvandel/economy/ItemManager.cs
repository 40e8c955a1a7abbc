// Placeholder until ground items land: no items lie, age or spawn.

/// <summary>Items lying on the ground.</summary>
public sealed class ItemManager : Global.Singleton<ItemManager>
{
    public void CheckAndRefreshItems_Logic()
    {
    }
}
