/*
 * Compares the calls that simulation files really make into the screens and sounds with a grouped
 * list of permitted pairs, and fails on a difference either way. ScreenReferences does the
 * finding: it resolves each name in a file to its symbol, takes the outermost type around it
 * through Outermost, and asks OnScreenSide where the declaration lies. The first test runs it over
 * the simulation folders and reports repeated, new and idle pairs together. The second runs it
 * over a made-up file to pin down which names count, above all for a type with parts on both
 * sides.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Korvandel.Tests.architecture;

/// <summary>
/// The simulation (core, net, units, economy) calls the screens and sounds (ui, presentation) only
/// where the game's design has a simulated happening shown or heard, and each such pair of a
/// simulation file and a screen or sound type is listed here under its reason. A new pair fails
/// until someone decides on it; a listed pair the code no longer makes fails until it is removed.
/// </summary>
public class SimulationToScreenTests
{
    /// <summary>
    /// The calling side: only files under these prefixes are searched. A file moved out of them
    /// takes its pairs along, and the list then reports those pairs as no longer made.
    /// </summary>
    private static readonly string[] Simulation = ["core/", "net/", "units/", "economy/"];
    /// <summary>
    /// The called side, used by OnScreenSide as prefixes of the path below src/Korvandel. A further
    /// folder of screens added here turns existing calls into it into new pairs, each needing a
    /// decision.
    /// </summary>
    private static readonly string[] Screens = ["ui/", "presentation/"];

    /// <summary>
    /// Today's pairs, "SimulationFile.cs -> ScreenType", one reason a group. The file is named
    /// without its folder and the screen side by its type, so moving files between folders, or
    /// splitting a screen type into more files, leaves the list as it is. A type with parts on
    /// both sides (CommonFunc) counts only through the members its screen part declares.
    /// </summary>
    private static readonly (string Why, string[] Pairs)[] Allowed =
    [
        ("an award, a pick-up, a purchase or an item's use is heard by its player, and the award shows over the hero",
        [
            "Player.cs -> AudioManager", "Player.cs -> UIWorldState", "StateEvents_Items.cs -> AudioManager",
            "StateEvent_CreateBuildingOnGroundByItem.cs -> AudioManager", "ItemData.Effects.cs -> AudioManager",
            "ShopItemManager.cs -> AudioManager",
        ]),
        ("a hit, a shot or a skill is heard, within the sounds one logic frame may start; a hit's damage shows over the target",
        [
            "CommonFunc_GameLogic.cs -> AudioManager", "CommonFunc_GameLogic.cs -> GameEffectCounter",
            "CommonFunc_GameLogic.cs -> UIWorldState", "CharacterAnimationControler.Attack.cs -> AudioManager",
            "CharacterAnimationControler.Rander.cs -> AudioManager", "CharacterAnimationControler.Rander.cs -> GameEffectCounter",
            "HeroSkills.cs -> AudioManager", "EnemyAnimationController.Rander.cs -> AudioManager",
            "EnemyAnimationController.Rander.cs -> GameEffectCounter", "Tower.Rander.cs -> AudioManager",
            "Tower.Rander.cs -> GameEffectCounter", "TowerHedan.Rander.cs -> AudioManager",
        ]),
        ("a building at work is heard: the gate, the laboratory, the build markers and the assistant's arrival music",
        [
            "BuildingWall.cs -> AudioManager", "BuildingLaborary.cs -> AudioManager", "BuildAuto.cs -> AudioManager",
            "BuildingShengji.cs -> AudioManager", "Building_Gaiya.cs -> AudioManager",
        ]),
        ("a building's progress badge, upgrade box and auto-build marker go up and come down with its construction, research or upgrade",
        [
            "Building.cs -> UIWorldState", "BuildingOnBuild.cs -> UIWorldState", "BuildAuto.cs -> UIWorldState",
            "BuildingShengji.cs -> UIWorldState", "BuildingEventHelpers.cs -> UIWorldState",
            "StateEvent_BuildFinish.cs -> UIWorldState", "StateEvent_CancelBuildOrResearch.cs -> UIWorldState",
        ]),
        ("this peer's hero, once made, centres the world widgets, carries the listener, is followed by the camera and fills the HUD's slots",
        [
            "StateEvents_Units.cs -> UIWorldState", "StateEvents_Units.cs -> SceneAudioListenerManager",
            "BattleSceneControler.cs -> CameraComtroler", "BattleSceneControler.cs -> UIControlLayer",
        ]),
        ("the sprint button shows whether this peer's hero sprints",
        [
            "StateEvents_Units.cs -> UIControlLayer", "CharacterAnimationControler.Work.cs -> UIControlLayer",
            "CharacterAnimationControler.Work.cs -> UIManager",
        ]),
        ("a tip, a banner or an end screen opens where the battle decides it: too little stamina, a night's danger, the clock stopped, a win, a defeat, a lost host",
        [
            "StateEvents_Units.cs -> UIManager", "StateEvents_Units.cs -> UIParamater", "EnemyCreateManager.cs -> UIManager",
            "EnemyCreateManager.cs -> UIParamater", "GameTimeController.cs -> UIManager", "GameTimeController.cs -> UIParamater",
            "GameManager.cs -> UIManager", "GameManager.cs -> UIParamater", "BattleSceneControler.cs -> UIManager",
            "BattleSceneControler.cs -> UIParamater",
        ]),
        ("a pause goes round the room: the pause screen opens and closes on every peer, and losing the window's focus asks for one",
        [
            "OperationDispatcher_Net.cs -> UIManager", "OperationDispatcher_Net.cs -> UIParamater",
            "OperationDispatcher_Net.cs -> FocusHandler",
        ]),
        ("the shop's free item is paid for by an advert, after which the sound comes back; its badge shows only where adverts are offered",
        [
            "StateEvent_Shop.cs -> MyAdManager", "StateEvent_Shop.cs -> AudioManager", "BuildingShop.cs -> MyAdManager",
        ]),
        ("the battle's set-up and teardown reset the screens' and sounds' singletons with the simulation's",
        [
            "GameManager.Lifecycle.cs -> AudioManager", "GameManager.Lifecycle.cs -> UIManager",
            "GameManager.Lifecycle.cs -> UIWorldState", "GameManager.Lifecycle.cs -> UI_FlyWord",
            "GameManager.Lifecycle.cs -> GuideManager", "GameManager.Lifecycle.cs -> SceneAudioListenerManager",
            "GameManager.Lifecycle.cs -> FadeEnvironmentHelper", "GameManager.Lifecycle.cs -> FocusHandler",
        ]),
        ("the frame driver clears the effect budgets every logic frame and fades the scenery on drawn frames",
        [
            "GameLogic.cs -> GameEffectCounter", "GameLogic.cs -> FadeEnvironmentHelper",
        ]),
        ("a battle started in a window loads the sounds it plays by itself before its first frame",
        [
            "GameLogic.cs -> AudioManager",
        ]),
        ("a player-side unit is watched by the scenery fader while it lives",
        [
            "CharacterManager.cs -> FadeEnvironmentHelper",
        ]),
        ("effects are started where they happen and go back to the template pool, within the explosions one logic frame may start",
        [
            "ObjectCreator.cs -> ParticleRecycle", "FlyTool.Rander.cs -> ParticleRecycle", "FlyTool.Rander.cs -> GameEffectCounter",
            "HeroSkills.cs -> ParticleRecycle",
        ]),
        ("an owner's colour is painted into its unit's and building's textures by the drawing's colour helpers",
        [
            "CharacterManager.cs -> CommonFunc", "CommonFunc.cs -> CommonFunc",
        ]),
        ("an enemy is drawn for the night and the fog: lit at night, its body hidden in ground no hero has seen",
        [
            "EnemyCreateManager.Spawn.cs -> EnemyNightLight", "EnemyAnimationController.Rander.cs -> FowCover",
        ]),
        ("the start-up check of the shipped content covers the prize wheel's table, every stage's drawn world and the texts the title, the chooser and the HUD show",
        [
            "StageResources.cs -> UILottery", "ShippedTables.cs -> StageWorld", "ShippedTables.cs -> ScreenTexts",
        ]),
    ];

    /// <summary>
    /// Each pair ends in one of three messages: listed more than once, made but not listed, or
    /// listed but not made. They are collected first and asserted once, so renaming a screen type
    /// shows its old and new pairs in the same run.
    /// </summary>
    [Fact]
    public void TheSimulationCallsOnlyTheListedScreensAndSounds()
    {
        // The groups and their reasons fall away here; for the comparison only the pair's exact
        // text counts, including the spaces round the arrow.
        var allowed = Allowed.SelectMany(g => g.Pairs).ToList();
        // Catches a pair repeated within a group as well as one placed in two groups, where it
        // would stand under two reasons.
        var problems = allowed.GroupBy(p => p).Where(g => g.Count() > 1)
            .Select(g => $"SimulationToScreenTests.Allowed: {g.Key} is listed {g.Count()} times: keep it once").ToList();

        // Many mentions fold into one group per pair: ten calls from Player.cs to AudioManager are
        // a single "Player.cs -> AudioManager". The walk keeps file order and GroupBy keeps the
        // order within a group, so the first entry is the earliest mention.
        var found = SourceRules.WalkUnder(t => ScreenReferences(GameSources.Model(t)), Simulation)
            .GroupBy(r => r.Pair).ToList();
        // A new pair is reported once, however many calls make it.
        foreach (var pair in found.Where(g => !allowed.Contains(g.Key)))
        {
            // The earliest mention stands for the whole pair and gives the message its file and
            // line.
            var (first, type) = (pair.First().Node, pair.First().Type);
            // First() finds an element here: a type gets this far only when it, or a member of it,
            // is declared in the game's sources. For a type split over files, the path shown is
            // that of its first declaration.
            problems.Add($"{SourceRules.At(first, "").Where}: {pair.Key}, a new call from the simulation into a screen or sound " +
                         $"({SourceRules.DeclaredIn(type).First()}). Decide: when the game's design has this simulated happening " +
                         "shown or heard right there (as a wave's start is announced on screen and by sound), add the pair to the " +
                         "group of SimulationToScreenTests.Allowed whose reason covers it, or to a new group with its reason. " +
                         "Otherwise let the screen or sound read the simulation from its own side: its own per-frame update, " +
                         "or an event of the GlobalEventManager it listens to.");
        }
        // A set of the pairs the code makes, for the opposite question of which listed pairs are
        // idle.
        var made = found.Select(g => g.Key).ToHashSet();
        // Distinct keeps a pair that is both repeated and idle from getting the idle message
        // twice; its repetition has been reported above.
        problems.AddRange(allowed.Distinct().Where(p => !made.Contains(p))
            .Select(p => $"SimulationToScreenTests.Allowed: {p} is no longer made: remove it from its group"));
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>
    /// Every name in a simulation file that reaches the screen side, as the pair it makes: a type
    /// declared only under ui or presentation (or one nested in it, or a member of it, or the
    /// type a var stands for), or a member whose declaration lies there.
    /// </summary>
    private static IEnumerable<(SimpleNameSyntax Node, INamedTypeSymbol Type, string Pair)> ScreenReferences(SemanticModel model)
    {
        // Only the bare file name enters the pair, so simulation files of the same name in
        // different folders share their pairs.
        string file = Path.GetFileName(model.SyntaxTree.FilePath);
        // Each part of a dotted expression is a name of its own, so
        // AudioManager.GetInstance().PlaySound(...) is judged three times: for the type and for
        // both methods.
        foreach (var name in model.SyntaxTree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
        {
            // The symbol is null for a name that does not resolve to a single meaning; the switch
            // below then passes it over.
            var symbol = model.GetSymbolInfo(name).Symbol;
            // An extension method called on a value is seen in a reduced form without its first
            // parameter. The static method behind it is taken instead, so that the call is judged
            // by the method as it was declared.
            if (symbol is IMethodSymbol { ReducedFrom: { } extension })
                symbol = extension;
            INamedTypeSymbol? type;
            bool screen;
            // OriginalDefinition strips type arguments, so a generic type or member is judged the
            // same whatever it is used with.
            switch (symbol?.OriginalDefinition)
            {
                // This case also covers var, which resolves to the type it stands for. A type with
                // a part outside the screen folders does not count by its name alone.
                case INamedTypeSymbol named:
                    type = Outermost(named);
                    screen = OnScreenSide(type);
                    break;
                // Locals, parameters and labels belong to the file's own type.
                case { Kind: SymbolKind.Method or SymbolKind.Property or SymbolKind.Field or SymbolKind.Event } member
                    when member.ContainingType != null:
                    type = Outermost(member.ContainingType);
                    // The member's own declaration decides, which is what separates the two halves
                    // of a shared type such as CommonFunc. A member with no declaration in source,
                    // such as one the compiler supplies, has no place of its own and falls back on
                    // its type.
                    screen = member.DeclaringSyntaxReferences.Length > 0 ? OnScreenSide(member) : OnScreenSide(type);
                    break;
                // Unresolved names, namespaces, type parameters, locals and parameters end here
                // and make no pair.
                default:
                    continue;
            }
            // Yields once per mention, repeats included; the caller does the grouping.
            if (screen)
                yield return (name, type, $"{file} -> {type.Name}");
        }
    }

    /// <summary>
    /// Climbs from a nested type to the one at the top, so a reference to a type nested in a screen
    /// counts for the screen and the pair carries the outer name.
    /// </summary>
    private static INamedTypeSymbol Outermost(INamedTypeSymbol type)
    {
        for (; type.ContainingType != null; type = type.ContainingType)
        {
        }
        return type.OriginalDefinition;
    }

    /// <summary>
    /// True only when each file that declares the symbol lies under a screen folder. One part
    /// elsewhere makes it false, which is why a shared type is judged by its members.
    /// </summary>
    private static bool OnScreenSide(ISymbol symbol)
    {
        var files = symbol.DeclaringSyntaxReferences.Select(r => SourceRules.InGame(r.SyntaxTree)).ToList();
        // The count must be checked first: All is true for an empty list, so without it each
        // library type, which has no declaration in source, would pass for a screen.
        return files.Count > 0 && files.All(f => Screens.Any(s => f.StartsWith(s, StringComparison.Ordinal)));
    }

    [Fact]
    public void AScreenCallFromTheSimulationIsFoundAndTheSimulationsOwnHalfOfASharedTypeIsNot()
    {
        // The expected lines count from 1 at the top of this text. The path is built from the
        // sources' root and places the file in economy; its last part gives the "Mine.cs" of the
        // pairs.
        var simulation = CSharpSyntaxTree.ParseText("""
            public sealed class Mine
            {
                public void Pay(Character c, int gold)
                {
                    _ = CommonFunc.PositionToMapBlockIndex(c.logicPosition);
                    var tips = UIManager.GetInstance();
                    _ = CommonFunc.HSVConvertToRGB(0f, 0f, 1f);
                    int local = gold;
                    AudioManager.GetInstance().PlaySound("money2", 1f, null);
                }
            }
            """, new CSharpParseOptions(LanguageVersion.Preview), Path.Combine(GameSources.Root, "src/Korvandel/economy/Mine.cs"));
        // The sample is joined to the real sources, so UIManager and the others resolve to the
        // game's own types. ScreenReferences takes a model and not a tree so that it can be given
        // this extended one.
        var model = GameSources.Compilation.AddSyntaxTrees(simulation).GetSemanticModel(simulation);
        // Roslyn counts lines from 0, hence the + 1. No sorting is needed, as the names are
        // visited in source order.
        var found = ScreenReferences(model).Select(r => (r.Node.GetLocation().GetLineSpan().StartLinePosition.Line + 1, r.Node.ToString(), r.Pair)).ToList();
        Assert.Equal(
        [
            (6, "var", "Mine.cs -> UIManager"), (6, "UIManager", "Mine.cs -> UIManager"),
            (7, "HSVConvertToRGB", "Mine.cs -> CommonFunc"),
            (9, "AudioManager", "Mine.cs -> AudioManager"), (9, "PlaySound", "Mine.cs -> AudioManager"),
        ], found);
    }
}
