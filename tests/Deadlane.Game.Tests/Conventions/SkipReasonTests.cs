using System.Reflection;
using Deadlane.Tests.Shared;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Deadlane.Game.Tests.Conventions;

/// <summary>A skipped fact says why in its name, which the runner prints at every verbosity; one that runs keeps its name.</summary>
public class SkipReasonTests
{
    // Abstract, so the runner never discovers these as tests of their own.
    public abstract class Samples
    {
        [Fact(Skip = "no moon tonight")]
        public void Looks_at_the_moon() { }

        [Fact]
        public void Looks_at_the_lane() { }
    }

    [Theory]
    [InlineData(nameof(Samples.Looks_at_the_moon), "Looks_at_the_moon (skipped: no moon tonight)", "no moon tonight")]
    [InlineData(nameof(Samples.Looks_at_the_lane), "Looks_at_the_lane", null)]
    public void A_skipped_fact_carries_its_reason_in_its_name_and_a_running_one_keeps_its_own(string method, string name, string? reason)
    {
        var assembly = new TestAssembly(Reflector.Wrap(typeof(Samples).Assembly));
        var testClass = new TestClass(new TestCollection(assembly, null, "samples"), Reflector.Wrap(typeof(Samples)));
        var testMethod = new TestMethod(testClass, Reflector.Wrap(typeof(Samples).GetMethod(method, BindingFlags.Public | BindingFlags.Instance)!));

        var testCase = new SkippedWithReasonTestCase(new NullMessageSink(), TestMethodDisplay.Method, TestMethodDisplayOptions.None, testMethod);

        Assert.Equal(name, testCase.DisplayName);
        Assert.Equal(reason, testCase.SkipReason);
    }
}
