using System.Reflection;
using Xunit.Sdk;

[assembly: Deadlane.Tests.Shared.MessageLinesChecked]

namespace Deadlane.Tests.Shared;

/// <summary>
/// On every test of the assembly: after it, any warning or error line made since the last test ended that is not one
/// line or quotes a value longer than the limit fails it (see <see cref="MessageLines"/>). Tests run side by side,
/// so the line may be another test's; the failure quotes the line itself.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class MessageLinesCheckedAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => MessageLines.Watch();

    public override void After(MethodInfo methodUnderTest)
    {
        var faults = MessageLines.TakeFaults();
        if (faults.Count > 0)
            throw new XunitException($"{faults.Count} warning or error lines broke the one-line form:\n" + string.Join('\n', faults));
    }
}
