using NetArchTest.Rules;

namespace Roadsmith.Layers.Tests;

internal static class Rules
{
    /// <summary>Fails with the rule and one line per type that breaks it, naming the reference that does.</summary>
    public static void Hold(TestResult result, string rule)
    {
        Assert.True(result.SelectedTypesForTesting.Any(), $"No type was selected for the rule '{rule}'.");
        if (result.IsSuccessful) return;
        var lines = result.FailingTypes.Select(t => $"  {t.FullName}: {t.Explanation}");
        Assert.Fail($"{rule}; broken by:\n{string.Join("\n", lines)}");
    }
}
