using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Korvandel.Tests.architecture;

/// <summary>One place in the game's sources that breaks a rule: the file and line, the member around it, and what it names.</summary>
public sealed record Finding(string File, int Line, string Member, string What)
{
    public string Where => $"{File}:{Line}";
}

/// <summary>
/// Walks the game's sources with the compiler's meaning of each name: which types a file names,
/// what it writes, and which number kinds and clocks it mentions.
/// </summary>
public static class SourceRules
{
    public const string Game = "src/Korvandel/";

    /// <summary>The folder of a game file below src/Korvandel ("units/CharacterState.cs").</summary>
    public static string InGame(SyntaxTree tree) => GameSources.RelativePath(tree)[Game.Length..];

    public static IEnumerable<SyntaxTree> Under(params string[] folders) =>
        GameSources.Trees.Where(t => folders.Any(f => InGame(t).StartsWith(f, StringComparison.Ordinal)));

    /// <summary>
    /// What <paramref name="walk"/> finds in each file under the folders, the files walked side by side (binding is
    /// most of a rule's time) and the findings kept in file order.
    /// </summary>
    public static List<T> WalkUnder<T>(Func<SyntaxTree, IEnumerable<T>> walk, params string[] folders) =>
        Under(folders).AsParallel().AsOrdered().SelectMany(t => walk(t).ToList()).ToList();

    /// <summary>Where the type is declared, below src/Korvandel; none for a type outside the game's sources.</summary>
    public static IEnumerable<string> DeclaredIn(INamedTypeSymbol type) =>
        type.OriginalDefinition.DeclaringSyntaxReferences.Select(r => InGame(r.SyntaxTree));

    /// <summary>Every game type a file names, with where: by its name, or by a member of it.</summary>
    public static IEnumerable<(SimpleNameSyntax Node, INamedTypeSymbol Type)> NamedTypes(SyntaxTree tree)
    {
        var model = GameSources.Model(tree);
        foreach (var node in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
        {
            var symbol = model.GetSymbolInfo(node).Symbol;
            var type = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
            for (; type?.ContainingType != null; type = type.ContainingType)
            {
            }
            if (type != null && type.DeclaringSyntaxReferences.Length > 0)
                yield return (node, type.OriginalDefinition);
        }
    }

    public static Finding At(SyntaxNode node, string what)
    {
        var line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
        return new Finding(GameSources.RelativePath(node.SyntaxTree), line, MemberOf(node), what);
    }

    /// <summary>The name of the member a node sits in ("Type.Member"), or the type's name outside any member.</summary>
    public static string MemberOf(SyntaxNode node)
    {
        var member = node.AncestorsAndSelf().OfType<MemberDeclarationSyntax>().FirstOrDefault(m => m is not BaseTypeDeclarationSyntax);
        var type = node.Ancestors().OfType<BaseTypeDeclarationSyntax>().FirstOrDefault();
        string name = member switch
        {
            MethodDeclarationSyntax m => m.Identifier.Text,
            PropertyDeclarationSyntax p => p.Identifier.Text,
            IndexerDeclarationSyntax => "this[]",
            ConstructorDeclarationSyntax => "ctor",
            OperatorDeclarationSyntax o => "operator " + o.OperatorToken.Text,
            ConversionOperatorDeclarationSyntax c => "operator " + c.Type,
            BaseFieldDeclarationSyntax f => string.Join(",", f.Declaration.Variables.Select(v => v.Identifier.Text)),
            EventDeclarationSyntax e => e.Identifier.Text,
            _ => "",
        };
        string typeName = type?.Identifier.Text ?? "";
        return name.Length == 0 ? typeName : $"{typeName}.{name}";
    }

    /// <summary>
    /// The mentions of inexact numbers and of clocks and unseeded chance: the float and double
    /// kinds and their literals, MathF, System.Random, DateTime, Stopwatch and Environment.TickCount,
    /// and the engine's own wall clock, frame time and unsynchronised generator.
    /// </summary>
    public static IEnumerable<Finding> ImpureMentions(SyntaxTree tree) => ImpureMentions(GameSources.Model(tree));

    public static IEnumerable<Finding> ImpureMentions(SemanticModel model)
    {
        var root = model.SyntaxTree.GetRoot();
        foreach (var keyword in root.DescendantNodes().OfType<PredefinedTypeSyntax>())
        {
            if (keyword.Keyword.IsKind(SyntaxKind.FloatKeyword) || keyword.Keyword.IsKind(SyntaxKind.DoubleKeyword))
                yield return At(keyword, keyword.Keyword.Text);
        }
        foreach (var literal in root.DescendantNodes().OfType<LiteralExpressionSyntax>())
        {
            if (literal.Token.Value is float or double)
                yield return At(literal, "the literal " + literal.Token.Text);
        }
        foreach (var name in root.DescendantNodes().OfType<SimpleNameSyntax>())
        {
            var symbol = model.GetSymbolInfo(name).Symbol;
            // An implicitly typed local hides its kind behind var.
            string var = name is IdentifierNameSyntax { IsVar: true } ? "var: " : "";
            if (symbol is INamedTypeSymbol type && (Clocks.Contains(type.ToDisplayString()) ||
                                                    (var.Length > 0 && type.SpecialType is SpecialType.System_Single or SpecialType.System_Double)))
                yield return At(name, var + type.ToDisplayString());
            else if (symbol is IPropertySymbol { Name: "TickCount" or "TickCount64" } p && p.ContainingType.ToDisplayString() == "System.Environment")
                yield return At(name, "System.Environment." + p.Name);
        }
    }

    private static readonly HashSet<string> Clocks =
        ["System.MathF", "System.Random", "System.DateTime", "System.DateTimeOffset", "System.Diagnostics.Stopwatch",
         "Engine.Clock", "Engine.Time", "Engine.VisualRandom"];
}
