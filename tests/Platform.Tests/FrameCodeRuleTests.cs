/*
 * Runs FrameCodeAllocationAnalyzer over a generated Probe class and checks which allocations it
 * reports. Source places one statement in Probe.Frame, the root marked [FrameCode], among helpers
 * that allocate in different ways; Run compiles the text, rejects compiler errors and returns the
 * analyzer's diagnostics. The cases show the rule following calls from the root through helpers,
 * overrides, interface implementations, property getters and constructors, and stopping at
 * [NotFrameCode].
 */
using System.Collections.Immutable;
using GulpLane.Analyzers;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Platform.Tests;

/// <summary>The build's rule that code reached from a [FrameCode] method neither calls LINQ nor makes capturing lambdas.</summary>
public sealed class FrameCodeRuleTests
{
    /// <summary>
    /// Taken from the running test process, so the probe compiles against the same framework
    /// assemblies.
    /// </summary>
    private static readonly ImmutableArray<MetadataReference> s_references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
        .Split(Path.PathSeparator)
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .ToImmutableArray();

    /// <summary>
    /// The arguments are the statement, the reported allocation, the method that contains it and
    /// the way there. For Chain(l), Frame calls Chain and Chain calls Helper, so the allocation is
    /// reported in Probe.Helper, with the root Probe.Frame and the last step Probe.Chain. A call
    /// through a base class or interface is reported in the implementation, with the declared
    /// method as the step.
    /// </summary>
    [Theory]
    [InlineData("_ = l.Sum();", "LINQ call 'Enumerable.Sum'", "Probe.Frame", "marked [FrameCode]")]
    [InlineData("_ = from x in l select x * 2;", "LINQ call 'Enumerable.Select'", "Probe.Frame", "marked [FrameCode]")]
    [InlineData("_ = Helper(l);", "LINQ call 'Enumerable.Sum'", "Probe.Helper", "from 'Probe.Frame' through 'Probe.Frame'")]
    [InlineData("_ = Chain(l);", "LINQ call 'Enumerable.Sum'", "Probe.Helper", "from 'Probe.Frame' through 'Probe.Chain'")]
    [InlineData("_ = b.Tick();", "LINQ call 'Enumerable.Count'", "Derived.Tick", "from 'Probe.Frame' through 'Base.Tick'")]
    [InlineData("_ = p.Run();", "LINQ call 'Enumerable.Max'", "Impl.Run", "from 'Probe.Frame' through 'IPass.Run'")]
    [InlineData("_ = Total;", "LINQ call 'Enumerable.Min'", "Probe.get_Total", "from 'Probe.Frame' through 'Probe.Frame'")]
    [InlineData("_ = new Made(l);", "LINQ call 'Enumerable.Any'", "Made..ctor", "from 'Probe.Frame' through 'Probe.Frame'")]
    [InlineData("int k = 2; Func<int> f = () => k;", "Lambda capturing 'k'", "Probe.Frame", "marked [FrameCode]")]
    [InlineData("Func<int> f = () => l.Count;", "Lambda capturing 'l'", "Probe.Frame", "marked [FrameCode]")]
    [InlineData("Func<int> f = () => m_field;", "Lambda capturing 'this'", "Probe.Frame", "marked [FrameCode]")]
    [InlineData("Func<int, Func<int>> f = x => () => x + m_field;", "Lambda capturing 'this'", "Probe.Frame", "marked [FrameCode]")]
    [InlineData("void Local() { _ = l.Sum(); } Local();", "LINQ call 'Enumerable.Sum'", "Probe.Frame", "marked [FrameCode]")]
    public void An_allocation_reached_from_frame_code_fails_the_build(string statement, string what, string owner, string from)
    {
        // Exactly one diagnostic: the other allocating helpers in the probe must stay unreported
        // because this statement does not reach them.
        var d = Assert.Single(Diagnose(statement));
        Assert.Equal(FrameCodeAllocationAnalyzer.ID, d.Id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        Assert.StartsWith($"{what} in '{owner}', which runs every frame ({from}); ", d.GetMessage());
    }

    /// <summary>
    /// Lambdas that capture nothing pass, and so does an inner lambda that captures just the
    /// parameter of the static lambda around it. Guarded and Marked carry [NotFrameCode]: Guarded
    /// also shows that the walk does not go on through it to Helper. Unrelated.Walk shows that
    /// reaching one method does not bring in its allocating neighbour Other.
    /// </summary>
    [Theory]
    [InlineData("_ = l.Count;")]
    [InlineData("foreach (var x in l) _ = x;")]
    [InlineData("Func<int, int> f = x => x + 1;")]
    [InlineData("Func<int, int> f = static x => x * 2;")]
    [InlineData("Func<int> f = () => { int a = 1; return a; };")]
    [InlineData("Func<int, Func<int>> f = static x => () => x;")]
    [InlineData("_ = Guarded(l);")]
    [InlineData("_ = Marked(l);")]
    [InlineData("_ = Unrelated.Walk(l);")]
    public void Frame_code_without_allocations_and_marked_set_up_pass(string statement)
    {
        Assert.Empty(Diagnose(statement));
    }

    [Fact]
    public void Without_a_frame_code_root_nothing_is_frame_code()
    {
        // Removes the root's marker and nothing else: [NotFrameCode("set-up")] does not contain
        // the replaced text. Both the LINQ call and the capturing lambda would be reported with
        // the marker in place.
        Assert.Empty(Run(Source("_ = l.Sum(); int k = 1; Func<int> f = () => k;").Replace("[FrameCode]", "")));
    }

    /// <summary>
    /// The probe declares both marker attributes itself, so it needs no reference to the engine.
    /// </summary>
    private static ImmutableArray<Diagnostic> Diagnose(string statement) => Run(Source(statement));

    // Every helper below allocates; only the ones the frame reaches may be reported.
    private static string Source(string statement) => $$"""
        using System;
        using System.Collections.Generic;
        using System.Linq;
        internal sealed class FrameCodeAttribute : Attribute { }
        internal sealed class NotFrameCodeAttribute : Attribute { public NotFrameCodeAttribute(string reason) { } }
        public interface IPass { int Run(); }
        public sealed class Impl : IPass { private readonly List<int> m_l = new(); public int Run() => m_l.Max(); }
        public class Base { public virtual int Tick() => 0; }
        public sealed class Derived : Base { private readonly List<int> m_l = new(); public override int Tick() => m_l.Count(); }
        public sealed class Made { public Made(List<int> l) { _ = l.Any(); } }
        public static class Unrelated { public static int Walk(List<int> l) => l.Count; public static int Other(List<int> l) => l.Sum(); }
        public sealed class Probe
        {
            private static readonly List<int> s_l = new();
            private int m_field;
            private static int Total => s_l.Min();
            private static int Helper(List<int> l) => l.Sum();
            private static int Chain(List<int> l) => Helper(l) + 1;
            [NotFrameCode("set-up")] private static int Guarded(List<int> l) => Helper(l);
            [NotFrameCode("set-up")] private static int Marked(List<int> l) => l.Sum();
            private static int Unreached(List<int> l) => l.Sum();

            [FrameCode]
            public void Frame(List<int> l, Base b, IPass p)
            {
                m_field++;
                {{statement}}
            }
        }
        """;

    private static ImmutableArray<Diagnostic> Run(string source)
    {
        var compilation = CSharpCompilation.Create("Probe", new[] { CSharpSyntaxTree.ParseText(source) }, s_references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToArray();
        // A misspelt probe must fail here with the compiler's text; otherwise a case that expects
        // no diagnostics could pass without testing anything.
        Assert.True(errors.Length == 0, string.Join("\n", errors.Select(e => e.ToString())));
        return compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new FrameCodeAllocationAnalyzer()))
            .GetAnalyzerDiagnosticsAsync().GetAwaiter().GetResult();
    }
}
