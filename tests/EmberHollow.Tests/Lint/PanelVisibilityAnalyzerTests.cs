/*
 * Checks that a SetActive call made directly on a [Panel] member is reported when it sits outside
 * the [PanelOwner] class. Each row supplies one method, which the test splices into a fixed
 * snippet; Analyze compiles that in memory, runs the analyzer and returns its diagnostics to be
 * counted by id. The rows with 0 mark the limits: a panel first copied into a local, or shown
 * through its owner's Show, is not reported.
 */
using System.Collections.Immutable;
using EmberHollow.Analyzers;
using EmberHollow.Engine;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace EmberHollow.Tests.Lint;

public class PanelVisibilityAnalyzerTests
{
    /// <summary>
    /// Outsider's brace stays open because the test appends the member and the closing brace.
    /// Owner.Show toggles a panel too, so the exact counts also prove that the owner's own call is
    /// not reported.
    /// </summary>
    private const string Declarations = """
        using EmberHollow.Engine;
        public sealed record Parts([property: Panel] SceneObject Panel, SceneObject Other);
        [PanelOwner] public sealed class Owner { [Panel] public SceneObject? Held; public void Show() => Held?.SetActive(true); }
        public sealed class Outsider
        {
            [Panel] public SceneObject? popUp;
            public SceneObject? plain;
            public Parts parts = null!;
            public Owner owner = null!;
        """;

    // What a member of Outsider does, and how many panels it shows or hides without their owner.
    [Theory]
    [InlineData("public void M() => popUp!.SetActive(true);", 1)]
    [InlineData("public void M() => popUp?.SetActive(false);", 1)]
    [InlineData("public void M() => parts.Panel.SetActive(true);", 1)]
    [InlineData("public void M() => owner.Held?.SetActive(true);", 1)]
    [InlineData("public void M() { plain?.SetActive(true); parts.Other.SetActive(false); }", 0)]
    [InlineData("public void M() { var local = popUp!; local.SetActive(true); owner.Show(); }", 0)]
    public void SetActive_on_a_panel_fails_outside_its_owner(string member, int expected)
    {
        var source = Declarations + "    " + member + "\n}\n";
        var diagnostics = Analyze(source);
        Assert.Equal(expected, diagnostics.Count(d => d.Id == PanelVisibilityAnalyzer.Id));
    }

    private static ImmutableArray<Diagnostic> Analyze(string source)
    {
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(SceneObject).Assembly.Location));
        var compilation = CSharpCompilation.Create("Snippet", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // A snippet with compile errors could leave its calls unresolved, and a row expecting 0
        // would then pass without testing anything.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, "the snippet does not compile: " + string.Join("; ", errors));
        return compilation.WithAnalyzers([new PanelVisibilityAnalyzer()]).GetAnalyzerDiagnosticsAsync().Result;
    }
}
