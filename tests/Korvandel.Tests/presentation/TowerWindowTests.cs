/*
 * Plays one fight of a bolt tower against an enemy in the game window and reads the result back as
 * pixels. The test resets the game's singletons, sets up a camera that draws into a small texture,
 * adds both characters through CharacterManager, then steps logic and drawing together for 36
 * frames. IsBolt and Count turn the picture into a number, which must be 0 just before the shot
 * and at least 6 while the bolt flies. The singletons outlive the test, so they are reset again at
 * the end, even after a failed assertion.
 */
using System.Numerics;
using GameEvent;
using Korvandel.Tests.ui;

namespace Korvandel.Tests.presentation;

/// <summary>A bolt tower of the shipped templates shooting at an enemy in the window, read back from a picture.</summary>
[Collection("Window")]
public sealed class TowerWindowTests(WindowFixture fixture)
{
    private const int Width = 320;
    private const int Height = 160;

    // The bolt's glow and core: light blue to white, brighter than anything else in the picture.
    private static bool IsBolt(Engine.Color c) => c.B > 0.85f && c.G > 0.6f && c.R > 0.3f;

    [WindowFact]
    public void A_bolt_tower_turns_to_its_target_and_its_bolt_is_drawn_on_the_way()
    {
        var host = fixture.Fresh();
        Lighting.AmbientIntensity = 1;
        GameData.MyId = 1;
        GameData.g_srand = new SRandom(5);
        GameLogic.GameLogicFrame = 1;
        PlayersData.GetInstance().Reset();
        PlayersData.GetInstance().AddNewPlayer(1, "");
        CharacterManager.GetInstance().Init();
        LogicFrameUpdater.GetInstance().Reset();
        StateEventManager.GetInstance().Reset();
        try
        {
            var camera = new GameObject("Camera");
            // The camera stands at x 104.5, half way between the tower at 100 and the enemy at
            // 109, so the bolt's path crosses the middle columns that Count reads.
            camera.Transform.Position = new Vector3(104.5f, 3, 91);
            camera.Transform.LookAt(new Vector3(104.5f, 2, 100));
            camera.AddComponent<Engine.Camera>().background = new Engine.Color(0, 0, 0);
            var target = camera.AddComponent<CameraTarget>();
            target.width = Width;
            target.height = Height;

            var manager = CharacterManager.GetInstance();
            var towerObject = ObjectCreator.GetInstance().Create("Prefabs/LoadBuilding/5001")!;
            var tower = manager.AddCharacter(CharacterSide.My, towerObject, new VInt3(100000, 0, 100000), "", 1, "5001");
            // The muzzle's sparks share the bolt's colours: only the bolt is looked for here.
            towerObject.GetComponent<Tower>()!.fireParticle = null;
            var b = tower.characterState!.characterStateBase;
            b.Max_blood = 200;
            b.Blood = 200;
            b.AttackSpeed = 10;
            // The enemy is placed 9000 units away (109000 less 100000), inside this range of
            // 12000.
            b.AttackRange = 12000;
            b.Damage = new VFactor(1, 1);

            var enemyObject = new GameObject("Enemy");
            enemyObject.AddComponent<BaseObject>();
            enemyObject.AddComponent<CharacterState_Role>().characterStateBase.max_blood = 100000;
            var skin = new GameObject("Skin", enemyObject.Transform);
            skin.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
            skin.Transform.LocalScale = new Vector3(0.8f, 1.6f, 0.8f);
            // Green and blue at 0.1 stay far below IsBolt's limits, so the enemy is not counted as
            // a bolt.
            skin.AddComponent<MeshRenderer>().color = new Engine.Color(0.8f, 0.1f, 0.1f);
            manager.AddCharacter(CharacterSide.Enemy, enemyObject, new VInt3(109000, 0, 100000), "", 0, "");

            int before = 0;
            for (int frame = 1; frame <= 36; frame++)
            {
                // One logic step, its events and the recycling of characters come before the
                // window draws, so the picture taken after frame n shows n logic steps.
                LogicFrameUpdater.GetInstance().UpdateLogic();
                StateEventManager.GetInstance().ParseStateEvent();
                manager.RecycleCachedCharacter();
                GameLogic.GameLogicFrame++;
                Assert.True(host.RunFrame());
                if (frame == 29)
                    before = Count(target, IsBolt);
            }

            // The shot left at frame 30 and its bolt is on its way, drawn from the head's muzzle.
            var shot = manager.GetAllCharacters().Values.Single(c => c.characterSide == CharacterSide.FlyTool);
            Assert.Equal(FlyTool.Flying, shot.componentTool!.flytool!.hitted);
            int during = Count(target, IsBolt);
            Assert.True(before == 0 && during >= 6, $"{during} bolt pixels between the tower and its target in flight, {before} before the shot");
            var head = towerObject.GetComponent<Tower>()!.towerObject!.Transform;
            // The head's direction is flattened and compared with +X, where the enemy stands; a
            // dot product above 0.95 allows about 18 degrees off.
            Assert.True(Vector3.Dot(Vector3.Normalize(head.Forward with { Y = 0 }), Vector3.UnitX) > 0.95f, $"the head faces {head.Forward}");
        }
        finally
        {
            CharacterManager.GetInstance().Init();
            LogicFrameUpdater.GetInstance().Reset();
            StateEventManager.GetInstance().Reset();
            PlayersData.GetInstance().Reset();
            GameData.Reset();
        }
    }

    // The pixels that match in the middle of the picture, between the tower (left) and the enemy (right).
    private static int Count(CameraTarget target, Func<Engine.Color, bool> match)
    {
        var shot = Graphics.ReadPixels(target.Texture!)!;
        int n = 0;
        for (int y = 0; y < shot.Height; y++)
        {
            // At a width of 320 this reads columns 120 (320 * 3 / 8) up to 199, as 320 * 5 / 8 =
            // 200 is left out.
            for (int x = shot.Width * 3 / 8; x < shot.Width * 5 / 8; x++)
            {
                if (match(shot.GetPixel(x, y)))
                    n++;
            }
        }
        return n;
    }
}
