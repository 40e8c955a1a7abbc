/*
 * Reads the game's parsed sources and fails when a file names or changes something its layer may
 * not. Both rules walk files by folder through SourceRules and resolve names with the compiler's
 * models from GameSources, so a type is judged by where it is declared and not by how it is
 * spelled. The first rule compares declaring files with the folder lists and a table of
 * exceptions; the second gathers findings from StateChanges, which leans on IsEventSide and
 * WritesPlayer. A last test feeds StateChanges a small made-up screen, to show that the finder
 * itself still finds writes.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Korvandel.Tests.architecture;

/// <summary>
/// The layers of the game, kept by reading its sources (its namespaces are global, so the
/// compiler cannot keep them): the foundations name nothing above them, and the screens and
/// drawing change the simulation only through input events.
/// </summary>
public class LayerTests
{
    /// <summary>
    /// Path prefixes below src/Korvandel. The closing slash keeps a folder from matching another
    /// whose name merely begins alike.
    /// </summary>
    private static readonly string[] Foundations = ["core/math/", "core/foundation/", "core/data/", "core/collision/", "core/navigation/"];
    /// <summary>
    /// Listed folder by folder, as core/ holds both sides. A type declared under none of these
    /// prefixes is not reported, so a new upper folder has to be added here to be guarded.
    /// </summary>
    private static readonly string[] Above = ["core/lockstep/", "core/events/", "net/", "units/", "economy/", "ui/", "presentation/"];

    // Plain enumerations and event keys: leaves every layer may name.
    private static readonly string[] OpenToAll = ["core/events/SharedEnumerations.cs", "core/events/GlobalEventKey.cs"];

    /// <summary>
    /// The foundation files that may name a type from above, one reason a row (paths below
    /// src/Korvandel; the type's file, any of its parts for a partial type).
    /// </summary>
    private static readonly (string File, string Names, string Why)[] FoundationsAllowed =
    [
        ("core/collision/ComponentTool.cs", "units/entities/BaseObject.cs", "the entity's component hub looks up its parts"),
        ("core/collision/ComponentTool.cs", "units/attributes/CharacterState.cs", "the entity's component hub looks up its parts"),
        ("core/collision/ComponentTool.cs", "units/entities/AnimationControllerBase.cs", "the entity's component hub looks up its parts"),
        ("core/collision/ComponentTool.cs", "units/projectiles/FlyTool.cs", "the entity's component hub looks up its parts"),
        ("core/collision/ComponentTool.cs", "units/entities/Character.cs", "the entity's component hub looks up its parts"),
        ("core/collision/ComponentTool.cs", "economy/buildings/Building.cs", "the entity's component hub looks up its parts"),
        ("core/collision/ComponentTool.cs", "core/lockstep/LockStepBehaviour.cs", "the entity's component hub lists its per-frame parts"),
        ("core/collision/CharacterMoveChecker.cs", "units/entities/BaseObject.cs", "steering moves the entity's logic transform"),
        ("core/collision/VCollider.cs", "units/entities/BaseObject.cs", "a collider follows its entity's logic transform"),
        ("core/collision/VCollisionShape.cs", "units/entities/BaseObject.cs", "a shape follows its entity's logic transform"),
        ("core/data/ObjectCreator.cs", "presentation/ParticleRecycle.cs", "a pooled effect says where it returns"),
        ("core/data/ObjectCreator.cs", "core/events/GlobalEventManager.cs", "the template pool announces its objects on the bus"),
        ("core/data/ObjectCreator.cs", "core/events/GlobalEventParam.cs", "the template pool announces its objects on the bus"),
        ("core/data/PathManager.cs", "core/lockstep/GameData.cs", "the data folder is the current stage's"),
        ("core/navigation/MapDataHelper.Colliders.cs", "core/lockstep/GameData.cs", "messages name the current stage"),
    ];

    /// <summary>
    /// Fails both for a forbidden name without a row and for a row that nothing uses, so the table
    /// of exceptions stays exact.
    /// </summary>
    [Fact]
    public void TheFoundationsNameNothingAbove()
    {
        var problems = new List<string>();
        // Collects the rows that excused some name; those left over at the end are reported as
        // stale.
        var used = new HashSet<(string, string, string)>();
        foreach (var group in SourceRules.WalkUnder(t => SourceRules.NamedTypes(t).Select(n => (Tree: t, n.Node, n.Type)), Foundations)
                     .GroupBy(n => n.Tree))
        {
            string file = SourceRules.InGame(group.Key);
            // Made anew for each file, so a type named ten times in one file gives one problem, at
            // its first place.
            var seen = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
            foreach (var (_, node, type) in group)
            {
                // A partial type has several declaring files. One part in an upper folder is
                // enough to make the type count as above, and a row may name whichever part it
                // likes.
                var declared = SourceRules.DeclaredIn(type).ToList();
                if (!declared.Any(d => Above.Any(a => d.StartsWith(a, StringComparison.Ordinal)) && !OpenToAll.Contains(d)))
                    continue;
                var rows = FoundationsAllowed.Where(r => r.File == file && declared.Contains(r.Names)).ToList();
                // Must come before the skip below; otherwise an excused name would leave its row
                // looking unused.
                used.UnionWith(rows);
                // The type is added to seen only when no row excuses it, and Add answers false
                // from the second time on.
                if (rows.Count > 0 || !seen.Add(type))
                    continue;
                problems.Add($"{SourceRules.At(node, "").Where}: names {type.Name} ({declared[0]}), above the foundations " +
                             "(core/math, foundation, data, collision, navigation). Move the code that needs it up, pass what it " +
                             "needs in, or add a row with the reason to LayerTests.FoundationsAllowed.");
            }
        }
        problems.AddRange(FoundationsAllowed.Where(r => !used.Contains(r))
            .Select(r => $"LayerTests.FoundationsAllowed: {r.File} no longer names anything of {r.Names}: remove the row"));
        // Problems are gathered and joined, so one run shows them all and not just the first.
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>The screen and drawing files that may touch the simulation's changing side, one reason a row.</summary>
    private static readonly (string File, string Names, string Why)[] PresentationAllowed =
    [
    ];

    /// <summary>
    /// In PresentationAllowed, Names is matched as a piece of the finding's text, such as
    /// "Player.Gold", and not as a file path as in FoundationsAllowed.
    /// </summary>
    [Fact]
    public void ScreensAndDrawingChangeTheSimulationOnlyByInputEvents()
    {
        var problems = SourceRules.WalkUnder(StateChanges, "ui/", "presentation/")
            .Where(f => !PresentationAllowed.Any(r => f.File == SourceRules.Game + r.File && f.What.Contains(r.Names, StringComparison.Ordinal)))
            .Select(f => $"{f.Where}: {f.What}. The interface and drawing only read the simulation: a player's choice " +
                         "goes to InputEventMaker (core/events/InputEventMaker.cs), whose input event every peer applies in " +
                         "the same logic frame. Add the choice there if it is missing, or a row with the reason to " +
                         "LayerTests.PresentationAllowed.")
            .ToList();
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>
    /// What in a file reaches the simulation's changing side: the state-event and operation
    /// queues and events, any *_Logic member, and a write to a player (a field or property set,
    /// or a call of a player's method other than its Get readers).
    /// </summary>
    public static IEnumerable<Finding> StateChanges(SyntaxTree tree) => StateChanges(GameSources.Model(tree));

    /// <summary>
    /// Takes a model rather than a tree, so the finder's own test can pass one from a compilation
    /// that holds its sample.
    /// </summary>
    private static IEnumerable<Finding> StateChanges(SemanticModel model)
    {
        // Visits each simple name, so p.Gold is looked at twice, as p and as Gold. The branches
        // below exclude one another: a name gives at most one finding, and a *_Logic member of
        // Player is reported as a logic-frame member.
        foreach (var name in model.SyntaxTree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
        {
            // A name the compiler cannot resolve gives null here, falls through all branches and
            // is not reported.
            var symbol = model.GetSymbolInfo(name).Symbol;
            if (symbol is INamedTypeSymbol type && IsEventSide(type))
                yield return SourceRules.At(name, $"names {type.Name}");
            else if (symbol is IMethodSymbol or IPropertySymbol or IFieldSymbol && symbol.Name.EndsWith("_Logic", StringComparison.Ordinal))
                yield return SourceRules.At(name, $"calls {symbol.ContainingType.Name}.{symbol.Name}, a logic-frame member");
            else if (symbol?.ContainingType?.Name == "Player" && WritesPlayer(name, symbol))
                yield return SourceRules.At(name, $"changes Player.{symbol.Name}");
        }
    }

    /// <summary>
    /// Goes by the type's simple name, whatever its namespace; renaming one of these four types
    /// means changing the strings here too.
    /// </summary>
    private static bool IsEventSide(INamedTypeSymbol type)
    {
        if (type.Name is "StateEventManager" or "OperationEventManager")
            return true;
        // Starts at the type itself, so naming a base event counts as much as naming an event
        // derived from it, at whatever depth.
        for (var b = type; b != null; b = b.BaseType)
        {
            if (b.Name is "StateEventBase" or "OperationEventBase")
                return true;
        }
        return false;
    }

    /// <summary>
    /// Expects a member declared in Player. Methods are judged by name alone, fields and properties
    /// by what the surrounding expression does with them.
    /// </summary>
    private static bool WritesPlayer(SimpleNameSyntax name, ISymbol member)
    {
        // A method counts as a write unless its name begins with "Get" or is CompareTo: Equip is
        // reported, GetEquipSkill is not. A new reader on Player therefore needs the Get prefix to
        // be usable from a screen. Constructors and accessors are not ordinary methods and do not
        // count.
        if (member is IMethodSymbol method)
            return !method.Name.StartsWith("Get", StringComparison.Ordinal) && method.Name != "CompareTo" && method.MethodKind == MethodKind.Ordinary;
        if (member is not (IFieldSymbol or IPropertySymbol))
            return false;
        // The name, as a.b or a.b[i], is what an assignment, an increment or a ref takes.
        SyntaxNode target = name.Parent is MemberAccessExpressionSyntax access && access.Name == name ? access : name;
        // Climbs from the member to the whole indexed expression: for p.arrayItems[0] = "" the
        // target grows from p.arrayItems to p.arrayItems[0], which is the assignment's left side.
        // The loop also covers a[i][j].
        while (target.Parent is ElementAccessExpressionSyntax element && element.Expression == target)
            target = element;
        // Compound forms such as -= are assignments too, and only the left side is a write. An
        // argument counts when passed by ref or out, not by in or by value. Anything else is a
        // read, as p.Gold is in int read = p.Gold.
        return target.Parent switch
        {
            AssignmentExpressionSyntax a => a.Left == target,
            PrefixUnaryExpressionSyntax u => u.IsKind(SyntaxKind.PreIncrementExpression) || u.IsKind(SyntaxKind.PreDecrementExpression),
            PostfixUnaryExpressionSyntax => true,
            ArgumentSyntax arg => !arg.RefKindKeyword.IsKind(SyntaxKind.None) && !arg.RefKindKeyword.IsKind(SyntaxKind.InKeyword),
            _ => false,
        };
    }

    /// <summary>
    /// Guards the rule above, which would pass without a word if the finder stopped finding
    /// anything.
    /// </summary>
    [Fact]
    public void AWriteToAPlayerFromAScreenIsFound()
    {
        var screen = CSharpSyntaxTree.ParseText("""
            public sealed class Shop
            {
                public void Buy(Player p)
                {
                    int read = p.Gold;
                    p.Gold -= 5;
                    p.arrayItems[0] = "";
                    p.Equip(2);
                    _ = p.GetEquipSkill(EquipPositionType.Weapon);
                    GameEvent.StateEventManager.GetInstance();
                }
            }
            """, new CSharpParseOptions(LanguageVersion.Preview), "src/Korvandel/ui/Shop.cs");
        // Adding a tree gives a new compilation and leaves the shared one as it was. The model has
        // to come from the new one, since a compilation answers only for trees it contains.
        var model = GameSources.Compilation.AddSyntaxTrees(screen).GetSemanticModel(screen);
        var found = StateChanges(model).Select(f => (f.Line, f.What)).ToList();
        Assert.Equal([(6, "changes Player.Gold"), (7, "changes Player.arrayItems"), (8, "changes Player.Equip"), (10, "names StateEventManager")], found);
    }
}
