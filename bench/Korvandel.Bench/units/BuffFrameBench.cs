/*
 * Measures the cost and allocations of driver.OnFrameLockLogic while a fixed set of buffs is kept
 * alive. Setup registers the units, starts the battle and gives each unit its buffs once. Before
 * each iteration FileBatches queues one empty network batch per coming invocation, and the
 * benchmark then steps the logic once per call. The cleanup after the iteration throws if a step
 * did not run or the buff count drifted, so a bad run cannot pass as a fast one.
 */
using BenchmarkDotNet.Attributes;
using GameEvent;
using MyNetWork;

namespace Korvandel.Bench.units;

/// <summary>
/// One whole logic frame of a battle with 200 units carrying 3 buffs each (a slow with its tint,
/// healing over time, lowered regeneration), a few of them given their buffs again each frame as
/// towers and skills would, so every buff stays in force. Nothing may allocate once warm.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class BuffFrameBench
{
    /// <summary>
    /// Sets both the invocations per iteration and the batches filed for them, so the two stay
    /// equal. BenchmarkDotNet needs it to be a multiple of the unroll factor, 16 by default.
    /// </summary>
    private const int FramesPerIteration = 512;
    private const int RefreshEvery = 50;
    private static readonly byte[] Empty = new byte[10];

    private HeadlessHost? host;
    private GameLogic driver = null!;
    private readonly List<Character> units = new();
    private int frame;
    private int notRun;

    [Params(200)]
    public int Units;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        driver = GameLogic.GetInstance();
        host.Step(0.01f);
        CharacterManager.GetInstance().Init();
        BuffManager.GetInstance().Reset();
        for (int i = 0; i < Units; i++)
        {
            var go = new GameObject("unit" + i);
            go.AddComponent<BaseObject>();
            var state = go.AddComponent<CharacterState_Role>();
            state.characterStateBase.max_blood = 100000;
            // The multipliers scatter units repeatably over 5000 to 394999 on each axis: unit 50
            // gets x = 5000 + 395950 % 390000 = 10950.
            var at = new VInt3(5000 + i * 7919 % 390000, 0, 5000 + i * 104729 % 390000);
            units.Add(CharacterManager.GetInstance().AddCharacter(CharacterSide.Enemy, go, at, "", 0, ""));
        }
        driver.StartBattle(1);
        foreach (var unit in units)
            Give(unit);
    }

    private static void Give(Character unit)
    {
        var buffs = BuffManager.GetInstance();
        buffs.AddBuff(BuffIds.Ice, unit, 1);
        buffs.AddBuff(BuffIds.Huifu, unit, 1);
        buffs.AddBuff(BuffIds.Miehuoyanjiu, unit, 1);
        unit.characterState!.characterStateBase.blood = 1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BuffManager.GetInstance().Reset();
        CharacterManager.GetInstance().Init();
        host?.Dispose();
    }

    [IterationSetup]
    public void FileBatches()
    {
        var queues = NetEventManager.GetInstance();
        for (int i = 0; i < FramesPerIteration; i++)
        {
            var header = new SingleHeader(10, 0, OperationCodeDefine.NOACTION, (uint)(queues.FrameCount + 1));
            queues.AddBattleNetEvent(header, Empty);
        }
    }

    [Benchmark]
    public bool LogicFrameWithBuffs()
    {
        frame++;
        // Renews 4 of 200 units a frame, each unit once in 50 frames: frame 51 takes units 1, 51,
        // 101 and 151.
        for (int i = frame % RefreshEvery; i < units.Count; i += RefreshEvery)
            Give(units[i]);
        bool ran = driver.OnFrameLockLogic();
        // Only counted here; the throw waits for the iteration's cleanup, outside the timed code.
        if (!ran)
            notRun++;
        GameLogic.GameLogicFrame++;
        return ran;
    }

    [IterationCleanup]
    public void CheckEveryBuffStayed()
    {
        if (notRun > 0)
            throw new InvalidOperationException(notRun + " logic frames did not run");
        int carried = BuffManager.GetInstance().dic_Buff.Count;
        // With 200 units this expects exactly 600, so both an expired buff and a duplicate entry
        // fail.
        if (carried != 3 * Units)
            throw new InvalidOperationException(carried + " buffs in force, " + 3 * Units + " expected");
    }
}
