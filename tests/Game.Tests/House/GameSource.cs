using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests.House;

/// <summary>
/// The game's source compiled here as the build compiles it, so checks can ask what each name in it refers to:
/// which folder depends on which, and who calls a method.
/// </summary>
public sealed class GameSource
{
    static readonly Lazy<GameSource> Shared = new(() => new GameSource());
    public static GameSource Instance => Shared.Value;

    public string Root { get; }
    public CSharpCompilation Compilation { get; }

    GameSource()
    {
        Root = Path.Combine(Repo(), "src", "Game");
        var trees = Directory.GetFiles(Root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Relative(f).StartsWith("obj/", StringComparison.Ordinal) && !Relative(f).StartsWith("bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), new CSharpParseOptions(LanguageVersion.Latest), f))
            .ToList();
        // What the test itself runs on, less the game's own assembly, which these sources are.
        var game = Path.GetFileName(typeof(TaigaTrailGame).Assembly.Location);
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => !string.Equals(Path.GetFileName(p), game, StringComparison.OrdinalIgnoreCase))
            .Select(p => MetadataReference.CreateFromFile(p));
        Compilation = CSharpCompilation.Create("GameSource", trees.Append(GlobalUsings()), references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // The build's source generators (the regular expressions) write the other half of some partial methods.
        var errors = Compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795").Take(5).ToList();
        if (errors.Count > 0) throw new InvalidOperationException("The game's source does not compile here: " + string.Join("; ", errors));
    }

    // The implicit usings the SDK adds to every project.
    static readonly string[] ImplicitUsings = ["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];

    static SyntaxTree GlobalUsings() => CSharpSyntaxTree.ParseText(string.Concat(ImplicitUsings.Select(n => $"global using global::{n};\n")),
        new CSharpParseOptions(LanguageVersion.Latest), "GlobalUsings.g.cs");

    /// <summary>A file's path under src/Game with forward slashes.</summary>
    public string Relative(string file) => Path.GetRelativePath(Root, file).Replace('\\', '/');

    /// <summary>The folder of the game a file belongs to ("level", "plugins/ads"); "" for the root of src/Game.</summary>
    public string FolderOf(string file)
    {
        var parts = Relative(file).Split('/');
        // The plug-ins are folders of their own, each with whatever sub-folders it keeps.
        return parts.Length == 1 ? "" : parts[0] == "plugins" && parts.Length > 2 ? parts[0] + "/" + parts[1] : parts[0];
    }

    /// <summary>Each name in the game's code with the symbol it stands for, and the file it is in.</summary>
    public IEnumerable<(SyntaxNode Node, ISymbol Symbol, string File)> References()
    {
        foreach (var tree in Compilation.SyntaxTrees)
        {
            if (!tree.FilePath.StartsWith(Root, StringComparison.Ordinal)) continue;
            var model = Compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(node);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol != null) yield return (node, symbol, tree.FilePath);
            }
        }
    }

    /// <summary>The game's type a symbol belongs to (itself, or the type that declares it); null for others' symbols.</summary>
    public INamedTypeSymbol? GameTypeOf(ISymbol symbol)
    {
        var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
        if (type == null) return null;
        type = type.OriginalDefinition;
        return type.DeclaringSyntaxReferences.Any(r => r.SyntaxTree.FilePath.StartsWith(Root, StringComparison.Ordinal)) ? type : null;
    }

    /// <summary>Where in the game's code a method is called, as "Type.Member" of each caller, sorted and once each.</summary>
    public IReadOnlyList<string> CallersOf(string type, string method)
    {
        var callers = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var tree in Compilation.SyntaxTrees)
        {
            var model = Compilation.GetSemanticModel(tree);
            foreach (var call in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
                if (model.GetSymbolInfo(call).Symbol is IMethodSymbol m && m.Name == method && m.ContainingType.Name == type)
                    callers.Add(Caller(call, model));
        }
        return callers.ToList();
    }

    /// <summary>The method, property or constructor a piece of code sits in, as "Type.Member".</summary>
    public static string Caller(SyntaxNode node, SemanticModel model)
    {
        var member = node.Ancestors().FirstOrDefault(a => a is BaseMethodDeclarationSyntax or PropertyDeclarationSyntax or AccessorDeclarationSyntax);
        var symbol = member == null ? null : model.GetDeclaredSymbol(member is AccessorDeclarationSyntax ? member.Parent!.Parent! : member);
        return symbol == null ? "?" : symbol.ContainingType.Name + "." + symbol.Name;
    }

    internal static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TaigaTrail.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
