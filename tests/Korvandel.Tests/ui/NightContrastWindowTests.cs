using System.Numerics;
using Engine.RaylibBackend;
using Korvandel.Tests.net;

namespace Korvandel.Tests.ui;

/// <summary>
/// Enemies stand out from the ground at night about as well as by day: every enemy kind of the stage, in a block
/// beside the hero, shot with its bodies drawn and again without them, by day and at night; what the bodies change
/// in the picture (how far each pixel moves off the ground behind it, summed round each enemy) is their contrast.
/// </summary>
[Collection("Window")]
public sealed class NightContrastWindowTests(WindowFixture fixture) : NetTestBase
{
    private WindowHost window = null!;

    public override void Dispose()
    {
        window.EndBattle();
        base.Dispose();
    }

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Max(MathF.Abs(a.R - b.R), MathF.Abs(a.G - b.G)), MathF.Abs(a.B - b.B));

    // Both a number of frames and a time pass: the light follows the clock every fifth of a second.
    private void RunFor(float seconds)
    {
        window.Frames(5);
        float t = 0;
        for (int i = 0; i < 10000 && t < seconds; i++, t += Time.DeltaTime)
            window.RunFrame();
    }

    /// <summary>Per enemy, what its drawn body changes in the picture round it.</summary>
    private float[] Contrast(List<Character> enemies, string name)
    {
        RunFor(0.5f);
        var with = Screenshots.Take(name);
        var renderers = enemies.SelectMany(e => e.sceneObject!.GetComponentsInChildren<MeshRenderer>(false)).Where(r => r.Enabled).ToList();
        renderers.ForEach(r => r.Enabled = false);
        window.Frames(3);
        var without = Screenshots.Take(name + "-without");
        renderers.ForEach(r => r.Enabled = true);
        window.Frames(3);
        var camera = Camera.Main!;
        return enemies.Select(e =>
        {
            var p = camera.WorldToScreenPoint(e.sceneObject!.Transform.Position + new Vector3(0, 0.8f, 0));
            float sum = 0;
            for (int y = (int)p.Y - 45; y <= (int)p.Y + 45; y++)
                for (int x = (int)p.X - 45; x <= (int)p.X + 45; x++)
                    sum += Distance(with.GetPixel(x, y), without.GetPixel(x, y));
            return sum;
        }).ToArray();
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void EnemiesKeepTheirContrastAgainstTheGroundAtNight(int stage)
    {
        window = fixture.Fresh();
        window.StartStage(stage, 30);
        GameLogic.GetInstance().pauseBattleLogic();
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!;
        var at = hero.baseObject!.logicPosition;
        var kinds = EnemyTable.GetInstance().dicEnemyConfig.Keys.Order(StringComparer.Ordinal).ToList();
        var enemies = new List<Character>();
        for (int i = 0; i < kinds.Count; i++)
        {
            var enemy = EnemyCreateManager.GetInstance().CreateEnemy(kinds[i], new VInt3(at.x - 9000 + i % 4 * 6000, 0, at.z + 4000 + i / 4 * 6000), false);
            Assert.True(enemy != null, $"no enemy of kind {kinds[i]}");
            enemies.Add(enemy);
        }
        // Straight down on the block, from high enough for every enemy to show whole.
        var centre = enemies.Aggregate(Vector3.Zero, (s, e) => s + e.sceneObject!.Transform.Position) / enemies.Count;
        var cameraControl = GameObject.FindObjectOfType<CameraComtroler>()!;
        cameraControl.target = null;
        cameraControl.Enabled = false;
        var camera = Camera.Main!;
        camera.Transform.Position = centre + new Vector3(0, 26, -15);
        camera.Transform.LocalEulerAngles = new Vector3(60, 0, 0);

        var clock = GameTimeController.GetInstance();
        clock.LogicTimeFrame = GameTimeController.FrameOneDay / 4;
        var day = Contrast(enemies, $"contrast-stage{stage}-day");
        clock.LogicTimeFrame = GameTimeController.FrameOneDay * 3 / 4;
        var night = Contrast(enemies, $"contrast-stage{stage}-night");
        Assert.False(clock.isDay, "the night did not fall");

        // A plain night halves every contrast. Black and dark parts cannot be drawn darker than the darkened ground, so
        // a dark kind on the light road keeps a little more than half; the stage's enemies together keep all they had.
        var faults = new List<string>();
        for (int i = 0; i < enemies.Count; i++)
        {
            Assert.True(day[i] > 50, $"{kinds[i]} is not seen by day ({day[i]:0})");
            if (night[i] < day[i] * 0.55f)
                faults.Add($"{kinds[i]}: contrast at night {night[i]:0}, by day {day[i]:0} ({night[i] / day[i]:0.00})");
        }
        if (night.Sum() < day.Sum())
            faults.Add($"all kinds together: contrast at night {night.Sum():0}, by day {day.Sum():0}");
        Assert.True(faults.Count == 0, $"stage {stage}:\n" + string.Join("\n", faults));
    }
}
