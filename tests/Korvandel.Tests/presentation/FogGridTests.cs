/*
 * Runs a battle on each of five stages and builds the fog's obstacle grid with the camera over
 * four places, then once with the stage's world switched off. The logic is paused and the camera
 * taken from its controller first, so that only the camera and the world differ between builds.
 * Every grid must match the one built without the world, cell by cell.
 */
using System.Numerics;
using FogOfWar;
using Korvandel.Tests.net;
using Korvandel.Tests.ui;

namespace Korvandel.Tests.presentation;

/// <summary>
/// What the fog treats as an obstacle comes from the stage's colliders only: the drawn world, and which of its
/// pieces the camera has switched on, change nothing. Stages without a fog of their own get one over the map as
/// the area stage has it.
/// </summary>
[Collection("Net")]
public sealed class FogGridTests : NetTestBase
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheObstacleGridIsTheSameWithAndWithoutTheWorldWhereverTheCameraStands(int stage)
    {
        using var engine = new HeadlessHost();
        SinglePlayBattle.Start(engine, stage);
        GameLogic.GetInstance().pauseBattleLogic();
        var physics = GameObject.FindObjectOfType<InitMapByPhysics>();
        if (physics == null)
        {
            // Centred on (200, 200), 400 units at 2 per cell give 200 x 200 cells with their
            // corner at the origin.
            var go = new GameObject("TestFog");
            go.Transform.Position = new Vector3(200, 0, 200);
            var manager = go.AddComponent<FowManager>();
            (manager.FogSizeX, manager.FogSizeY, manager.MapTileSize) = (400, 400, 2);
            physics = go.AddComponent<InitMapByPhysics>();
            physics.fowManager = manager;
        }
        var controller = GameObject.FindObjectOfType<CameraComtroler>()!;
        controller.target = null;
        controller.Enabled = false;
        var camera = Camera.Main!;
        var world = GameObject.FindObjectOfType<StageWorld>()!;
        Assert.NotNull(world.root);

        int[,] Grid()
        {
            physics.Build();
            // Copied, so that a later Build cannot change a grid already kept.
            return (int[,])physics.mapData!.Clone();
        }

        var grids = new List<(string Where, int[,] Grid)>();
        foreach (var (x, z) in new[] { (20f, 20f), (200f, 200f), (380f, 380f), (60f, 340f) })
        {
            // Pitched 50 degrees from a height of 30, the view meets the ground 30 / tan 50, about
            // 25, ahead of the camera; standing 25 back centres it on (x, z).
            camera.Transform.Position = new Vector3(x, 30, z - 25);
            camera.Transform.LocalEulerAngles = new Vector3(50, 0, 0);
            engine.Step(2, 0.05f);
            grids.Add(($"camera over ({x}, {z})", Grid()));
        }
        world.GameObject.SetActive(false);
        var bare = Grid();
        world.GameObject.SetActive(true);

        int obstacles = bare.Cast<int>().Sum();
        // Without an obstacle, grids of zeros would match and prove nothing.
        Assert.True(obstacles > 0, $"stage {stage}'s colliders made no obstacle");
        foreach (var (where, grid) in grids)
        {
            int differ = 0;
            for (int i = 0; i < bare.GetLength(0); i++)
                for (int j = 0; j < bare.GetLength(1); j++)
                    differ += grid[i, j] != bare[i, j] ? 1 : 0;
            Assert.True(differ == 0, $"stage {stage}, {where}: {differ} cells differ from the {obstacles} obstacles without the world");
        }
        GameLogic.GetInstance().StopBattle();
    }
}
