/*
 * Runs EngineObjectNullAnalyzer over small pieces of C# compiled in memory and checks what it
 * reports. Diagnose puts one statement into a Probe method whose parameters cover the interesting
 * types, and Run compiles the source, insists that it has no compiler errors and returns the
 * analyzer's diagnostics. Two theories list the forms that must be reported and those that must
 * pass; a fact feeds in a source that declares the engine's own types.
 */
using System.Collections.Immutable;
using GulpLane.Analyzers;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Platform.Tests;

/// <summary>The build's rule that code on the engine tests an engine object for null only through ==.</summary>
public sealed class EngineObjectNullRuleTests
{
    /// <summary>
    /// The engine's assembly is appended last, and Run relies on that position when it takes the
    /// entry off again.
    /// </summary>
    private static readonly ImmutableArray<MetadataReference> s_references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
        .Split(Path.PathSeparator)
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .Append(MetadataReference.CreateFromFile(typeof(EngineObject).Assembly.Location))
        .ToImmutableArray();

    /// <summary>
    /// The statements use the parameters of Probe.M: g covers a type parameter constrained to
    /// Component. In the last case the first ?. follows OrNull() and passes, but the second tests
    /// the raw Transform, so exactly one diagnostic is expected.
    /// </summary>
    [Theory]
    [InlineData("_ = o is null;", "null")]
    [InlineData("_ = o is not null;", "not null")]
    [InlineData("_ = o is { } x;", "{ } x")]
    [InlineData("_ = o is not { };", "not { }")]
    [InlineData("_ = o?.GetHashCode();", "?.")]
    [InlineData("_ = o ?? p;", "??")]
    [InlineData("o ??= p;", "??=")]
    [InlineData("_ = c?.GetHashCode();", "?.")]
    [InlineData("_ = g?.GetHashCode();", "?.")]
    [InlineData("_ = o.OrNull()?.Transform?.GetHashCode();", "?.")]
    public void A_raw_reference_test_on_an_engine_object_fails_the_build(string statement, string what)
    {
        var found = Diagnose(statement);
        var d = Assert.Single(found);
        Assert.Equal(EngineObjectNullAnalyzer.ID, d.Id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        Assert.StartsWith($"'{what}' on an engine object", d.GetMessage());
    }

    /// <summary>
    /// OrNull() makes the usual null operators acceptable. A type pattern or a pattern that also
    /// tests a property passes too, unlike the bare { } pattern, and a string is outside the rule.
    /// </summary>
    [Theory]
    [InlineData("_ = o == null;")]
    [InlineData("_ = o != null;")]
    [InlineData("_ = EngineObject.IsAlive(o);")]
    [InlineData("_ = o.OrNull()?.GetHashCode();")]
    [InlineData("_ = o.OrNull() ?? p;")]
    [InlineData("_ = o.OrNull() is { } x;")]
    [InlineData("_ = o is SceneObject s;")]
    [InlineData("_ = o is { Name: \"lane\" };")]
    [InlineData("_ = text?.Length ?? 0;")]
    [InlineData("_ = text is null;")]
    public void The_destroyed_aware_forms_and_other_types_pass(string statement)
    {
        Assert.Empty(Diagnose(statement));
    }

    [Fact]
    public void The_engine_layer_itself_may_test_raw_references()
    {
        // Raw tests of both kinds, "is not null" and ?., stand here in an assembly that declares
        // Platform.EngineObject itself, and neither may be reported.
        const string engine = """
            namespace Platform
            {
                public abstract class EngineObject
                {
                    public static bool IsAlive(EngineObject? o) => o is not null;
                }
                public sealed class Thing : EngineObject
                {
                    public Thing? Next;
                    public int Depth() => Next?.Depth() + 1 ?? 0;
                }
            }
            """;
        Assert.Empty(Run(engine, withEngine: false));
    }

    /// <summary>
    /// With two dollar signs, only double braces are a hole; the single braces are the probe's own
    /// C#.
    /// </summary>
    private static ImmutableArray<Diagnostic> Diagnose(string statement) => Run($$"""
        #nullable enable
        using Platform;
        public static class Probe
        {
            public static void M<T>(SceneObject? o, SceneObject p, Component? c, T? g, string? text) where T : Component
            {
                {{statement}}
            }
        }
        """, withEngine: true);

    private static ImmutableArray<Diagnostic> Run(string source, bool withEngine)
    {
        var refs = withEngine ? s_references : s_references.RemoveAt(s_references.Length - 1);
        var compilation = CSharpCompilation.Create("Probe", new[] { CSharpSyntaxTree.ParseText(source) }, refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToArray();
        // A snippet that does not compile could yield no analyzer diagnostics and make a "passes"
        // case succeed for the wrong reason, so compiler errors fail the test first, with their
        // text.
        Assert.True(errors.Length == 0, string.Join("\n", errors.Select(e => e.ToString())));
        return compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new EngineObjectNullAnalyzer()))
            .GetAnalyzerDiagnosticsAsync().GetAwaiter().GetResult();
    }
}
