/*
 * Compiles short C# snippets in memory with ContentTypeGenerator attached and checks what is
 * reported. Refused supplies the snippets that must fail with the id and message expected, and Run
 * turns a snippet into one list of the generator's and the compiler's diagnostics, which both
 * tests search.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Skychase.Generators;
using Skychase.Platform.Core;

namespace Skychase.Generators.Tests;

/// <summary>
/// What the build says of a content type it can't write into: a component added without `partial`
/// (on a branch that never saw the generator, say) fails the build naming the class, instead of
/// loading without its tables.
/// </summary>
public sealed class GeneratorDiagnosticsTests
{
    /// <summary>
    /// Each row holds the source, the diagnostic id and the start of the message; wording after
    /// that start is not checked.
    /// </summary>
    public static TheoryData<string, string, string> Refused() => new()
    {
        {
            "public sealed class Lamp : Component { public float brightness = 1f; }",
            "SKY001", "'Lamp' is a component: declare it partial"
        },
        {
            "public sealed class Street { public sealed partial class Lamp : Component { } }",
            "SKY002", "'Lamp' is a component declared inside 'Street': declare 'Street' partial too"
        },
        {
            "public sealed partial class Lamp<T> : Component { }",
            "SKY003", "'Lamp' is a component and can't be generic"
        },
        {
            "[System.Serializable] public sealed class Bulb { public float watts; }",
            "SKY001", "'Bulb' is a content record: declare it partial"
        },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_content_type_the_build_cant_write_into_is_an_error_naming_it(string source, string id, string message)
    {
        var diagnostics = Run(source);

        // Exactly one SKY diagnostic may appear; the filter leaves out the compiler's own.
        var error = Assert.Single(diagnostics, d => d.Id.StartsWith("SKY", StringComparison.Ordinal));
        Assert.Equal(id, error.Id);
        Assert.Equal(DiagnosticSeverity.Error, error.Severity);
        Assert.StartsWith(message, error.GetMessage(), StringComparison.Ordinal);
        Assert.True(error.Location.IsInSource, "the error points at the declaration");
    }

    [Fact]
    public void A_partial_component_is_written_without_a_word()
    {
        var diagnostics = Run("public sealed partial class Lamp : Component { public float brightness = 1f; protected override void OnFrame() { } }");

        // The compiler's errors count here too, so generated code that doesn't compile fails the
        // test; warnings pass.
        Assert.DoesNotContain(diagnostics, d => d.Severity == DiagnosticSeverity.Error);
    }

    /// <summary>Compiles the source against the engine, runs the generator, and returns every diagnostic of both.</summary>
    private static IReadOnlyList<Diagnostic> Run(string source)
    {
        // The runtime lists the paths of its platform assemblies under this key, which gives the
        // snippet the base library; the engine's assembly is added so that Component resolves.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Append(typeof(Component).Assembly.Location)
            .Select(path => MetadataReference.CreateFromFile(path));
        var compilation = CSharpCompilation.Create("Sample",
            [CSharpSyntaxTree.ParseText("using Skychase.Platform.Core;\nnamespace Sample;\n" + source)],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        CSharpGeneratorDriver.Create(new ContentTypeGenerator())
            .RunGeneratorsAndUpdateCompilation(compilation, out var generated, out var generatorDiagnostics);
        // The driver hands the generator's diagnostics back separately, and the updated
        // compilation reports only the compiler's, so both lists are needed.
        return generatorDiagnostics.Concat(generated.GetDiagnostics()).ToList();
    }
}
