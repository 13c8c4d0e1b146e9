using System.Reflection;
using System.Text.RegularExpressions;
using Xunit.Sdk;

namespace Deadlane.Tests.Shared;

/// <summary>
/// The conventions of the test assembly this file is compiled into (it is linked into each). A test's name is a
/// sentence with underscores between its words, the first capitalised (<c>A_bite_takes_one_point</c>); words that
/// name something of the game or the engine keep its spelling (<c>calls_StopBite_once</c>). A fact attribute of
/// our own exists to skip where a machine lacks something, so it is discovered by <see cref="SkipReasonDiscoverer"/>
/// and its skip says why beside the test's name; one that named another assembly would lose its tests without a word.
/// </summary>
public class TestConventionTests
{
    private static readonly Assembly Tests = typeof(TestConventionTests).Assembly;
    private static readonly Regex Sentence = new("^[A-Z][A-Za-z0-9]*(_[A-Za-z0-9]+)+$");

    [Theory]
    [InlineData("A_bite_takes_one_point", true)]
    [InlineData("End_of_the_zombie_bite_calls_StopBite_once", true)]
    [InlineData("Quitting_in_Level2_then_continue", true)]
    [InlineData("ABiteTakesOnePoint", false)]
    [InlineData("a_bite_takes_one_point", false)]
    [InlineData("A_bite__takes_one_point", false)]
    [InlineData("A_bite_takes_one_point_", false)]
    [InlineData("Bites", false)]
    public void A_test_name_is_a_sentence_with_underscores_and_a_capital_first_word(string name, bool sentence)
    {
        Assert.Equal(sentence, Sentence.IsMatch(name));
    }

    [Fact]
    public void Every_test_of_this_assembly_is_named_as_a_sentence_with_underscores()
    {
        var tests = Tests.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttributes<FactAttribute>(inherit: true).Any())
            .ToList();
        Assert.Contains(tests, m => m.Name == nameof(Every_test_of_this_assembly_is_named_as_a_sentence_with_underscores));
        var wrong = tests.Where(m => !Sentence.IsMatch(m.Name)).Select(m => $"{m.DeclaringType!.FullName}.{m.Name}").ToList();
        Assert.True(wrong.Count == 0, $"{wrong.Count} tests not named as a sentence with underscores (A_bite_takes_one_point):\n" + string.Join('\n', wrong));
    }

    [Fact]
    public void Every_fact_attribute_of_our_own_is_discovered_with_its_skip_reason_in_the_name()
    {
        var wrong = new List<string>();
        foreach (var type in Tests.GetTypes().Where(t => typeof(FactAttribute).IsAssignableFrom(t)))
        {
            var discoverer = type.GetCustomAttributesData().SingleOrDefault(a => a.AttributeType == typeof(XunitTestCaseDiscovererAttribute));
            var names = discoverer?.ConstructorArguments.Select(a => a.Value as string).ToArray();
            if (names is null || names[0] != typeof(SkipReasonDiscoverer).FullName || names[1] != Tests.GetName().Name)
                wrong.Add($"{type.FullName}: {(names is null ? "no discoverer of its own" : string.Join(", ", names))}");
        }
        Assert.True(wrong.Count == 0, $"fact attributes not discovered by {typeof(SkipReasonDiscoverer).FullName} of {Tests.GetName().Name}:\n" + string.Join('\n', wrong));
    }
}
