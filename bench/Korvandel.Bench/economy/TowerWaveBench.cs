using BenchmarkDotNet.Attributes;
using GameEvent;
using MyNetWork;

namespace Korvandel.Bench.economy;

/// <summary>A wave's enemy for the benchmark: it walks round the towers' ring, so towers lose and choose targets.</summary>
public sealed class BenchWalker : LockStepBehaviour
{
    public BaseObject? body;
    public VInt3 centre;
    public int radius;

    public override void OnLogicUpdate()
    {
        var b = body!;
        var from = b.logicPosition - centre;
        var to = centre + from.RotateY(2).NormalizeTo(radius);
        b.SetPosition(to, true, true);
    }
}

/// <summary>
/// A wave of 100 enemies against 30 towers of the shipped templates, most of them shooting
/// projectiles: instant hits, bolts, frost, shells, missiles, multi-target arrows and rails, with
/// their muzzles, sounds, head turning, drawn flight paths and impact effects. One logic frame
/// (the towers' cycles, every projectile's flight and hit, the state events that create and
/// remove them, buffs) and an engine frame of 0.05 s that shows it headless. The enemies cannot die,
/// so the fight goes on; once warm nothing may allocate.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class TowerWaveBench
{
    private const int FramesPerIteration = 256;
    private const int WarmFrames = 400;
    private static readonly byte[] Empty = new byte[10];
    private static readonly string[] Kinds = ["4001", "5001", "7001", "3001", "6001", "20011", "53001", "50011", "1001", "40011"];
    private static readonly VInt3 Centre = new(200000, 0, 200000);

    private HeadlessHost? host;
    private int framesAtStart;
    private int calls;

    [Params(30)]
    public int Towers;

    [Params(100)]
    public int Enemies;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        GameLogic.GetInstance();
        host.Step(0.01f);
        GameData.NowStage = 2;
        GameData.MyId = 1;
        PlayersData.GetInstance().Reset();
        PlayersData.GetInstance().AddNewPlayer(1, "");
        CharacterManager.GetInstance().Init();
        Technology.GetInstance().Init();
        var manager = CharacterManager.GetInstance();
        for (int i = 0; i < Towers; i++)
        {
            string id = Kinds[i % Kinds.Length];
            var obj = ObjectCreator.GetInstance().Create("Prefabs/LoadBuilding/" + id)!;
            var at = Centre + VInt3.forward.RotateY(360 * i / Towers).NormalizeTo(14000);
            var c = manager.AddCharacter(CharacterSide.My, obj, at, "", 1, id);
            c.characterState!.characterStateBase.blood = c.characterState.Max_Blood;
        }
        for (int i = 0; i < Enemies; i++)
        {
            var go = new GameObject("enemy" + i);
            var body = go.AddComponent<BaseObject>();
            var state = go.AddComponent<CharacterState_Role>();
            state.characterStateBase.max_blood = 1000000000;
            state.characterStateBase.defence = new VFactor(0, 1);
            var walker = go.AddComponent<BenchWalker>();
            walker.body = body;
            walker.centre = Centre;
            walker.radius = 3000 + i * 80;
            var at = Centre + VInt3.forward.RotateY(360 * i / Enemies).NormalizeTo(walker.radius);
            manager.AddCharacter(CharacterSide.Enemy, go, at, "", 0, "");
        }
        var driver = GameLogic.GetInstance();
        driver.StartBattle(7);
        // The benchmark runs the logic frames itself, one per engine frame.
        driver.pauseBattleLogic();
        FileBatches(WarmFrames);
        for (int i = 0; i < WarmFrames; i++)
            WaveFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Technology.GetInstance().Reset();
        CharacterManager.GetInstance().Init();
        PlayersData.GetInstance().Reset();
        host?.Dispose();
    }

    [IterationSetup]
    public void FileIteration()
    {
        FileBatches(FramesPerIteration);
        framesAtStart = GameLogic.GameLogicFrame;
        calls = 0;
    }

    private static void FileBatches(int frames)
    {
        var queues = NetEventManager.GetInstance();
        for (int i = 0; i < frames; i++)
        {
            var header = new SingleHeader(10, 0, OperationCodeDefine.NOACTION, (uint)(queues.FrameCount + 1));
            queues.AddBattleNetEvent(header, Empty);
        }
    }

    /// <summary>One logic frame of the wave, then an engine frame of 0.05 s that shows it.</summary>
    [Benchmark]
    public void WaveFrame()
    {
        calls++;
        var driver = GameLogic.GetInstance();
        if (driver.OnFrameLockLogic())
            GameLogic.GameLogicFrame++;
        driver.UpdateRender(0.5f, 1, true);
        host!.Step(0.05f);
    }

    // Every frame ran, and the towers kept shooting.
    [IterationCleanup]
    public void CheckTheFightWentOn()
    {
        int ran = GameLogic.GameLogicFrame - framesAtStart;
        if (ran != calls)
            throw new InvalidOperationException($"{ran} logic frames ran in {calls} engine frames");
        int flying = CharacterManager.GetInstance().GetAllCharacters().Values.Count(c => c.characterSide == CharacterSide.FlyTool);
        if (flying == 0)
            throw new InvalidOperationException("no projectile in the air");
    }
}
