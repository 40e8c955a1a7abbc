using System.Numerics;
using Engine.RaylibBackend;
using FogOfWar;
using Korvandel.Tests.net;
using static Korvandel.Tests.ui.WindowShots;

namespace Korvandel.Tests.ui;

/// <summary>
/// Each stage's battle in the game window, shot and checked where the thing shown must be: the HUD of all five
/// stages, a night on stage 1, a wave on stage 2 and the posts of stage 5. The shots stay in the screenshots folder.
/// </summary>
[Collection("Window")]
public sealed class StageWindowTests(WindowFixture fixture) : NetTestBase
{
    private WindowHost window = null!;

    private void Battle(int stage)
    {
        window = fixture.Fresh();
        window.StartStage(stage, 0);
        Assert.Equal("Stage" + stage, SceneManager.ActiveSceneName);
        window.Frames(60); // the camera settles over the hero
    }

    public override void Dispose()
    {
        window.EndBattle();
        base.Dispose();
    }

    // Points are counted from the window's bottom-left corner, as the screenshot's pixels are.
    private static readonly (int X, int Y) HealthBar = (200, 674), Ground = (300, 470), Hero = (640, 375),
        WavePanel = (500, 598), GearButton = (1228, 330), TrackRight = (1096, 683), TrackLeft = (1041, 683);

    /// <summary>Each stage's ground as it is drawn by day, on average over its texture.</summary>
    private static readonly Dictionary<int, Color> Grounds = new()
    {
        [1] = Rgb(107, 139, 67), [2] = Rgb(152, 169, 90), [3] = Rgb(178, 114, 74), [4] = Rgb(227, 195, 131), [5] = Rgb(99, 109, 86),
    };

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static Color At(PixelTexture shot, (int X, int Y) p) => shot.GetPixel(p.X, p.Y);

    // The ground is textured: its colour is the mean of a patch.
    private static Color GroundAt(PixelTexture shot, (int X, int Y) p, int reach = 12)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = p.Y - reach; y <= p.Y + reach; y++)
            for (int x = p.X - reach; x <= p.X + reach; x++, n++)
            {
                var c = shot.GetPixel(x, y);
                (r, g, b) = (r + c.R, g + c.G, b + c.B);
            }
        return new Color(r / n, g / n, b / n, 1f);
    }

    private static bool Dark(Color c) => c.R + c.G + c.B < 0.6f;

    private static int Count(PixelTexture shot, (int X, int Y) at, int reach, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, at.Y - reach); y <= Math.Min(shot.Height - 1, at.Y + reach); y++)
            for (int x = Math.Max(0, at.X - reach); x <= Math.Min(shot.Width - 1, at.X + reach); x++)
                if (test(shot.GetPixel(x, y)))
                    n++;
        return n;
    }

    private static Character? FirstEnemy() =>
        CharacterManager.GetInstance().GetAllCharacters().Values.FirstOrDefault(c => c.characterSide == CharacterSide.Enemy && !c.isDead);

    /// <summary>
    /// Runs frames until an enemy lives, then turns the camera to it and lets it settle there. Held, the battle
    /// stops where the enemy came: how far it walks while the camera settles would follow the machine's speed, and
    /// on a slow one it walked in behind the trees.
    /// </summary>
    private Character WatchAnEnemy(int maxFrames, bool hold = false)
    {
        Character? enemy = null;
        for (int i = 0; i < maxFrames && (enemy = FirstEnemy()) == null; i++)
            window.RunFrame();
        Assert.True(enemy != null, $"no enemy came by logic frame {GameLogic.GameLogicFrame}");
        if (hold)
            GameLogic.GetInstance().pauseBattleLogic();
        GameObject.FindObjectOfType<CameraComtroler>()!.target = enemy.sceneObject!.Transform;
        window.Frames(120);
        return enemy;
    }

    /// <summary>Pixels within a box around the enemy's body that are not the ground's.</summary>
    private static int EnemyPixels(PixelTexture shot, Character enemy, Color ground)
    {
        var p = Camera.Main!.WorldToScreenPoint(enemy.sceneObject!.Transform.Position + new Vector3(0, 0.8f, 0));
        return Count(shot, ((int)p.X, (int)p.Y), 30, c => Distance(c, ground) > 0.15f);
    }

    private static void AssertSunAndMoon(PixelTexture shot, (int X, int Y) sun, (int X, int Y) moon)
    {
        var s = At(shot, sun);
        var m = At(shot, moon);
        Assert.True(s.R > 0.9f && s.B < 0.4f, $"the sun at {sun} is {s}");
        Assert.True(m.B > m.R + 0.05f && m.B > 0.6f, $"the moon at {moon} is {m}");
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EachStageShowsItsGroundHeroAndHud(int stage)
    {
        Battle(stage);
        var shot = Screenshots.Take($"hud-stage{stage}");
        var hud = GameObject.FindObjectOfType<UIControlLayer>()!;
        bool td = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td;

        // The tower-defence stages start with the road above the hero: their bare ground lies to his lower right
        // (on stage 2 short of the rock's green top).
        var ground = stage switch { 2 => (760, 300), 3 => (700, 220), _ => Ground };
        // From their farther camera the texture's patches are smaller; a wider mean evens them out.
        int reach = td ? 40 : 12;
        Assert.True(Distance(Grounds[stage], GroundAt(shot, ground, reach)) < 0.06f, $"stage {stage}'s ground is {GroundAt(shot, ground, reach)}");
        Assert.True(Count(shot, Hero, 20, c => c.B > c.R + 0.3f) > 150, "no hero in the middle");
        var bar = At(shot, HealthBar);
        Assert.True(bar.R > 0.7f && bar.G < 0.35f, $"the full health bar is {bar}");

        // Tower-defence stages count the leaks left and show the next wave's panel; the others count the day down.
        Assert.Matches(td ? @"^15/15$" : @"^0\d:\d\d$", hud.Text_Time!.Shown);
        Assert.True(Count(shot, (1095, 643), 14, c => c.R > 0.8f && c.G > 0.8f) > 20, "no clock or leak count written");
        Assert.Equal(td, Dark(At(shot, WavePanel)));
        if (td)
            Assert.True(Count(shot, (628, 598), 10, c => c.R > 0.8f && c.G > 0.7f) > 20, "no wave time written");
        // Only the area stage has equipment: its button.
        Assert.Equal(stage == 5, Dark(At(shot, GearButton)));
        // By day the sun has the day track's right, the moon waits on its left.
        AssertSunAndMoon(shot, sun: TrackRight, moon: TrackLeft);

        // No button or slot of the HUD lies over another.
        var view = hud.mainUIRoot!.Transform.Parent!;
        var pressable = GameObject.FindObjectsOfType<Button>().Where(b => b.Transform.IsChildOf(view))
            .Select(b => (b.GameObject.Name, Rect: b.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        var overlaps = new List<string>();
        for (int i = 0; i < pressable.Count; i++)
            for (int j = i + 1; j < pressable.Count; j++)
            {
                var (a, b) = (pressable[i].Rect, pressable[j].Rect);
                if (a.X + 1 < b.X + b.Width && b.X + 1 < a.X + a.Width && a.Y + 1 < b.Y + b.Height && b.Y + 1 < a.Y + a.Height)
                    overlaps.Add($"{pressable[i].Name} {a} and {pressable[j].Name} {b}");
            }
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }

    [WindowFact]
    public void ANightOnStageOneIsDarkAndBringsEnemies()
    {
        Battle(1);
        var day = GroundAt(Screenshots.Take("day-stage1"), Ground);
        var clock = GameTimeController.GetInstance();
        clock.LogicTimeFrame = GameTimeController.FrameOneDay / 2 - 10;
        for (int i = 0; i < 2000 && clock.isDay; i++)
            window.RunFrame();
        Assert.False(clock.isDay, "the night did not fall");
        RunFor(10, 0.5f);
        var shot = Screenshots.Take("night-stage1");

        // The same ground at half the day's light; the sun and the moon have changed places.
        var night = GroundAt(shot, Ground);
        Assert.True(Math.Abs(night.G - day.G / 2) < 0.06f && Math.Abs(night.R - day.R / 2) < 0.06f, $"the ground at night is {night}, by day {day}");
        AssertSunAndMoon(shot, sun: TrackLeft, moon: TrackRight);

        var enemy = WatchAnEnemy(4000, hold: true);
        Assert.True(EnemyPixels(Screenshots.Take("night-stage1-enemy"), enemy, night) > 150, "no enemy drawn where the camera looks");
        // And what stands there is the enemy's own drawing.
        window.Frames(60);
        int drawn = DrawnPixels(enemy, "night-stage1-enemy-drawn");
        Assert.True(drawn > 150, $"{drawn} pixels of the enemy drawn where the camera looks");
    }

    [WindowFact]
    public void AWaveOnStageTwoWalksItsPath()
    {
        Battle(2);
        var enemy = WatchAnEnemy(20000);
        var from = enemy.baseObject!.logicPosition;
        window.Frames(60);
        Assert.True(enemy.baseObject.logicPosition != from, "the wave's enemy stands still");

        // The enemies walk on a drawn road, so what is not grass proves nothing: the enemy held still and the
        // camera settled on it, its own drawing is what changes when its renderers go.
        GameLogic.GetInstance().pauseBattleLogic();
        window.Frames(60);
        int drawn = DrawnPixels(enemy, "wave-stage2");
        Assert.True(drawn > 200, $"{drawn} pixels of the enemy drawn where the camera looks");
        var shot = ScreenCapture.Capture();
        Assert.Equal("15/15", GameObject.FindObjectOfType<UIControlLayer>()!.Text_Time!.Shown);
        Assert.True(Dark(At(shot, WavePanel)), "the wave panel is gone");
    }

    /// <summary>
    /// Pixels round the enemy that its own drawing makes: the window shot with its renderers, without them, and with
    /// them again. A pixel counts where the two shots with them agree and the one without differs, so what moves on
    /// its own meanwhile (a ground item's marker bobbing, the fog blending) is not taken for the enemy; and most of
    /// the picture must hold still, or there is nothing to compare.
    /// </summary>
    private int DrawnPixels(Character enemy, string name)
    {
        var p = Camera.Main!.WorldToScreenPoint(enemy.sceneObject!.Transform.Position + new Vector3(0, 1.5f, 0));
        var at = ((int)p.X, (int)p.Y);
        const int reach = 150;
        var with = Screenshots.Take(name);
        var renderers = enemy.sceneObject.GetComponentsInChildren<MeshRenderer>(false).Where(r => r.Enabled).ToList();
        renderers.ForEach(r => r.Enabled = false);
        window.Frames(3);
        var without = Screenshots.Take(name + "-without");
        renderers.ForEach(r => r.Enabled = true);
        window.Frames(3);
        var again = Screenshots.Take(name + "-again");
        int moved = WindowShots.CountChanged(with, again, at, reach);
        int area = (2 * reach + 1) * (2 * reach + 1);
        Assert.True(moved < area / 10, $"{moved} pixels round the enemy changed between two shots of the same picture");
        return WindowShots.CountChanged(with, without, at, reach, steadyIn: again);
    }

    // Some of the picture follows the frame clock (the fog refreshes every half second and blends toward the new
    // picture frame by frame; the HUD moves the sun and the moon every fifth of a second): both a number of
    // frames and a time have to pass, however fast the frames come.
    private void RunFor(int frames, float seconds)
    {
        window.Frames(frames);
        float t = 0;
        for (int i = 0; i < 10000 && t < seconds; i++, t += Time.DeltaTime)
            window.RunFrame();
    }

    [WindowFact]
    public void StageFiveKeepsAnEnemyAtEachPostHiddenByTheFogTillAHeroSeesIt()
    {
        Battle(5);
        var posts = EnemyCreateManager.GetInstance().ListRefreshPoint_Rpg;
        Assert.NotEmpty(posts);
        var enemies = CharacterManager.GetInstance().GetAllCharacters().Values.Where(c => c.characterSide == CharacterSide.Enemy && !c.isDead).ToList();
        // Every post holds its enemy, in its square or within its wandering reach.
        foreach (var post in posts)
            Assert.Contains(enemies, e => Math.Abs(e.baseObject!.logicPosition.x - post.position.x) <= post.size.x / 2 + post.refreshEnemyWalkRange1000
                && Math.Abs(e.baseObject.logicPosition.z - post.position.z) <= post.size.y / 2 + post.refreshEnemyWalkRange1000);

        // The first post's enemy stands far from the hero, in ground no hero has seen yet.
        GameLogic.GetInstance().pauseBattleLogic();
        var enemy = WatchAnEnemy(1);
        // The fog's picture blends towards its cells once a frame: count frames, not seconds, or a slow machine
        // looks before the fog has closed.
        RunFor(90, 1);
        var fog = FowManager.GetInstance();
        var cell = fog.GetPos(enemy.sceneObject!.Transform.Position);
        Assert.Equal(fog.a_NotReach, fog.map!.Alpha(cell.X, cell.Y));
        // There the fog is black: nothing of the enemy or of the camp round it (banners and a totem taller than the
        // fog plane) shows above it.
        var p = Camera.Main!.WorldToScreenPoint(enemy.sceneObject.Transform.Position + new Vector3(0, 1.5f, 0));
        int drawn = DrawnPixels(enemy, "posts-stage5-unseen");
        Assert.True(drawn < 30, $"{drawn} pixels of the enemy show through the fog at its unseen post");
        int lit = Count(ScreenCapture.Capture(), ((int)p.X, (int)p.Y), 150, c => c.R + c.G + c.B > 0.15f);
        Assert.True(lit < 30, $"{lit} pixels round the unseen post are not the fog's black");

        // A hero's sight (the viewer the heroes carry) come to the post clears the fog there, and the enemy is drawn.
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!;
        var sight = new GameObject("Sight").AddComponent<FowViewer>();
        sight.viewerRange = hero.sceneObject!.GetComponentInChildren<FowViewer>()!.viewerRange;
        sight.Transform.Position = enemy.sceneObject.Transform.Position;
        RunFor(90, 1);
        Assert.Equal(0, fog.map.Alpha(cell.X, cell.Y));
        Assert.True(DrawnPixels(enemy, "posts-stage5") > 1000, "no enemy drawn at its post in sight");
    }
}
