using Xunit.Abstractions;
using Xunit.Sdk;

namespace Deadlane.Tests.Shared;

/// <summary>
/// Discovers the facts that a machine may have to skip (no display, no sound device, no small disk) as
/// <see cref="SkippedWithReasonTestCase"/>s, so that a skipped one says why beside its name. A fact attribute
/// names it with <c>[XunitTestCaseDiscoverer("Deadlane.Tests.Shared.SkipReasonDiscoverer", "its test assembly")]</c>.
/// </summary>
public sealed class SkipReasonDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        new SkippedWithReasonTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);
}
