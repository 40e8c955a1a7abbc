using System.Numerics;
using Engine.RaylibBackend;
using Korvandel.Tests.net;

namespace Korvandel.Tests.ui;

/// <summary>The world widgets of a stage-1 single-play battle in the game window, checked on its pixels.</summary>
[Collection("Window")]
public sealed class WidgetWindowTests(WindowFixture fixture) : NetTestBase
{
    private static int Count(PixelTexture shot, Vector2 at, int reach, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = (int)at.Y - reach; y <= (int)at.Y + reach; y++)
            for (int x = (int)at.X - reach; x <= (int)at.X + reach; x++)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && test(shot.GetPixel(x, y)))
                    n++;
        return n;
    }

    private static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static WindowHost Battle(WindowFixture fixture)
    {
        var window = fixture.Fresh();
        window.StartStage(1, 60);
        return window;
    }

    [WindowFact]
    public void AHurtEnemyCarriesItsBarAPlacedBuildingItsHandAndTheMinimapItsDots()
    {
        var window = Battle(fixture);
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!;
        var at = hero.baseObject!.logicPosition;

        // An enemy six units to the right at a quarter of its health.
        var kind = EnemyTable.GetInstance().dicEnemyConfig.Keys.First();
        var enemy = EnemyCreateManager.GetInstance().CreateEnemy(kind, new VInt3(at.x + 6000, 0, at.z), false)!;
        enemy.sceneObject!.GetComponent<EnemyAnimationController>()!.isDayDie = false; // it would burn in daylight
        var state = enemy.characterState!;
        state.characterStateBase.Blood = state.Max_Blood / 4;
        // A mine on the cell left of the hero's, which the hero builds by hand.
        int cell = CommonFunc.PositionToBuildBlockIndex(at) - 1;
        InputEventMaker.BuildOrResearch(cell, 0, "kuangjing1", BuildState.Building);
        var widgets = UIWorldState.GetInstance();
        for (int i = 0; i < 3000 && !(widgets.Dic_WorldBuildingState.TryGetValue(cell, out var w) && w.building is BuildingKuangjing); i++)
            window.RunFrame();
        var bar = widgets.Dic_WorldCharacterState[enemy.id];
        var site = widgets.Dic_WorldBuildingState[cell];

        WindowShots.Shot(window, "widgets", shot =>
        {
            // The bar: red where health is left (its first quarter), dark beyond.
            var barCentre = OnScreen(bar.Transform.Position);
            var filled = OnScreen(bar.Transform.Position + Camera.Main!.Transform.Right * -0.5f);
            var empty = OnScreen(bar.Transform.Position + Camera.Main.Transform.Right * 0.3f);
            var red = shot.GetPixel((int)filled.X, (int)filled.Y);
            var dark = shot.GetPixel((int)empty.X, (int)empty.Y);
            Assert.True(red.R > 0.6f && red.G < 0.4f, $"the health left at {filled} is {red}");
            Assert.True(dark.R < 0.35f && dark.G < 0.25f, $"the health lost at {empty} is {dark}");
            Assert.True(Count(shot, barCentre, 3, c => c.R < 0.3f && c.G < 0.3f && c.B < 0.3f) > 5, "no bar frame");

            // The mine's hand button: orange.
            var hand = OnScreen(site.ShowHand!.Transform.Position);
            Assert.True(Count(shot, hand, 12, c => c.R > 0.7f && c.G > 0.4f && c.G < 0.7f && c.B < 0.35f) > 40, $"no hand at {hand}");
        });

        // The markers around the hero: the right neighbour is free, green with its button; the left one holds the mine.
        var markers = UIWorldControl.GetInstance();
        markers.ShowBuildGuideButton(null);
        Assert.False(markers.build_left!.Transform.Find("Button")!.GameObject.ActiveSelf);
        WindowShots.Shot(window, "markers", shot =>
        {
            var right = OnScreen(markers.build_right!.Transform.Position);
            // The tile is see-through: over the camp's trodden dirt its green is a little paler than over grass.
            Assert.True(Count(shot, right, 10, c => c.G > c.R + 0.15f && c.G > c.B + 0.15f) > 100, $"no green tile at {right}");
            var plus = OnScreen(markers.build_right.Transform.Find("Button")!.Position);
            Assert.True(Count(shot, plus, 6, c => c.R > 0.9f && c.G > 0.9f && c.B > 0.85f) > 6, $"no button at {plus}");
        });
        UIWorldControl.GetInstance().HideBuildGuideButton();

        // The minimap, revealed: the local hero's dot is green where the hero stands on the map.
        var map = GameObject.FindObjectOfType<UIMap>()!;
        map.Show();
        map.t = UIMap.RevealSeconds;
        window.Frames(3);
        WindowShots.Shot(window, "minimap", shot =>
        {
            var dot = map.dicPlayerPoint[GameData.MyId].ScreenPosition;
            Assert.True(Count(shot, dot, 4, c => c.G > 0.8f && c.R < 0.3f && c.B < 0.3f) > 8, $"no green dot at {dot}");
        });
        GameLogic.GetInstance().StopBattle();
    }
}
