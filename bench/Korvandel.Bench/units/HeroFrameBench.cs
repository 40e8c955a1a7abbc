using BenchmarkDotNet.Attributes;
using GameEvent;

namespace Korvandel.Bench.units;

/// <summary>
/// The heroes' part of a logic frame: four heroes from the shipped templates walking through
/// 100 enemies, each spinning and transformed again as soon as it may, so the skills' callbacks
/// run every frame. The skill's stamina is given back before each cast. Nothing may allocate once
/// warm: casting makes no new delegate. (The sprint skill's effect is drawing, recycled by drawn
/// frames, so it stays out.)
/// </summary>
[MemoryDiagnoser]
public class HeroFrameBench
{
    private HeadlessHost? host;
    private readonly List<CharacterAnimationControler> heroes = new();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        GameData.NowStage = 2;
        GameData.MyId = 1;
        CharacterManager.GetInstance().Init();
        PlayersData.GetInstance().Reset();
        SkillData.GetInstance().Init();
        for (ushort id = 1; id <= 4; id++)
        {
            PlayersData.GetInstance().AddNewPlayer(id, "");
            var e = StateEventManager.GetInstance().pool.Get<StateEvent_NewCharacter>();
            e.Set(id, new VInt3(100000 + 3000 * id, 0, 100000), id == 1 ? CharacterSide.My : CharacterSide.Friend, true, id);
            e.DoEvent();
            var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(id)!;
            heroes.Add(hero.sceneObject!.GetComponent<CharacterAnimationControler>()!);
        }
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("enemy" + i);
            go.AddComponent<BaseObject>();
            go.AddComponent<CharacterState_Role>().characterStateBase.max_blood = 1000000;
            var at = new VInt3(95000 + i % 10 * 2000, 0, 95000 + i / 10 * 2000);
            CharacterManager.GetInstance().AddCharacter(CharacterSide.Enemy, go, at, "", 0, "");
        }
        for (int i = 0; i < 400; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SkillData.GetInstance().Reset();
        BuffManager.GetInstance().Reset();
        ZhugongManager.GetInstance().Reset();
        CharacterManager.GetInstance().Init();
        host?.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        var skills = SkillManager.GetInstance();
        foreach (var hero in heroes)
        {
            var caster = hero.myCharacter!;
            hero.characterState_Role!.characterStateBase.tili = 100;
            if (hero.lockFrame == 0)
                skills.Luanchuifengbao(caster);
            if (hero.IsCanCountByFrame())
                skills.Beihuazhishu(caster);
            var dir = (frame & 64) == 0 ? new VInt2(1000, 0) : new VInt2(-1000, 0);
            hero.Move_Logic(dir, true);
        }
        LogicFrameUpdater.GetInstance().UpdateLogic();
        StateEventManager.GetInstance().ParseStateEvent();
        BuffManager.GetInstance().UpdateBuff();
        CharacterManager.GetInstance().RecycleCachedCharacter();
        ZhugongManager.GetInstance().UpdateLogic_Zhugong();
        GameLogic.GameLogicFrame++;
    }
}
