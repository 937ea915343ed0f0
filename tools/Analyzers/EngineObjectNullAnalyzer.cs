/*
 * Reports an error where an engine object is tested for null by a construct that looks only at the
 * reference. Initialize resolves the engine type once per compilation and hands that symbol to
 * three syntax checks, one for each family of null test. Each check picks out the tested operand,
 * a label and a location, and passes them to Report, which makes the decision from the operand's
 * static type. The callbacks may run in parallel; they share just the resolved symbol, which they
 * read and do not change.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace GulpLane.Analyzers;

/// <summary>
/// A destroyed engine object reads as null only through its own == operator; `is null`, `?.`, `??` and
/// `??=` test the raw reference and treat a destroyed object as still there.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class EngineObjectNullAnalyzer : DiagnosticAnalyzer
{
    public const string ID = "GL0001";
    /// <summary>
    /// Must equal the type's full metadata name. If the type is renamed or moved and this string is
    /// not, the lookup in Initialize gives null and the rule goes quiet without an error.
    /// </summary>
    private const string ENGINE_OBJECT = "Platform.EngineObject";
    private const string EXTENSIONS = "Platform.EngineObjectExtensions";
    private const string OR_NULL = "OrNull";

    private static readonly DiagnosticDescriptor Rule = new(
        ID,
        "Engine object tested for null by reference",
        "'{0}' on an engine object ({1}) skips its destroyed check; compare with == null, use EngineObject.IsAlive or x.OrNull()",
        "Usage",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A destroyed engine object compares equal to null only through ==; pattern tests and null-conditional or null-coalescing operators see a live reference.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        // Generated code is neither analysed nor reported on.
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            // Null when the compilation does not know the type; then no check is registered.
            var engineObject = start.Compilation.GetTypeByMetadataName(ENGINE_OBJECT);
            // The engine layer implements destruction and must see raw references; the rule is for code built on it.
            if (engineObject is null || SymbolEqualityComparer.Default.Equals(engineObject.ContainingAssembly, start.Compilation.Assembly)) return;
            start.RegisterSyntaxNodeAction(c => CheckPattern(c, engineObject), SyntaxKind.IsPatternExpression);
            start.RegisterSyntaxNodeAction(c => CheckConditionalAccess(c, engineObject), SyntaxKind.ConditionalAccessExpression);
            start.RegisterSyntaxNodeAction(c => CheckCoalesce(c, engineObject), SyntaxKind.CoalesceExpression, SyntaxKind.CoalesceAssignmentExpression);
        });
    }

    private static void CheckPattern(SyntaxNodeAnalysisContext c, INamedTypeSymbol engineObject)
    {
        var node = (IsPatternExpressionSyntax)c.Node;
        if (!TestsNull(node.Pattern)) return;
        // The label is the pattern as written, so `x is not null` is reported as 'not null'. The
        // whole expression is marked here, while the other checks mark just the operator.
        Report(c, engineObject, node.Expression, node.Pattern.ToString(), node.GetLocation());
    }

    // `null`, `not null` and the empty property pattern `{ }` (with or without a designation) all ask only
    // whether the reference is there.
    private static bool TestsNull(PatternSyntax pattern) => pattern switch
    {
        ConstantPatternSyntax k => k.Expression.IsKind(SyntaxKind.NullLiteralExpression),
        UnaryPatternSyntax u when u.IsKind(SyntaxKind.NotPattern) => TestsNull(u.Pattern),
        ParenthesizedPatternSyntax p => TestsNull(p.Pattern),
        RecursivePatternSyntax r => r.Type is null && r.PositionalPatternClause is null &&
            r.PropertyPatternClause is { Subpatterns.Count: 0 },
        _ => false,
    };

    private static void CheckConditionalAccess(SyntaxNodeAnalysisContext c, INamedTypeSymbol engineObject)
    {
        var node = (ConditionalAccessExpressionSyntax)c.Node;
        // In `a?.b?.c` the second `?.` is a conditional access nested in the first, so each
        // operator arrives as its own node and is judged by its own left side.
        Report(c, engineObject, node.Expression, "?.", node.OperatorToken.GetLocation());
    }

    private static void CheckCoalesce(SyntaxNodeAnalysisContext c, INamedTypeSymbol engineObject)
    {
        // The two registered kinds have different node classes: `??` is a binary expression and
        // `??=` an assignment. In both, the left side is what gets tested.
        switch (c.Node)
        {
            case BinaryExpressionSyntax b:
                Report(c, engineObject, b.Left, "??", b.OperatorToken.GetLocation());
                break;
            case AssignmentExpressionSyntax a:
                Report(c, engineObject, a.Left, "??=", a.OperatorToken.GetLocation());
                break;
        }
    }

    private static void Report(SyntaxNodeAnalysisContext c, INamedTypeSymbol engineObject, ExpressionSyntax tested, string what, Location at)
    {
        // This is the operand's own static type, before any conversion. `(object)x is null`
        // therefore has type object and is not reported, which leaves a way to test the raw
        // reference on purpose.
        var type = c.SemanticModel.GetTypeInfo(tested, c.CancellationToken).Type;
        if (!IsEngineObject(type, engineObject)) return;
        // x.OrNull() has already turned a destroyed object into a real null.
        if (tested is InvocationExpressionSyntax call &&
            c.SemanticModel.GetSymbolInfo(call, c.CancellationToken).Symbol is IMethodSymbol { Name: OR_NULL } m &&
            m.ContainingType?.ToDisplayString() == EXTENSIONS) return;
        // The type cannot be null here, because IsEngineObject answers false for null.
        c.ReportDiagnostic(Diagnostic.Create(Rule, at, what, type!.ToDisplayString()));
    }

    private static bool IsEngineObject(ITypeSymbol? type, INamedTypeSymbol engineObject)
    {
        // A type parameter has no base chain to climb, so its constraints are tried instead. The
        // recursion covers `where T : U where U : EngineObject`.
        if (type is ITypeParameterSymbol tp)
        {
            foreach (var constraint in tp.ConstraintTypes)
                if (IsEngineObject(constraint, engineObject)) return true;
            return false;
        }
        // Starts at the type itself, so the engine type matches as well as its descendants. An
        // interface has no base type and ends the loop with false.
        for (var t = type; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, engineObject)) return true;
        return false;
    }
}
