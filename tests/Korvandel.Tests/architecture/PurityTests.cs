/*
 * Holds what SourceRules.ImpureMentions finds against a table of permitted places, in both
 * directions: a finding that no row permits fails, and so does a row for a named file that permits
 * no finding. The first test walks the four simulation folders; IsAllowed and Permits compare a
 * finding's path and member name with the rows, and Glob turns a row's member into a regular
 * expression. The second test runs the same search and table over a small made-up class, so a
 * search that stopped finding things fails there instead of passing quietly. Neither test changes
 * shared state, so they need no order between them.
 */
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis.CSharp;

namespace Korvandel.Tests.architecture;

/// <summary>
/// The simulation is integer fixed point with a seeded generator and no clock: in core, net,
/// units and economy, float and double, MathF, System.Random, DateTime, Stopwatch,
/// Environment.TickCount and the engine's clock, frame time and visual generator appear only
/// where a row below says why.
/// </summary>
public class PurityTests
{
    /// <summary>
    /// Prefixes of the path below src/Korvandel, compared by ordinal StartsWith; the closing slash
    /// keeps "core/" from taking in a folder whose name merely begins with core. A row of Allowed
    /// for a file outside these folders can match no finding, so the first test would ask for its
    /// removal.
    /// </summary>
    private static readonly string[] Simulation = ["core/", "net/", "units/", "economy/"];

    /// <summary>
    /// These texts fill the Why column, alone or with a detail added behind them. No check reads
    /// that column: a row permits by its file and member only, and the reason is there for whoever
    /// reviews the list.
    /// </summary>
    private const string FloatRule = "the float rule: float to fixed point in single precision, the same on every peer";
    /// <summary>
    /// The rows with this reason name constructors, so double maths in another method of the same
    /// table class is still reported.
    /// </summary>
    private const string Tables = "lookup tables built once from double maths, the same on every peer";
    /// <summary>
    /// One row pairs this reason with the member "*", which permits every member of
    /// LockStepLogic.cs; the GameLogic.cs rows name single members, so a clock elsewhere in that
    /// file still needs a decision.
    /// </summary>
    private const string FrameTiming = "the driver's frame timing, which only decides when frames run";
    /// <summary>
    /// The search sees where a float stands, not where its value goes, so this reason is a promise
    /// made by whoever adds the row. Before using it, follow the value and make sure no logic code
    /// reads it back.
    /// </summary>
    private const string Drawn = "drawn, played or shown only: never read by the simulation";
    private const string Payload = "a payload carried as it was given";
    private const string Outside = "outside the simulation";

    /// <summary>
    /// Where the inexact kinds and the clocks may appear: a file below src/Korvandel and a member
    /// ("Type.Member"; * stands for any text), one reason a row.
    /// </summary>
    private static readonly (string File, string Member, string Why)[] Allowed =
    [
        ("*", "*.rander_*", Drawn + ", by its name"),
        ("core/math/IntMath.cs", "IntMath.RoundToInt", FloatRule),
        ("core/math/IntMath.cs", "IntMath.FloatToThousandths", FloatRule),
        ("core/math/VInt.cs", "VInt.ctor", FloatRule),
        ("core/math/VInt.cs", "VInt.operator VInt", FloatRule),
        ("core/math/VInt.cs", "VInt.scalar", Drawn),
        ("core/math/VInt3.cs", "VInt3.operator *", FloatRule),
        ("core/math/VInt3.cs", "VInt3.operator /", FloatRule),
        ("core/math/VInt3.cs", "VInt3.vec3", Drawn),
        ("core/math/VFactor.cs", "VFactor.single", "a fraction as a float, for the clock and for drawing"),
        ("core/math/EasyCountCaculater.cs", "EasyCountCaculater.CaculateInt", FloatRule + " (bytes to a number through double)"),
        ("core/math/AcosLookupTable.cs", "AcosLookupTable.ctor", Tables),
        ("core/math/Atan2LookupTable.cs", "Atan2LookupTable.ctor", Tables),
        ("core/math/SinCosLookupTable.cs", "SinCosLookupTable.ctor", Tables),
        ("core/navigation/PathFinder.Geometry.cs", "PathFinder.Half", FloatRule + " (the funnel's half width)"),
        ("core/collision/VCollisionBox.cs", "VCollisionBox.GetPoints", Drawn + " (debug drawing)"),
        ("core/data/CSVReader.cs", "CSVReader.ToFloat", Payload + ": a table's float column"),
        ("core/events/GlobalEventParam.cs", "GlobalEventParam.P_Float", Payload + " on the event bus"),
        ("core/data/ObjectCreator.cs", "ObjectCreator.*", Drawn + ": where pooled objects wait out of sight"),
        ("core/events/SharedEnumerations.cs", "CharacterStateColor.*", Drawn + ": tint colours"),
        ("core/events/StateEvent_CreateBuildingOnGroundByItem.cs", "StateEvent_CreateBuildingOnGroundByItem.DoEvent", Drawn + ": a sound's volume"),
        ("core/events/StateEvents_Items.cs", "StateEvent_PickUpItem.DoEvent", Drawn + ": a sound's volume"),
        ("core/events/StateEvent_Shop.cs", "StateEvent_Shop.MakeAdvertStart", Outside + ": the advert's pause of the engine's time"),
        ("core/events/StateEvent_Shop.cs", "StateEvent_Shop.OnAdvertEnd", Drawn + ": the volume after an advert"),
        ("core/lockstep/LockStepLogic.cs", "*", FrameTiming),
        ("core/lockstep/GameLogic.cs", "GameLogic.FixFrameLength", FrameTiming),
        ("core/lockstep/GameLogic.cs", "GameLogic.Init", FrameTiming + " (the engine's time scale)"),
        ("core/lockstep/GameLogic.cs", "GameLogic.UpdateRender", Drawn + ": the interpolation factor"),
        ("core/lockstep/GameLogic.cs", "GameLogic.StartBattle", Drawn + ": the seed of the visual generator"),
        ("core/lockstep/Player.cs", "Player.AwardSoundScale", Drawn + ": a sound's volume"),
        ("net/ServerLogic.cs", "ServerLogic.NewRandomSeed", "the host's battle seed from its clock, sent to every peer"),
        ("net/MyNetWorkDiscovery.cs", "MyNetWorkDiscovery.*", Outside + ": the room advert's timing"),
        ("net/MyNetWorkDiscovery.cs", "MyNetWorkDiscoveryHost.lastCounted", Outside + ": when a room was last heard"),
        ("net/MyNetWorkDiscovery.cs", "Recent.*", Outside + ": when an address not listed was last heard"),
        ("units/entities/BaseObject.cs", "BaseObject.HeadingDegrees", FloatRule + " (the logic rotation in degrees)"),
        ("units/entities/BaseObject.cs", "BaseObject.oldInterpolation", Drawn),
        ("units/entities/BaseObject.cs", "BaseObject.UpdateRender", Drawn),
        ("units/entities/BaseObject.cs", "BaseObject.Drawn", Drawn),
        ("units/entities/BaseObject.cs", "BaseObject.Lerp", Drawn),
        ("units/entities/BaseObject.cs", "BaseObject.playAnimation", Drawn + ": a clip's speed"),
        ("units/entities/CharacterManager.cs", "CharacterManager.UpdateRender", Drawn),
        ("units/entities/CharacterManager.cs", "CharacterManager.TintForOwner", Drawn + ": an owner's tint"),
        ("units/entities/UnitView.cs", "UnitView.*", Drawn + ": whether the camera sees a body, so that an unseen one writes no pose"),
        ("units/entities/CommonFunc.cs", "CommonFunc.ChangeTextureColorByColor", Drawn + ": an owner's colour"),
        ("units/entities/CommonFunc.cs", "CommonFunc.ChangeTextureColorByHue", Drawn + ": an owner's colour"),
        ("units/entities/CommonFunc.cs", "CommonFunc.BuildBlockIndexToPosition", Drawn + ": a build cell's centre for markers"),
        ("units/combat/CommonFunc_GameLogic.cs", "CommonFunc_GameLogic.BeHitVolume", Drawn + ": a sound's volume"),
        ("units/hero/CharacterAnimationControler.cs", "CharacterAnimationControler.attackAnimationTime", Drawn + ": a clip's length"),
        ("units/hero/CharacterAnimationControler.Attack.cs", "CharacterAnimationControler.SwingAnimationSpeed", Drawn + ": a clip's speed"),
        ("units/hero/CharacterAnimationControler.Attack.cs", "CharacterAnimationControler.CaculateAttack", Drawn + ": a sound's volume"),
        ("units/hero/CharacterAnimationControler.Attack.cs", "CharacterAnimationControler.AttackArrowShoot", Drawn + ": a sound's volume"),
        ("units/hero/CharacterAnimationControler.Rander.cs", "CharacterAnimationControler.*", Drawn),
        ("units/hero/HeroSkills.cs", "HeroSkills.SpinHitVolume", Drawn + ": a sound's volume"),
        ("units/hero/HeroSkills.cs", "HeroSkills.Sound", Drawn + ": a sound's volume"),
        ("units/hero/CharacterAnimationControler.Work.cs", "CharacterAnimationControler.Move_Logic", Drawn + ": the run clip's speed"),
        ("economy/towers/Tower.Rander.cs", "Tower.*", Drawn + ": the head, muzzle, sound and impact of a tower"),
        ("economy/towers/TowerHedan.Rander.cs", "TowerHedan.*", Drawn + ": the silo's missile, flame and explosion"),
        ("units/projectiles/FlyTool.Rander.cs", "FlyTool.*", Drawn + ": a projectile's flight path and impact"),
        ("units/enemies/EnemyAnimationController.Rander.cs", "EnemyAnimationController.*", Drawn),
        ("units/enemies/EnemyAnimationController.cs", "EnemyAnimationController.ShowWalk", Drawn + ": the walk clip's speed"),
        ("units/spawning/EnemyCreateManager.Rings.cs", "EnemyCreateManager.DrawDeveloperView", Drawn + " (the developer view)"),
        ("units/spawning/EnemyCreateManager.Spawn.cs", "EnemyCreateManager.RefreshEnemyAttribute", FloatRule + " (a spawned enemy's health); " + Drawn + ": its model's size"),
        ("economy/buildings/Building.cs", "Building.Init_Normal_Logic", Drawn + ": the model's scale"),
        ("economy/buildings/Building.cs", "Building.InitBuildOrResearch_Logic", Drawn + ": the model's scale"),
        ("economy/buildings/BuildingWall.cs", "BuildingWall.GateSoundScale", Drawn + ": a sound's volume"),
        ("economy/buildings/BuildingWall.cs", "BuildingWall.RefreshBuildingShowState", Drawn + ": the gate's look"),
        ("economy/battle/BattleSceneControler.cs", "BattleSceneControler.Thousandths", FloatRule + " (the scene's birth points in whole units)"),
        ("economy/battle/GameManager.Lifecycle.cs", "GameManager.InitBattleScene", Drawn + ": the volume"),
        ("economy/battle/GameManager.Lifecycle.cs", "GameManager.FinishBattleScene", Drawn + ": the volume"),
        ("economy/items/ItemData.Effects.cs", "ItemData.EffectItem", Drawn + ": a sound's volume"),
        ("economy/items/ItemData.Texts.cs", "ItemData.GetAddStrByEffectId", Drawn + ": a bonus's number in the interface's text"),
        ("economy/shop/ShopItemManager.cs", "ShopItemManager.OnBuyItem_Logic", Drawn + ": a sound's volume"),
        ("economy/shop/ShopItemManager.cs", "ShopItemManager.RandomFreeItem", "each peer's own free item, which decides only what its player is offered; a purchase carries the id"),
        ("economy/buildings/BuildingLaborary.cs", "BuildingLaborary.InitBuildOrResearch_Logic", Drawn + ": a sound's volume"),
        ("economy/buildings/Building_Gaiya.cs", "Building_Gaiya.*", Drawn + ": the assistant's voice lines and music, in real time"),
        ("economy/buildings/BuildAuto.cs", "BuildAuto.*", Drawn + ": the marker's checks in real time"),
        ("economy/buildings/BuildingShengji.cs", "BuildingShengji.*", Drawn + ": the box's timeline in real time"),
        ("economy/shop/CoinManager.cs", "CoinManager.CoinCount", Outside + ": the daily coin counts calendar days on this device"),
    ];

    /// <summary>
    /// One fitting row is enough, and rows may overlap: a finding in Tower.rander_x of
    /// Tower.Rander.cs would fit both the "*.rander_*" row and that file's own "Tower.*" row.
    /// </summary>
    public static bool IsAllowed(Finding f) => Allowed.Any(r => Permits(r, f));

    /// <summary>
    /// A row's file is compared whole and case-sensitively once the game folder is put before it:
    /// "core/math/VInt.cs" fits only "src/Korvandel/core/math/VInt.cs". A lone "*" stands for any
    /// file, but a star inside a path is not a wildcard; only the member is a pattern. The file is
    /// tested first, so a regular expression is built only for rows whose file already fits.
    /// </summary>
    private static bool Permits((string File, string Member, string Why) row, Finding f) =>
        (row.File == "*" || f.File == SourceRules.Game + row.File) && Glob(row.Member).IsMatch(f.Member);

    /// <summary>
    /// Escaping has to come before the replacement: it turns "." into "\." and "*" into "\*", and
    /// only the latter is then opened up to ".*". So "*.rander_*" becomes "^.*\.rander_.*$", which
    /// takes "Mine.rander_Shine" and refuses "Mine.Dig". The anchors make the whole name count:
    /// "VInt.ctor" does not fit "VInt3.ctor".
    /// </summary>
    private static Regex Glob(string pattern) => new("^" + Regex.Escape(pattern).Replace("\\*", ".*") + "$");

    /// <summary>
    /// Gathers both kinds of problem in one list before asserting, so a single run shows each
    /// unlisted use together with each idle row. When a member is renamed or moved, both kinds
    /// appear at once: its findings lose their row, and the old row loses its findings.
    /// </summary>
    [Fact]
    public void TheSimulationUsesNoInexactNumbersClocksOrUnseededChance()
    {
        // The result is a finished list in file order, not a lazy query, which matters because it
        // is gone through again for each row further down.
        var found = SourceRules.WalkUnder(SourceRules.ImpureMentions, Simulation);
        // A finding is one mention, not one member, so a single line such as "float x = 1f;" gives
        // two problems, one for the keyword and one for the literal. One row for the member
        // settles both.
        var problems = found.Where(f => !IsAllowed(f))
            .Select(f => $"{f.Where}: {f.What} in {f.Member}. The simulation is integer fixed point (VInt, VInt3, VFactor, " +
                         "IntMath), draws from GameData.g_srand and counts logic frames; drawing may use floats in a rander_ " +
                         "member. If this use is right, add a row with the reason to PurityTests.Allowed.")
            .ToList();
        // A row nothing needs any more goes, so the list keeps saying where the exceptions are.
        problems.AddRange(Allowed.Where(r => r.File != "*" && !found.Any(f => Permits(r, f)))
            .Select(r => $"PurityTests.Allowed: the row for {r.File} {r.Member} permits nothing any more: remove it"));
        // The count is compared instead of asserting an empty collection so that the failure
        // prints each problem in full on its own line.
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void ANewFloatOrClockIsFound()
    {
        // The expected line numbers count from the first line of this text as 1, so adding or
        // removing a line in it shifts them. The path puts the class in economy under a file name
        // that no row has, which leaves the "*" row as the only one that can permit anything here.
        var tree = CSharpSyntaxTree.ParseText("""
            public sealed class Mine
            {
                public int rander_glow;
                public int Dig(int gold)
                {
                    float bonus = 1.5f;
                    var when = System.DateTime.Now;
                    var half = bonus / 2;
                    return gold + (int)(half * new System.Random().Next(3)) + Engine.Clock.LocalTicks.GetHashCode();
                }
                public float rander_Shine() => 0.5f;
            }
            """, new CSharpParseOptions(LanguageVersion.Preview), "src/Korvandel/economy/Mine.cs");
        // AddSyntaxTrees returns a new compilation and leaves the shared one as it was, so the
        // sample is not seen by other tests. The model must come from that new compilation, since
        // the old one does not hold the tree. Sorting is needed because the search reports
        // keywords first, then literals, then names, and not by line.
        var found = SourceRules.ImpureMentions(GameSources.Compilation.AddSyntaxTrees(tree).GetSemanticModel(tree)).Where(f => !IsAllowed(f))
            .Select(f => (f.Line, f.What)).Order().ToList();
        Assert.Equal([(6, "float"), (6, "the literal 1.5f"), (7, "System.DateTime"), (7, "var: System.DateTime"), (8, "var: float"),
            (9, "Engine.Clock"), (9, "System.Random")], found);
    }
}
