using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace EmberHollow.Analyzers;

/// <summary>
/// A panel is shown and hidden by its owner only (the navigator, the top layer): calling SetActive on a field or
/// property marked as holding a panel, from any other type, fails the build. Otherwise a pop-up shown behind the
/// navigator's back would sit outside its stack and the back key.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class PanelVisibilityAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "EH0001";
    public const string PanelAttribute = "EmberHollow.Engine.PanelAttribute";
    public const string OwnerAttribute = "EmberHollow.Engine.PanelOwnerAttribute";
    private const string SceneObject = "EmberHollow.Engine.SceneObject";

    private static readonly DiagnosticDescriptor Rule = new(
        Id,
        "A panel is shown and hidden through its owner",
        "'{0}' holds a panel: show or hide it through its owner (Navigator.ShowPanel/HidePanel, TopLayer), not with SetActive",
        "Design",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Panels live in the navigator's stack and top-layer overlays in the top layer's order; only their owner changes whether they show.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSyntaxNodeAction(Check, SyntaxKind.InvocationExpression);
    }

    private static void Check(SyntaxNodeAnalysisContext context)
    {
        var invocation = (InvocationExpressionSyntax)context.Node;
        ExpressionSyntax? receiver = invocation.Expression switch
        {
            MemberAccessExpressionSyntax { Name.Identifier.Text: "SetActive" } access => access.Expression,
            MemberBindingExpressionSyntax { Name.Identifier.Text: "SetActive" } => (invocation.Parent as ConditionalAccessExpressionSyntax)?.Expression
                ?? FindConditionalReceiver(invocation),
            _ => null,
        };
        if (receiver == null) return;
        if (context.SemanticModel.GetSymbolInfo(invocation, context.CancellationToken).Symbol is not IMethodSymbol method
            || method.ContainingType.ToDisplayString() != SceneObject) return;

        var held = context.SemanticModel.GetSymbolInfo(receiver, context.CancellationToken).Symbol;
        if (held is not (IFieldSymbol or IPropertySymbol) || !HasAttribute(held, PanelAttribute)) return;

        for (var type = context.ContainingSymbol?.ContainingType; type != null; type = type.ContainingType)
            if (HasAttribute(type, OwnerAttribute)) return;

        context.ReportDiagnostic(Diagnostic.Create(Rule, invocation.GetLocation(), held.Name));
    }

    // `a?.b.SetActive(x)`: the member binding's receiver is the nearest conditional access above it.
    private static ExpressionSyntax? FindConditionalReceiver(SyntaxNode node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n is ConditionalAccessExpressionSyntax conditional) return conditional.Expression;
        return null;
    }

    private static bool HasAttribute(ISymbol symbol, string attribute)
    {
        foreach (var a in symbol.GetAttributes())
            if (a.AttributeClass?.ToDisplayString() == attribute) return true;
        // A record's positional property carries the attribute given with `property:` on its parameter.
        if (symbol is IPropertySymbol property && property.ContainingType.IsRecord)
        {
            foreach (var ctor in property.ContainingType.InstanceConstructors)
                foreach (var p in ctor.Parameters)
                    if (p.Name == property.Name)
                        foreach (var a in p.GetAttributes())
                            if (a.AttributeClass?.ToDisplayString() == attribute) return true;
        }
        return false;
    }
}
