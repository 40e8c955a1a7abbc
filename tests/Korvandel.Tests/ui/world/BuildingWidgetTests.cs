/*
 * Checks where a player may build and what the widget over a building offers, using game objects
 * without a window. Each test opens a WidgetWorld and places a hero with Hero, around whose cell
 * the markers are laid. Marker tests then show the markers and read them through Look, or make a
 * choice by name. Widget tests get their widget from WidgetOver, press its buttons by calling the
 * handlers, and read the resulting icons or the input left pending in InputEventManager.
 */
using System.Numerics;
using GameEvent;

namespace Korvandel.Tests.ui;

/// <summary>The placement markers and the building control widget over a headless world.</summary>
public class BuildingWidgetTests
{
    /// <summary>
    /// Cells in one row of the grid. A cell's index is its row times this plus its column, so
    /// adding 1 goes right and adding Row goes up.
    /// </summary>
    private const int Row = CommonFunc.buildBlockU;

    private static UIWorldControl Markers() => UIWorldControl.GetInstance();

    /// <summary>
    /// Reads the marker's own active flag apart from its button's, since a blocked cell keeps its
    /// marker but loses the button.
    /// </summary>
    private static (bool Shown, bool Button, Color Colour) Look(GameObject? marker)
    {
        Assert.NotNull(marker);
        var button = marker.Transform.Find("Button")!.GameObject;
        return (marker.ActiveSelf, button.ActiveSelf, marker.GetComponent<SpriteRenderer>()!.color);
    }

    /// <summary>
    /// Makes a new unit each time and links player 1 to it. A second call therefore moves the point
    /// the markers are laid around, which the edge tests use.
    /// </summary>
    private static void Hero(float x, float z) => CharacterManager.GetInstance().LinePlayerIdToCharacterId(1, WidgetWorld.Unit(CharacterSide.My, x, z, owner: 1).id);

    [Fact]
    public void ANeighbourAnotherBuildingsColliderReachesIntoIsRedAndHasNoButton()
    {
        using var world = new WidgetWorld();
        // Cells are 2 units wide, so column 50 covers 100 to 102 and its centre is 2 * 50 + 1 =
        // 101.
        int cell = 50 * Row + 50; // centre (101, 101)
        Hero(101, 101);
        // A building two cells to the right whose collider juts 0.1 units into the right neighbour.
        WidgetWorld.Building<Building>(cell + 2, 1, go =>
        {
            // The building's centre is at x 105 and half its collider's width is 1.1, so it
            // reaches to 103.9, while the right neighbour covers 102 to 104.
            go.AddComponent<BoxCollider>().size = new Vector3(2.2f, 2, 1.5f);
            go.AddComponent<VCollider>();
        });
        WidgetWorld.Building<Building>(cell + Row, 1); // on the upper neighbour itself
        Markers().ShowBuildGuideButton(null);
        Assert.Equal((true, false, UIWorldControl.BlockedColour), Look(Markers().build_right));
        Assert.Equal((true, false, UIWorldControl.BlockedColour), Look(Markers().build_up));
        Assert.Equal((true, true, UIWorldControl.FreeColour), Look(Markers().build_left));
        Assert.Equal((true, true, UIWorldControl.FreeColour), Look(Markers().build_down));
        var centre = Markers().build_block!;
        Assert.True(Vector3.Distance(new Vector3(101, UIWorldControl.Lift, 101), centre.Transform.Position) < 0.001f);
        // One cell to the left is 2 units less in x: 101 - 2 = 99.
        Assert.True(Vector3.Distance(new Vector3(99, UIWorldControl.Lift, 101), Markers().build_left!.Transform.Position) < 0.001f);
    }

    [Fact]
    public void AtTheLeftEdgeNoLeftMarkerShowsAndNoCellBeforeTheRowCanBeChosen()
    {
        using var world = new WidgetWorld();
        Hero(5, 101); // column 2, row 50
        // Without this first showing, the left marker might be hidden only because it had never
        // been shown.
        Markers().ShowBuildGuideButton(null); // every marker shows here
        Hero(1, 101); // column 0
        var chosen = new List<int>();
        Markers().ShowBuildGuideButton(chosen.Add);
        Assert.False(Markers().build_left!.ActiveSelf);
        Assert.True(Look(Markers().build_right).Button);
        // Subtracting 1 from the index at column 0 would name the last cell of row 49, so the
        // callback must not be called.
        Markers().OnBuildChose("left");
        Assert.Empty(chosen);
        Assert.False(Markers().build_right!.ActiveSelf); // a choice hides them

        // The refused choice hid the markers too, so they are shown again before a valid one is
        // made.
        Markers().ShowBuildGuideButton(chosen.Add);
        Markers().OnBuildChose("right");
        Assert.Equal([50 * Row + 1], chosen);
    }

    [Theory]
    [InlineData(399, 101, "right")] // last column
    [InlineData(101, 1, "down")] // first row
    [InlineData(101, 399, "up")] // last row
    [InlineData(1, 1, "left")] // the corner: left and down both off the grid
    public void AtEveryEdgeTheMarkerOffTheGridStaysHiddenAndTheOthersShow(float x, float z, string off)
    {
        using var world = new WidgetWorld();
        Hero(101, 101);
        Markers().ShowBuildGuideButton(null); // every marker shows here
        Hero(x, z);
        Markers().ShowBuildGuideButton(null);
        var markers = new Dictionary<string, GameObject?>
        {
            ["left"] = Markers().build_left, ["right"] = Markers().build_right,
            ["down"] = Markers().build_down, ["up"] = Markers().build_up,
        };
        var hidden = markers.Where(m => !m.Value!.ActiveSelf).Select(m => m.Key).ToHashSet();
        // Only the corner row of the data is off the grid on two sides, so it expects two hidden
        // markers in place of the one named.
        var expected = x < 2 && z < 2 ? new HashSet<string> { "left", "down" } : new HashSet<string> { off };
        Assert.Equal(expected, hidden);
        Assert.True(Markers().build_block!.ActiveSelf);
    }

    [Fact]
    public void AChoiceWithoutACallbackOpensTheBuildListForTheCellAndShowsTheArrowThere()
    {
        using var world = new WidgetWorld();
        Hero(101, 101);
        Markers().ShowBuildGuideButton(null);
        Markers().OnBuildChose("up");
        var list = UIManager.GetInstance().GetLayer(UIListLayer.LayerName)!.GetComponent<UIListLayer>()!;
        // One row up from row 50 in the same column, 50.
        Assert.Equal(51 * Row + 50, list.buildBlockIndex);
        var arrow = Markers().BuildGuide!;
        Assert.True(arrow.ActiveSelf);
        // The centre of row 51 is at z 2 * 51 + 1 = 103. The arrow stands at height 0, not at the
        // markers' Lift.
        Assert.True(Vector3.Distance(new Vector3(101, 0, 103), arrow.Transform.Position) < 0.001f);
        Assert.False(Markers().build_up!.ActiveSelf);
    }

    [Fact]
    public void TouchingTheStickHidesTheMarkersAndBringsTheBuildingWidgetsBack()
    {
        using var world = new WidgetWorld();
        var stick = new GameObject("JoyStick").AddComponent<JoyStick>();
        var markers = Markers();
        Hero(101, 101);
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(1)!;
        WidgetWorld.Building<Building>(50 * Row + 51, 1);
        world.Widgets.BindMyCharacter(hero);
        // Time has to pass in the world before the widget for the nearby building exists.
        world.Step(0.12f);
        var widget = Assert.Single(world.Widgets.Dic_WorldBuildingState).Value;
        markers.ShowBuildGuideButton(null);
        // Confirms that showing the markers hid the widget; otherwise the final check would pass
        // without the stick doing anything.
        Assert.False(widget.GameObject.ActiveSelf);
        stick.OnTouchEnd(Vector2.Zero);
        Assert.False(markers.build_up!.ActiveSelf);
        Assert.True(widget.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Needs Hero to have been called, as it binds the widgets to player 1's character. After a
    /// step it picks the widget by the building's id, and Single fails if there is none or more
    /// than one.
    /// </summary>
    private static UI_WorldBuildingState WidgetOver(WidgetWorld world, Character building)
    {
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(1)!;
        world.Widgets.BindMyCharacter(hero);
        world.Step(0.12f);
        return world.Widgets.Dic_WorldBuildingState.Values.Single(w => w.bindedCharacterId == building.id);
    }

    [Fact]
    public void AMineShowsTheDigIconAtRestAndTheCancelIconWhileItUpgrades()
    {
        using var world = new WidgetWorld();
        Hero(101, 101);
        var mine = WidgetWorld.Building<BuildingKuangjing>(50 * Row + 51, 1);
        var widget = WidgetOver(world, mine);
        widget.OnHandButtonClicked();
        Assert.True(widget.isHandling);
        Assert.True(widget.ControlButtons!.ActiveSelf);
        Assert.False(widget.ShowHand!.ActiveSelf);
        Assert.True(widget.Icon_Dig!.ActiveSelf);
        Assert.False(widget.Icon_Cancel!.ActiveSelf);
        Assert.True(widget.button_Cancel!.interactable);
        // The same button serves both states: at rest it sends a dig order for this mine, with the
        // gold tag.
        widget.OnCancleClicked();
        var dig = Assert.IsType<InputDig>(InputEventManager.GetInstance().GetPending(InputTypeCodeDefine.CharacterAction));
        Assert.Equal(((ushort)MineTag.Gold, mine.id), (dig.tag, dig.characterId));

        // Closed and opened again so that the icons are chosen anew for the changed state. Selling
        // is refused while the upgrade runs.
        widget.OnCloseClicked();
        mine.building!.buildingState = BuildState.Building;
        widget.OnHandButtonClicked();
        Assert.True(widget.Icon_Cancel.ActiveSelf);
        Assert.False(widget.Icon_Dig.ActiveSelf);
        Assert.False(widget.button_Sell!.interactable);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(0, 1)]
    public void TheGateButtonAsksAClosedGateToOpenAndAnyOtherToClose(int wallTag, int sent)
    {
        using var world = new WidgetWorld();
        Hero(101, 101);
        var wall = WidgetWorld.Building<Building>(50 * Row + 51, 1, go => go.AddComponent<BuildingWall>());
        // A gate with tag 1 must send 2, and tags 2 and 0 must both send 1. The tag is set before
        // the widget is made.
        wall.sceneObject!.GetComponent<BuildingWall>()!.wallTag = wallTag;
        var widget = WidgetOver(world, wall);
        widget.OnHandButtonClicked();
        Assert.True(widget.Icon_Door!.ActiveSelf);
        widget.OnCancleClicked();
        var door = Assert.IsType<InputOpenOrCloseDoor>(InputEventManager.GetInstance().GetPending(InputTypeCodeDefine.UseItem));
        Assert.Equal(((ushort)sent, wall.id), (door.tag, door.characterId));
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(0, false)]
    [InlineData(40, true)]
    public void RepairIsOfferedOnlyToAHurtBuildingThatStillStands(int blood, bool offered)
    {
        using var world = new WidgetWorld();
        Hero(101, 101);
        var tower = WidgetWorld.Building<Building>(50 * Row + 51, 1);
        var widget = WidgetOver(world, tower);
        // Full health and zero both refuse repair; only a value between them, 40 of 100, allows
        // it.
        WidgetWorld.Hurt(tower, blood, 100);
        widget.OnHandButtonClicked();
        Assert.Equal(offered, widget.button_Fix!.interactable);
        // Checked again after a step, because the widget's regular refresh must not undo what
        // opening it decided.
        world.Step(0.12f);
        Assert.Equal(offered, widget.button_Fix.interactable);
        Assert.True(widget.button_Sell!.interactable);
        Assert.False(widget.button_Build!.interactable); // it offers no research
        Assert.True(widget.Icon_Research!.ActiveSelf);
    }
}
