/*
 * Drives the world widgets without a window: a test builds a WidgetWorld, places units or
 * buildings, usually binds the hero as the centre, steps time, then reads the widget dictionaries,
 * the active widget objects or their pool. Unit positions are given in whole world units, while
 * SetPosition takes thousandths, so 151000 is x 151. Bars and building control widgets depend on
 * the bound centre, whereas damage numbers and resource pop-ups are raised by direct calls and
 * show without one. Singletons and static counters such as UI_FlyWord.nowShowCount outlive a test,
 * so the world is held in a using and disposed at its end.
 */
using System.Numerics;

namespace Korvandel.Tests.ui;

/// <summary>Health bars, damage numbers, resource pop-ups and progress badges over a headless world.</summary>
public class WorldWidgetTests
{
    /// <summary>
    /// Counts only active widgets: pooled ones that are switched off are not found, which is why
    /// this can be 0 while the pool is full.
    /// </summary>
    private static int Shown<T>() where T : UI_WorldHeadState => GameObject.FindObjectsOfType<T>().Count;

    [Fact]
    public void BarsComeToUnitsInsideTheWindowAndGoWhenTheyLeaveItDieOrTheCentreIsUnbound()
    {
        using var world = new WidgetWorld();
        var hero = WidgetWorld.Unit(CharacterSide.My, 100, 100, owner: 1);
        var near = WidgetWorld.Unit(CharacterSide.Enemy, 130, 100, blood: 25);
        // The window reaches 50 units from the centre in x and 30 in z. The near enemy is 30 away
        // in x and gets a bar; this one is 31 away in z and gets none, though 31 would be well
        // inside along x.
        var beyond = WidgetWorld.Unit(CharacterSide.Enemy, 100, 131);
        var widgets = world.Widgets;
        widgets.BindMyCharacter(hero);
        Assert.Equal((50, 30), (widgets.showUIDis_X, widgets.showUIDis_Z));
        world.Step(0.12f);
        Assert.True(widgets.Dic_WorldCharacterState.ContainsKey(hero.id));
        Assert.True(widgets.Dic_WorldCharacterState.ContainsKey(near.id));
        Assert.False(widgets.Dic_WorldCharacterState.ContainsKey(beyond.id));
        var bar = widgets.Dic_WorldCharacterState[near.id];
        // The fill is the health share used as the x scale: 25 of 100 gives 0.25.
        Assert.Equal(0.25f, bar.bloodBar!.Transform.LocalScale.X, 3);
        Assert.True(Vector3.Distance(new Vector3(130, 2, 100), bar.Transform.Position) < 0.001f, "over the unit: " + bar.Transform.Position);

        // 51 units to the side: gone at the next frame.
        near.baseObject!.SetPosition(new VInt3(151000, 0, 100000), false, true);
        world.Host.Step(0.02f);
        Assert.False(widgets.Dic_WorldCharacterState.ContainsKey(near.id));
        Assert.False(bar.GameObject.ActiveSelf); // back in its pool

        // The hero is both the bound centre and the last unit with a bar, so its removal has to
        // leave the dictionary empty.
        CharacterManager.GetInstance().RemoveCharacter(hero.id, 0);
        world.Host.Step(0.02f);
        Assert.Empty(widgets.Dic_WorldCharacterState);
    }

    [Fact]
    public void EveryBarOfACrowdLargerThanTheBarsRoomFollowsItsUnitAsUnitsMoveAreHurtAndGo()
    {
        using var world = new WidgetWorld();
        var hero = WidgetWorld.Unit(CharacterSide.My, 100, 100, owner: 1);
        // 300 enemies in the window round the hero: more than the bars' pass notes for its next frame.
        var crowd = Enumerable.Range(0, 300).Select(i => WidgetWorld.Unit(CharacterSide.Enemy, 81 + i % 20 * 2, 86 + i / 20 * 2, blood: 1 + i % 100)).ToList();
        var widgets = world.Widgets;
        widgets.BindMyCharacter(hero);
        world.Step(0.12f);
        // The crowd spans x 81 to 119 and z 86 to 114, all within 50 by 30 of the hero, so 300
        // enemies and the hero make 301 bars.
        Assert.Equal(301, widgets.Dic_WorldCharacterState.Count);
        for (int round = 0; round < 3; round++)
        {
            // Every third unit goes, the others step aside and lose health; the next frames follow all of them.
            for (int i = crowd.Count - 1; i >= 0; i--)
            {
                var unit = crowd[i];
                if (i % 3 == round)
                {
                    CharacterManager.GetInstance().RemoveCharacter(unit.id, 0);
                    // The loop runs from the end down, so removing an entry shifts only those
                    // already visited and the index test still picks every third unit.
                    crowd.RemoveAt(i);
                    continue;
                }
                var at = unit.baseObject!.logicPosition;
                // 500 is half a unit. Over three rounds the rightmost unit goes from x 119 to at
                // most 120.5, so no bar may vanish because its unit left the window.
                unit.baseObject.SetPosition(new VInt3(at.x + 500, 0, at.z), false, true);
                WidgetWorld.Hurt(unit, unit.characterState!.characterStateBase.blood / 2, 100);
            }
            world.Host.Step(0.02f);
            world.Host.Step(0.02f);
            // The hero's bar is the extra one. The rounds remove 100, 67 and 44 enemies, so 201,
            // 134 and then 90 bars are expected.
            Assert.Equal(crowd.Count + 1, widgets.Dic_WorldCharacterState.Count);
            foreach (var unit in crowd)
            {
                var bar = widgets.Dic_WorldCharacterState[unit.id];
                Assert.Equal(unit.characterState!.characterStateBase.blood / 100f, bar.bloodBar!.Transform.LocalScale.X, 4);
                // The expected place comes from the scene object as it stands after the step,
                // raised by the unit's own height, so a bar that lags a frame or follows another
                // unit fails here.
                var over = unit.sceneObject!.Transform.Position + new Vector3(0, unit.characterState.rander_RoleHeight, 0);
                Assert.True(Vector3.Distance(over, bar.Transform.Position) < 0.001f, $"round {round}: {bar.Transform.Position}, not over {over}");
            }
        }
    }

    [Fact]
    public void NoBarsAndNoControlWidgetsWithoutACentre()
    {
        using var world = new WidgetWorld();
        var hero = WidgetWorld.Unit(CharacterSide.My, 100, 100, owner: 1);
        WidgetWorld.Unit(CharacterSide.Enemy, 110, 100);
        WidgetWorld.Building<Building>(CommonFunc.PositionToBuildBlockIndex(new VInt3(102000, 0, 100000)), 1);
        var widgets = world.Widgets;
        widgets.BindMyCharacter(hero);
        world.Step(0.2f);
        // A building is a registered character too, so hero, enemy and building make three bars;
        // the building has a control widget besides.
        Assert.Equal(3, widgets.Dic_WorldCharacterState.Count);
        Assert.Single(widgets.Dic_WorldBuildingState);
        widgets.UnBind();
        world.Step(0.2f);
        Assert.Empty(widgets.Dic_WorldCharacterState);
        Assert.Single(widgets.Dic_WorldBuildingState); // kept, not refreshed, until a centre comes back
    }

    [Fact]
    public void TheDamageNumbersAreMadeWhenTheDisplayOpensNotInTheFirstFight()
    {
        using var world = new WidgetWorld();
        var hero = WidgetWorld.Unit(CharacterSide.My, 100, 100, owner: 1);
        var enemy = WidgetWorld.Unit(CharacterSide.Enemy, 102, 100);
        var widgets = world.Widgets;
        widgets.BindMyCharacter(hero);
        Assert.Equal(0, Shown<UI_FlyWord>());
        // ToList takes a snapshot of the pooled objects before any number is shown, so the objects
        // shown later can be compared with exactly these.
        var idle = ObjectCreator.GetInstance().GetPool(widgets.WorldFlyWordTemplate!.Name)!.listObject.ToList();
        Assert.Equal(UI_FlyWord.MaxShown, idle.Count);
        Assert.All(idle, o => Assert.False(o.ActiveSelf));

        for (int i = 0; i < UI_FlyWord.MaxShown; i++)
            widgets.OnFlyWord(enemy, 30 + i, false);
        var shown = GameObject.FindObjectsOfType<UI_FlyWord>();
        Assert.Equal(UI_FlyWord.MaxShown, shown.Count);
        Assert.All(shown, n => Assert.Contains(n.GameObject, idle)); // none built now

        // A second bind (another centre) keeps the numbers it has.
        world.Step(0.6f);
        // The 0.6 second step lets the shown numbers end first. If this bind built another set,
        // the pool's count would rise above MaxShown.
        widgets.BindMyCharacter(hero);
        Assert.Equal(UI_FlyWord.MaxShown, ObjectCreator.GetInstance().GetPool(widgets.WorldFlyWordTemplate.Name)!.listObject.Count);
    }

    [Fact]
    public void TwentyDamageNumbersShowAtOnceAndTheNextShowsOnceOneHasGone()
    {
        using var world = new WidgetWorld();
        var enemy = WidgetWorld.Unit(CharacterSide.Enemy, 100, 100);
        var widgets = world.Widgets;
        for (int i = 0; i < 21; i++)
            widgets.OnFlyWord(enemy, 12, critical: i == 0);
        // 21 calls were made and 20 numbers show. The static count and the active objects are
        // checked separately because they must agree, both here and at zero after the numbers have
        // ended.
        Assert.Equal(20, UI_FlyWord.nowShowCount);
        Assert.Equal(20, Shown<UI_FlyWord>());
        var numbers = GameObject.FindObjectsOfType<UI_FlyWord>();
        Assert.All(numbers, n => Assert.Equal("12", n.textNum!.content));
        Assert.Contains(numbers, n => n.anim!.IsPlayingClip(UI_FlyWord.CriticalClip));
        Assert.Contains(numbers, n => n.anim!.IsPlayingClip(UI_FlyWord.NormalClip));
        Assert.All(numbers, n => Assert.InRange(n.Transform.Position.Y, 1.2f, 1.8f));

        world.Step(0.6f);
        Assert.Equal(0, UI_FlyWord.nowShowCount);
        Assert.Equal(0, Shown<UI_FlyWord>());
        widgets.OnFlyWord(enemy, 7, false);
        Assert.Equal(1, UI_FlyWord.nowShowCount);
        Assert.Equal("7", GameObject.FindObjectOfType<UI_FlyWord>()!.textNum!.content);
    }

    [Fact]
    public void InAWindowTheBattlesFirstNumbersPopUpsAndBarsAreMadeBeforeItsFrames()
    {
        using var world = new WidgetWorld();
        // Set before the centre is bound, so that binding and the first step run with it on. It is
        // static, hence the finally block that puts it back to null even when an assertion fails.
        GameLogic.BuildsAhead = true;
        try
        {
            var hero = WidgetWorld.Unit(CharacterSide.My, 100, 100, owner: 1);
            var enemies = Enumerable.Range(0, 6).Select(i => WidgetWorld.Unit(CharacterSide.Enemy, 105 + 3 * i, 100)).ToList();
            var widgets = world.Widgets;
            widgets.BindMyCharacter(hero);
            world.Host.Step(0.02f);
            // A child list's first removal makes its comparer, once a process; a battle has done that long before.
            new GameObject("moved").Transform.SetParent(widgets.worldStateRoot);
            // Takes out the last child, the object parented just above, so no widget under the
            // root is disturbed before the measurement.
            widgets.worldStateRoot!.GetChild(widgets.worldStateRoot.ChildCount - 1).SetParent(null);

            // The first fight: numbers of every length, a gold pop-up, a bar over each unit.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The values are 7, then 1234, 2234 and so on to 5234. An indexed loop is used because
            // whatever this stretch allocates itself would count against the widgets.
            for (int i = 0; i < enemies.Count; i++)
            {
                widgets.OnFlyWord(enemies[i], i == 0 ? 7 : 1000 * i + 234, critical: i == 1);
                widgets.BindWorldCharacterState(enemies[i]);
            }
            widgets.BindWorldCharacterState(hero);
            widgets.OnSetGoldAndIron(hero, 25, 3);
            // Read before the assertions, since searching for objects and building the expected
            // values allocate memory of their own.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(7, widgets.Dic_WorldCharacterState.Count);
            Assert.Equal(6, Shown<UI_FlyWord>());
            Assert.Contains(GameObject.FindObjectsOfType<UI_FlyWord>(), n => n.textNum!.content == "5234");
            var popup = GameObject.FindObjectOfType<UI_AddResource>()!;
            Assert.Equal(("+25", "+3"), (popup.gold!.content, popup.ironShadow!.content));
            // Zero bytes means something only because the checks above have shown that the bars,
            // numbers and pop-up really appeared.
            Assert.Equal(0, bytes);
        }
        finally
        {
            GameLogic.BuildsAhead = null;
        }
    }

    [Fact]
    public void AResourcePopUpShowsOnlyTheIconsOfWhatWasGainedAndGoesAfterASecond()
    {
        using var world = new WidgetWorld();
        var hero = WidgetWorld.Unit(CharacterSide.My, 100, 100, owner: 1);
        var widgets = world.Widgets;
        // With nothing gained of either kind, no pop-up is raised at all; with one kind gained,
        // the other still reads "+0" but its icon is hidden.
        widgets.OnSetGoldAndIron(hero, 0, 0);
        Assert.Equal(0, Shown<UI_AddResource>());

        widgets.OnSetGoldAndIron(hero, 3, 0);
        var popup = GameObject.FindObjectOfType<UI_AddResource>()!;
        Assert.Equal(("+3", "+0"), (popup.gold!.content, popup.iron!.content));
        Assert.True(popup.iconGold!.ActiveSelf);
        Assert.False(popup.IconIron!.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(100, 2.5f, 100), popup.Transform.Position) < 0.001f, "at the start height: " + popup.Transform.Position);
        world.Step(0.5f);
        Assert.True(popup.Transform.Position.Y > 2.5f); // rising
        // Together with the half second above this makes 1.1 seconds, just past the pop-up's life.
        world.Step(0.6f);
        Assert.Equal(0, Shown<UI_AddResource>());
    }

    [Fact]
    public void ABadgeShowsTheWorkDoneWithOneDecimalAndGoesWithItsBuilding()
    {
        using var world = new WidgetWorld();
        var hero = WidgetWorld.Unit(CharacterSide.My, 100, 100, owner: 1);
        var site = WidgetWorld.Building<Building>(5050, 1);
        var building = site.building!;
        building.nextTechnology = new TechnologyTreeBlock("kuangjing1", TechnologyType.Building, "");
        building.totalCount_BuildorResearchingFrame = 120;
        // 45 of 120 frames is 0.375, which the badge has to show as 37.5%.
        building.count_BuildorResearchingFrame = 45;
        var widgets = world.Widgets;
        widgets.BindMyCharacter(hero);
        widgets.BindWorldTechnologyState(site);
        world.Step(0.25f);
        var badge = widgets.Dic_WorldTechnologyState[site.id];
        Assert.Equal("37.5%", badge.persentText!.content);
        Assert.Equal("UI/UIIcon/icon_kuangjing1", badge.Icon!.sprite);

        CharacterManager.GetInstance().RemoveCharacter(site.id, 0);
        world.Step(0.25f);
        Assert.Empty(widgets.Dic_WorldTechnologyState);
        widgets.CancelBindWorldTechnologyState(site.id); // dropping one that is gone does nothing
    }

    /// <summary>
    /// The cases sit on the rounding edges: 12.25 is an exact half and goes up to 12.3, not to the
    /// even 12.2, and 99.96 carries over into 100.0 while 99.94 stays at 99.9.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0%")]
    [InlineData(37.5f, "37.5%")]
    [InlineData(12.25f, "12.3%")]
    [InlineData(99.96f, "100.0%")]
    [InlineData(99.94f, "99.9%")]
    [InlineData(100f, "100.0%")]
    public void PercentagesReadAsTheOneDecimalFormatWrites(float value, string text) =>
        Assert.Equal(text, WidgetTexts.Percent(value));

    [Fact]
    public void ControlWidgetsCoverOnlyTheCellsOfTheCentresRowAtTheLeftEdge()
    {
        using var world = new WidgetWorld();
        int c = 200 * 50; // the first cell of row 50
        var hero = WidgetWorld.Unit(CharacterSide.My, 1, 101, owner: 1);
        int[] near = [c, c + 1, c + 200, c + 201, c - 200, c - 199];
        // Cells are numbered 200 to a row, so a neighbouring index may lie on the far edge. With c
        // at 10000, cells 9999, 10199 and 9799 are the last of rows 49, 50 and 48, and must not
        // pass for left neighbours; c + 2 is merely two columns away.
        int[] beyond = [c - 1, c + 199, c - 201, c + 2];
        foreach (int cell in near.Concat(beyond))
            WidgetWorld.Building<Building>(cell, 1);
        WidgetWorld.Building<Building>(c + 2 + 200 * 60, 2); // another player's, far anyway
        var widgets = world.Widgets;
        widgets.BindMyCharacter(hero);
        world.Step(0.12f);
        // Three columns by three rows around the centre lose the column left of the edge, which
        // leaves six cells. Both sides are sorted so that dictionary order does not matter.
        Assert.Equal(near.OrderBy(k => k), widgets.Dic_WorldBuildingState.Keys.OrderBy(k => k));
    }
}
