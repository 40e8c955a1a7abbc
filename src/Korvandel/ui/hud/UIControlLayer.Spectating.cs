/// <summary>After a death: the heads of the fallen go grey, and the HUD follows a living team-mate.</summary>
public sealed partial class UIControlLayer
{
    private void OnPlayerDead(GlobalEventParam p)
    {
        var players = PlayersData.GetInstance();
        ushort dead = (ushort)p.P_UInt32_1;
        int index = players.GetPlayerIndex(dead);
        // The index is checked at both ends, so a player without a head in the list is skipped and
        // the rest still runs.
        if (index >= 0 && index < list_LeftHeads.Count)
            Image.RecolorAll(list_LeftHeads[index].GameObject, DeadHead);
        bool mine = dead == GameData.MyId;
        if (mine)
            playerDead = true;
        // The death of someone who is neither the local player nor the one being watched only
        // greys a head.
        if (!mine && dead != GameData.WatchingPlayerId)
            return;
        UIWorldState.GetInstance().UnBind();
        // The dead player is still among the living until its death has been raised: ask each.
        Player? next = null;
        foreach (var player in players.AllPlayers())
        {
            if (!player.isDead)
            {
                next = player;
                break;
            }
        }
        if (next == null)
        {
            // Nobody is left to follow, so the camera lets go of its target and the HUD stays on
            // the screen it had.
            if (FollowingCamera() is { } camera)
                camera.target = null;
            return;
        }
        WatchOtherPlayer(next.id);
        // Only the local player's own death swaps the main controls for the row of heads; when a
        // watched team-mate dies, just the view moves on.
        if (mine)
        {
            LeftHeadRoot?.SetActive(true);
            mainUIRoot?.SetActive(false);
        }
        InitItems();
    }

    private static CameraComtroler? FollowingCamera()
    {
        var camera = BattleSceneControler.GetInstance().mainCamera;
        return camera.IsAlive() ? camera.GetComponent<CameraComtroler>() : null;
    }

    /// <summary>Shows another player's state: camera, widgets, head, slots, bars and counters follow it.</summary>
    public void WatchOtherPlayer(ushort otherPlayerId)
    {
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(otherPlayerId);
        if (FollowingCamera() is { } camera)
            camera.target = hero?.sceneObject?.Transform;
        if (hero != null)
            UIWorldState.GetInstance().BindMyCharacter(hero);
        // Set before the slots and events below, because ShowsNobody reads it: with a dead local
        // player and a 0 here, the handlers would draw nothing.
        GameData.WatchingPlayerId = otherPlayerId;
        ShowHead(otherPlayerId);
        InitEquips();
        var bus = GlobalEventManager.GetInstance();
        // Tells ShownState to drop its cached character state and fetch the newly watched one;
        // otherwise the bars would keep following the previous hero. The one parameter object
        // serves all the calls below.
        bus.eventParam.P_Bool_1 = true;
        bus.Call(GlobalEventKey.BloodChange_Watch);
        bus.Call(GlobalEventKey.TiliChange_Watch);
        bus.Call(GlobalEventKey.FoodChange_Watch);
        bus.Call(GlobalEventKey.GoldChange_Watch);
        bus.Call(GlobalEventKey.IronChange_Watch);
        bus.Call(GlobalEventKey.ElectricChange_Watch);
        if (hero?.sceneObject != null)
            SceneAudioListenerManager.GetInstance().BindListener(hero.sceneObject.Transform);
    }

    public void OnLeftHeadClicked(int index)
    {
        var player = PlayersData.GetInstance().GetPlayerByIndex(index);
        // A click on the head of a dead or missing player leaves the view where it is.
        if (player != null && !player.isDead)
            WatchOtherPlayer(player.id);
    }
}
