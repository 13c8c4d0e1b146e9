using System.Reflection;
using Xunit.Sdk;

namespace Deadlane.Tests.Shared;

/// <summary>
/// The conventions of the test assembly this file is compiled into (it is linked into each). A fact attribute of
/// our own exists to skip where a machine lacks something, so it is discovered by <see cref="SkipReasonDiscoverer"/>
/// and its skip says why beside the test's name; one that named another assembly would lose its tests without a word.
/// </summary>
public class TestConventionTests
{
    private static readonly Assembly Tests = typeof(TestConventionTests).Assembly;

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
