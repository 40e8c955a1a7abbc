// Placeholder until the shop lands: no free-item advert count runs.

/// <summary>The shop and its advert-unlocked free item.</summary>
public sealed class ShopItemManager : Global.Singleton<ShopItemManager>
{
    public void CheckSeeAddFrame()
    {
    }
}
