using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Korvandel.Tests.architecture;

/// <summary>The game's own sources, parsed once per test run, with where each type and member is declared.</summary>
public static class GameSources
{
    private static readonly Lazy<string> root = new(FindRoot);
    private static readonly Lazy<IReadOnlyList<SyntaxTree>> trees = new(Parse);
    private static readonly Lazy<CSharpCompilation> compilation = new(Compile);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<SyntaxTree, SemanticModel> models = new();

    /// <summary>The repository's top folder (the one holding the solution file).</summary>
    public static string Root => root.Value;

    /// <summary>Every C# file under src/Korvandel, by its path from the repository root.</summary>
    public static IReadOnlyList<SyntaxTree> Trees => trees.Value;

    /// <summary>The game compiled from its sources, for the meaning of each name.</summary>
    public static CSharpCompilation Compilation => compilation.Value;

    /// <summary>
    /// The compiler's model of one game file, made once per run: every rule walks the same files, and a model keeps
    /// what it has bound. Safe to ask from several threads.
    /// </summary>
    public static SemanticModel Model(SyntaxTree tree) => models.GetOrAdd(tree, t => Compilation.GetSemanticModel(t));

    /// <summary>The path from the repository root, with forward slashes.</summary>
    public static string RelativePath(SyntaxTree tree) =>
        (Path.IsPathRooted(tree.FilePath) ? Path.GetRelativePath(Root, tree.FilePath) : tree.FilePath).Replace('\\', '/');

    public static string Where(SyntaxNode node)
    {
        var line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
        return $"{RelativePath(node.SyntaxTree)}:{line}";
    }

    /// <summary>Where a field (or property) of the named type is declared; the type's file when the member is not found.</summary>
    public static string WhereMember(Type type, string member)
    {
        string? typeFile = null;
        foreach (var declaration in TypesNamed(type))
        {
            typeFile ??= Where(declaration);
            foreach (var node in declaration.Members)
            {
                switch (node)
                {
                    case BaseFieldDeclarationSyntax field when field.Declaration.Variables.Any(v => v.Identifier.Text == member):
                        return Where(field);
                    case PropertyDeclarationSyntax property when property.Identifier.Text == member:
                        return Where(property);
                }
            }
            // A primary constructor's parameter kept as state.
            if (declaration.ParameterList?.Parameters.FirstOrDefault(p => p.Identifier.Text == member) is { } parameter)
                return Where(parameter);
        }
        return typeFile ?? "(no source under src/Korvandel)";
    }

    private static IEnumerable<TypeDeclarationSyntax> TypesNamed(Type type)
    {
        string name = type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] : type.Name;
        foreach (var tree in Trees)
        {
            foreach (var declaration in tree.GetRoot().DescendantNodes().OfType<TypeDeclarationSyntax>())
            {
                if (declaration.Identifier.Text == name)
                    yield return declaration;
            }
        }
    }

    private static string FindRoot() => GenKit.RepositoryRoot.Find(AppContext.BaseDirectory);

    private static IReadOnlyList<SyntaxTree> Parse()
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var folder = Path.Combine(Root, "src", "Korvandel");
        return Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(folder, f)))
            .Order(StringComparer.Ordinal)
            .AsParallel().AsOrdered()
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f))
            .ToList();
    }

    // The framework and the engine, as the game itself is built against them.
    private static CSharpCompilation Compile()
    {
        var framework = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var engine = new[] { "Engine.dll", "Engine.Raylib.dll" }.Select(f => Path.Combine(AppContext.BaseDirectory, f));
        var references = framework.Concat(engine).Where(File.Exists).Select(f => MetadataReference.CreateFromFile(f));
        // The project's implicit usings.
        var usings = CSharpSyntaxTree.ParseText(string.Concat(
            new[] { "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks", "Engine" }
                .Select(n => $"global using {n};\n")), new CSharpParseOptions(LanguageVersion.Preview));
        var options = new CSharpCompilationOptions(OutputKind.ConsoleApplication, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true);
        return CSharpCompilation.Create("Korvandel.Sources", Trees.Append(usings), references, options);
    }

    private static bool IsBuildOutput(string relative)
    {
        var first = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0];
        return first is "bin" or "obj";
    }
}
