using Xunit.Abstractions;
using Xunit.Sdk;

namespace Deadlane.Tests.Shared;

/// <summary>
/// A fact whose name carries its skip reason when it is skipped. `dotnet test` prints a skipped test's name at
/// every verbosity but its reason only at the detailed one, so the reason travels in the name; a test that runs
/// keeps its plain name.
/// </summary>
public sealed class SkippedWithReasonTestCase : XunitTestCase
{
    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public SkippedWithReasonTestCase() { }

    public SkippedWithReasonTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay defaultMethodDisplay, TestMethodDisplayOptions defaultMethodDisplayOptions, ITestMethod testMethod)
        : base(diagnosticMessageSink, defaultMethodDisplay, defaultMethodDisplayOptions, testMethod) { }

    protected override void Initialize()
    {
        base.Initialize();
        if (!string.IsNullOrEmpty(SkipReason)) DisplayName = $"{DisplayName} (skipped: {SkipReason})";
    }
}
