using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace Skychase.Generators;

/// <summary>
/// Writes, for every content type of the assembly (component classes, [Serializable] records and
/// settings files), what scene data and spawning need of it: the content field table (names, kinds,
/// setters, required and range marks), the hooks it overrides, its methods callable by name, and
/// its copy and reset code, plus one catalog of the assembly's content types. A content type must
/// be declared partial (the code is written inside it, where its private fields are in reach); one
/// that isn't is a compile error naming the class.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ContentTypeGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context) =>
        context.RegisterSourceOutput(context.CompilationProvider, static (output, compilation) => Generate(output, compilation));

    private static void Generate(SourceProductionContext output, Compilation compilation)
    {
        if (KnownTypes.For(compilation) is not { } known) return;
        var kinds = new KindTable(compilation, known);
        var components = new List<INamedTypeSymbol>();
        var settingsFiles = new List<INamedTypeSymbol>();
        // Hint names are compared without case, and scene data has classes "pickup" and "PickUp".
        var hints = new HashSet<string>(System.StringComparer.OrdinalIgnoreCase);
        foreach (var type in SourceTypes(compilation.Assembly.GlobalNamespace))
        {
            output.CancellationToken.ThrowIfCancellationRequested();
            var isComponent = known.IsComponent(type);
            var isSettings = known.IsSettingsFile(type);
            if (!isComponent && !isSettings && !KindTable.IsRecord(type)) continue;
            var what = isComponent ? "a component" : isSettings ? "a settings file" : "a content record";
            if (Problem(type, what) is { } problem)
            {
                output.ReportDiagnostic(problem);
                continue;
            }
            var writer = new TypeWriter(type, kinds);
            var hint = HintName(type);
            for (var n = 2; !hints.Add(hint); n++) hint = HintName(type).Replace(".g.cs", $".{n}.g.cs");
            output.AddSource(hint, SourceText.From(isComponent ? writer.Component() : writer.Record(), Encoding.UTF8));
            if (!ReachableFromAssembly(type) || type.IsAbstract) continue;
            if (isComponent) components.Add(type);
            if (isSettings) settingsFiles.Add(type);
        }
        if (components.Count > 0 || settingsFiles.Count > 0)
            output.AddSource("GeneratedContent.g.cs", SourceText.From(Catalog(compilation, components, settingsFiles), Encoding.UTF8));
    }

    private static IEnumerable<INamedTypeSymbol> SourceTypes(INamespaceOrTypeSymbol container)
    {
        foreach (var member in container.GetMembers())
        {
            if (member is INamespaceSymbol ns)
                foreach (var t in SourceTypes(ns)) yield return t;
            else if (member is INamedTypeSymbol type && type.Locations.Any(l => l.IsInSource))
            {
                yield return type;
                foreach (var nested in SourceTypes(type)) yield return nested;
            }
        }
    }

    /// <summary>What keeps the generator from writing into the type: not partial, inside a type that isn't, or generic.</summary>
    private static Diagnostic? Problem(INamedTypeSymbol type, string what)
    {
        if (type.IsGenericType)
            return Diagnostic.Create(Rules.Generic, Identifier(type), type.Name, what);
        if (!IsPartial(type))
            return Diagnostic.Create(Rules.NotPartial, Identifier(type), type.Name, what);
        for (var outer = type.ContainingType; outer != null; outer = outer.ContainingType)
            if (!IsPartial(outer))
                return Diagnostic.Create(Rules.OuterNotPartial, Identifier(outer), type.Name, what, outer.Name);
        return null;
    }

    private static bool IsPartial(INamedTypeSymbol type) =>
        type.DeclaringSyntaxReferences.Length > 0
        && type.DeclaringSyntaxReferences.All(r => r.GetSyntax() is TypeDeclarationSyntax t && t.Modifiers.Any(SyntaxKind.PartialKeyword));

    private static Location Identifier(INamedTypeSymbol type) =>
        type.DeclaringSyntaxReferences.Select(r => r.GetSyntax()).OfType<TypeDeclarationSyntax>().FirstOrDefault()?.Identifier.GetLocation()
        ?? type.Locations.FirstOrDefault() ?? Location.None;

    /// <summary>Named from anywhere in the assembly (the catalog): it and every type around it at least internal.</summary>
    private static bool ReachableFromAssembly(INamedTypeSymbol type)
    {
        for (var t = type; t != null; t = t.ContainingType)
            if (t.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal)) return false;
        return true;
    }

    private static string HintName(INamedTypeSymbol type) =>
        type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", "").Replace('<', '[').Replace('>', ']') + ".g.cs";

    private static string Catalog(Compilation compilation, List<INamedTypeSymbol> components, List<INamedTypeSymbol> settingsFiles)
    {
        var ns = Identifiers(compilation.AssemblyName ?? "Content");
        var s = new StringBuilder();
        s.AppendLine("// <auto-generated/>");
        s.AppendLine("#nullable enable");
        s.AppendLine($"namespace {ns};");
        s.AppendLine();
        s.AppendLine("/// <summary>The content types of this assembly: its component classes by name and its settings files.</summary>");
        s.AppendLine("[global::System.CodeDom.Compiler.GeneratedCode(\"Skychase.Generators\", \"1\")]");
        s.AppendLine("internal static class GeneratedContent");
        s.AppendLine("{");
        s.AppendLine($"    public static global::Skychase.Platform.Data.ContentAssembly Assembly {{ get; }} = new(\"{compilation.AssemblyName}\",");
        s.AppendLine("        new global::Skychase.Platform.Core.ComponentType[]");
        s.AppendLine("        {");
        foreach (var c in components.OrderBy(c => c.ToDisplayString(), System.StringComparer.Ordinal))
            s.AppendLine($"            {Name(c)}.GeneratedMetadata,");
        s.AppendLine("        },");
        s.AppendLine("        new global::Skychase.Platform.Data.SettingsFileEntry[]");
        s.AppendLine("        {");
        foreach (var f in settingsFiles.OrderBy(c => c.ToDisplayString(), System.StringComparer.Ordinal))
            s.AppendLine($"            global::Skychase.Platform.Data.SettingsFiles.Entry<{Name(f)}>(),");
        s.AppendLine("        });");
        s.AppendLine("}");
        return s.ToString();
    }

    /// <summary>An assembly name as a namespace ("Skychase.Game"; a part that isn't an identifier gets a leading underscore).</summary>
    private static string Identifiers(string name) =>
        string.Join(".", name.Split('.').Select(p => SyntaxFacts.IsValidIdentifier(p) ? p : "_" + new string(p.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray())));

    internal static string Name(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
}

internal static class Rules
{
    private const string Category = "Skychase.Content";

    public static readonly DiagnosticDescriptor NotPartial = new(
        "SKY001", "Content type not partial",
        "'{0}' is {1}: declare it partial, so the build can write its tables and copy code into it",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor OuterNotPartial = new(
        "SKY002", "Content type inside a type that isn't partial",
        "'{0}' is {1} declared inside '{2}': declare '{2}' partial too, so the build can write into '{0}'",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor Generic = new(
        "SKY003", "Generic content type",
        "'{0}' is {1} and can't be generic: scene data names a content type by its plain name",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
