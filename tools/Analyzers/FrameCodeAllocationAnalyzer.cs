/*
 * Collects facts about a compilation's methods while it is analysed and judges them at the end.
 * The callbacks in Walk record who calls whom, which methods carry the two attributes, and each
 * LINQ call or capturing lambda with its owner. Report then walks the call graph from the marked
 * methods and reports the findings whose owner was reached. It has to run last, since an edge or a
 * mark recorded late can change what is reachable. The callbacks may run in parallel, so what they
 * write to are concurrent collections.
 */
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace GulpLane.Analyzers;

/// <summary>
/// Frame code allocates nothing of its own: no LINQ (its enumerators and delegates are new objects on every
/// call) and no lambda that captures (a closure and a delegate each time it is reached). Frame code is every
/// method marked `[FrameCode]` and every method of the same assembly it reaches through calls, constructors,
/// property accessors and overrides or implementations of what it calls; `[NotFrameCode("why")]` ends the walk
/// at a method that is reached from the frame but does not run every frame (a first-frame set-up, an error
/// path). Both attributes are matched by name, so each assembly declares its own internal pair.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class FrameCodeAllocationAnalyzer : DiagnosticAnalyzer
{
    public const string ID = "GL0002";
    private const string FRAME_CODE = "FrameCodeAttribute";
    private const string NOT_FRAME_CODE = "NotFrameCodeAttribute";
    private const string ENUMERABLE = "System.Linq.Enumerable";

    /// <summary>
    /// The CompilationEnd tag declares that the diagnostic comes from a compilation end action,
    /// which is where Walk.Report runs. The third message slot tells how the method was reached.
    /// </summary>
    private static readonly DiagnosticDescriptor Rule = new(
        ID,
        "Allocation in frame code",
        "{0} in '{1}', which runs every frame ({2}); rewrite it without allocating, or mark the method [NotFrameCode(\"why\")] if it does not run every frame",
        "Performance",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Methods reached from a [FrameCode] method run every frame and must not call LINQ or create capturing lambdas.",
        customTags: WellKnownDiagnosticTags.CompilationEnd);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            // A new Walk for each compilation keeps its symbols and findings apart from those of
            // another compilation analysed by the same instance.
            var walk = new Walk(start.Compilation.Assembly);
            start.RegisterSymbolAction(walk.OnMethod, SymbolKind.Method);
            start.RegisterOperationAction(walk.OnInvocation, OperationKind.Invocation);
            start.RegisterOperationAction(walk.OnCreation, OperationKind.ObjectCreation);
            start.RegisterOperationAction(walk.OnProperty, OperationKind.PropertyReference);
            start.RegisterOperationAction(walk.OnLambda, OperationKind.AnonymousFunction);
            start.RegisterCompilationEndAction(walk.Report);
        });
    }

    private sealed class Walk
    {
        private readonly IAssemblySymbol m_assembly;
        /// <summary>
        /// Caller to callees, and also base or interface member to its overrides and
        /// implementations. A bag can hold the same callee twice; Report skips methods it has
        /// already reached.
        /// </summary>
        private readonly ConcurrentDictionary<IMethodSymbol, ConcurrentBag<IMethodSymbol>> m_calls = new(SymbolEqualityComparer.Default);
        /// <summary>
        /// Holds findings from unmarked methods too, because reachability is not known until the
        /// end.
        /// </summary>
        private readonly ConcurrentBag<(IMethodSymbol Owner, Location At, string What)> m_findings = new();
        private readonly ConcurrentBag<IMethodSymbol> m_roots = new();
        /// <summary>
        /// Used as a concurrent set; the byte value means nothing.
        /// </summary>
        private readonly ConcurrentDictionary<IMethodSymbol, byte> m_stops = new(SymbolEqualityComparer.Default);

        public Walk(IAssemblySymbol assembly) => m_assembly = assembly;

        public void OnMethod(SymbolAnalysisContext c)
        {
            var m = (IMethodSymbol)c.Symbol;
            foreach (var a in m.GetAttributes())
            {
                var name = a.AttributeClass?.Name;
                if (name == FRAME_CODE) m_roots.Add(m);
                else if (name == NOT_FRAME_CODE) m_stops.TryAdd(m, 0);
            }
            // A call to a virtual or interface member reaches every override and implementation here.
            if (m.OverriddenMethod is { } over) Edge(over, m);
            // An explicit implementation's own name includes the interface name, so the lookup by
            // m.Name below would not find its interface member.
            foreach (var i in m.ExplicitInterfaceImplementations) Edge(i, m);
            // The name lookup can return several overloads. FindImplementationForInterfaceMember
            // keeps the one this method implements, so `Run(int)` is not linked to the interface's
            // `Run()`.
            foreach (var iface in m.ContainingType.AllInterfaces)
                foreach (var member in iface.GetMembers(m.Name))
                    if (member is IMethodSymbol im &&
                        SymbolEqualityComparer.Default.Equals(m.ContainingType.FindImplementationForInterfaceMember(im), m))
                        Edge(im, m);
        }

        public void OnInvocation(OperationAnalysisContext c)
        {
            // Code outside a method, such as a field initializer, has a field or another symbol as
            // its container and is skipped.
            if (c.ContainingSymbol is not IMethodSymbol owner) return;
            var target = ((IInvocationOperation)c.Operation).TargetMethod;
            if (target.ContainingType?.ToDisplayString() == ENUMERABLE)
                m_findings.Add((owner, c.Operation.Syntax.GetLocation(), $"LINQ call 'Enumerable.{target.Name}'"));
            else Edge(owner, target);
        }

        public void OnCreation(OperationAnalysisContext c)
        {
            // The constructor's body runs when the object is created, so creation counts as a call
            // to it.
            if (c.ContainingSymbol is IMethodSymbol owner && ((IObjectCreationOperation)c.Operation).Constructor is { } ctor)
                Edge(owner, ctor);
        }

        public void OnProperty(OperationAnalysisContext c)
        {
            if (c.ContainingSymbol is not IMethodSymbol owner) return;
            var p = ((IPropertyReferenceOperation)c.Operation).Property;
            // Both accessors are linked whether the property is read or written. Reading `x.Speed`
            // also reaches its setter, so a LINQ call in that setter is reported too.
            if (p.GetMethod is { } get) Edge(owner, get);
            if (p.SetMethod is { } set) Edge(owner, set);
        }

        public void OnLambda(OperationAnalysisContext c)
        {
            if (c.ContainingSymbol is not IMethodSymbol owner) return;
            var lambda = (IAnonymousFunctionOperation)c.Operation;
            // Only the outermost lambda reports: an inner one that captures makes the outer one capture too.
            for (var up = lambda.Parent; up is not null; up = up.Parent)
                if (up is IAnonymousFunctionOperation) return;
            // A static lambda cannot capture, by the language's rules, so its body need not be
            // searched.
            if (lambda.Symbol.IsStatic || Captures(lambda) is not { } what) return;
            m_findings.Add((owner, lambda.Syntax.GetLocation(), $"Lambda capturing '{what}'"));
        }

        // The first outside variable (or `this`) the lambda reads or writes, or null when it captures nothing.
        private static string? Captures(IAnonymousFunctionOperation lambda)
        {
            // Descendants also goes into nested lambdas, so a method's local used only by an inner
            // lambda is found when the outer one is searched.
            foreach (var op in lambda.Body.Descendants())
            {
                switch (op)
                {
                    // Also matches an instance member used without writing `this`.
                    case IInstanceReferenceOperation:
                        return "this";
                    case ILocalReferenceOperation l when !Inside(l.Local.ContainingSymbol, lambda.Symbol):
                        return l.Local.Name;
                    case IParameterReferenceOperation p when !Inside(p.Parameter.ContainingSymbol, lambda.Symbol):
                        return p.Parameter.Name;
                }
            }
            return null;
        }

        private static bool Inside(ISymbol? declaredIn, IMethodSymbol lambda)
        {
            // Climbs outwards from the symbol that declares the variable. For a variable declared
            // in lambda B inside lambda A, the steps are B, then A, so it counts as inside A. A
            // local of the enclosing ordinary method stops the loop at once and counts as
            // captured.
            for (var s = declaredIn; s is IMethodSymbol { MethodKind: MethodKind.AnonymousFunction or MethodKind.LocalFunction }; s = s.ContainingSymbol)
                if (SymbolEqualityComparer.Default.Equals(s, lambda)) return true;
            return false;
        }

        private void Edge(IMethodSymbol from, IMethodSymbol to)
        {
            // An extension method called as `x.Foo()` is a reduced form; this goes back to the
            // static method that was declared. Other methods have no reduced form and stay as they
            // are.
            to = to.ReducedFrom ?? to;
            // Calls to `Pool<A>.Get` and `Pool<B>.Get` both become `Pool<T>.Get`. The caller is
            // normalised the same way below, so the keys match when Report looks them up.
            to = to.OriginalDefinition;
            // A method of another assembly has no body in this compilation, so there is nothing to
            // walk into.
            if (!SymbolEqualityComparer.Default.Equals(to.ContainingAssembly, m_assembly)) return;
            m_calls.GetOrAdd(from.OriginalDefinition, _ => new ConcurrentBag<IMethodSymbol>()).Add(to);
        }

        public void Report(CompilationAnalysisContext c)
        {
            // Each method reached, with the root it was first reached from and the method that called it.
            var reached = new Dictionary<IMethodSymbol, IMethodSymbol>(SymbolEqualityComparer.Default);
            // With calls A.Tick to B.Step to C.Sort and A.Tick marked, C.Sort gets A.Tick as its
            // root and B.Step as its caller, and the message reads "from 'A.Tick' through
            // 'B.Step'".
            var caller = new Dictionary<IMethodSymbol, IMethodSymbol>(SymbolEqualityComparer.Default);
            var queue = new Queue<IMethodSymbol>();
            foreach (var r in m_roots)
            {
                var root = r.OriginalDefinition;
                if (reached.ContainsKey(root)) continue;
                reached[root] = root;
                caller[root] = root;
                queue.Enqueue(root);
            }
            // Breadth first, so the recorded route to a method is one with the fewest calls.
            while (queue.Count > 0)
            {
                var m = queue.Dequeue();
                if (!m_calls.TryGetValue(m, out var next)) continue;
                foreach (var n in next)
                {
                    // Skipping methods already reached ends the walk on recursive calls. A stopped
                    // method is not queued, so what it calls is reached only by another route.
                    if (reached.ContainsKey(n) || m_stops.ContainsKey(n)) continue;
                    reached[n] = reached[m];
                    caller[n] = m;
                    queue.Enqueue(n);
                }
            }
            foreach (var f in m_findings)
            {
                var owner = f.Owner.OriginalDefinition;
                // The walk does not enter a stopped method, but a root carrying both attributes is
                // still queued; this test drops that root's own findings.
                if (m_stops.ContainsKey(owner) || !reached.TryGetValue(owner, out var root)) continue;
                var from = SymbolEqualityComparer.Default.Equals(owner, root)
                    ? "marked [FrameCode]"
                    : $"from '{Name(root)}' through '{Name(caller[owner])}'";
                c.ReportDiagnostic(Diagnostic.Create(Rule, f.At, f.What, Name(owner), from));
            }
        }

        private static string Name(IMethodSymbol m) => $"{m.ContainingType.Name}.{m.Name}";
    }
}
