/*
 * Runs a small world with one component that throws at a chosen point beside one that does not,
 * then checks the error log, the faulty component's state and both update counts. The static
 * Faulty.Where selects the point of failure. That field and the log sinks are shared by the whole
 * process, so the test sets them up before the world exists and puts them back in a finally block.
 */
using System.Collections;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tests.Support;

namespace Deadlane.Engine.Tests.Core;

/// <summary>A component whose own code throws is logged once, switched off, and the run goes on, whatever hook threw.</summary>
[Collection("Static state")]
public class ComponentFaultTests
{
    public sealed class Faulty : Component
    {
        /// <summary>
        /// Static because the choice must be made before AddComponent, when there is no instance
        /// yet to set it on.
        /// </summary>
        public static string Where = "";
        public int Updates;

        private void Fail(string hook)
        {
            // The message has two lines so that the check for a single log line has something to
            // prove.
            if (Where == hook) throw new InvalidOperationException($"broken in {hook}\nsecond line");
        }

        protected internal override void OnCreate() => Fail("OnCreate");
        protected internal override void OnEnable() => Fail("OnEnable");
        protected internal override void OnStart()
        {
            Fail("OnStart");
            // These two cases start here but throw later, outside the hook, so the log must name
            // the routine or the delayed call and not OnStart.
            if (Where == "a routine") StartRoutine(Broken());
            if (Where == "its delayed call Late") Invoke(nameof(Late), 0.1f);
        }

        protected internal override void OnUpdate()
        {
            Updates++;
            Fail("OnUpdate");
        }

        protected internal override void OnFixedStep() => Fail("OnFixedStep");

        public void Late() => throw new InvalidOperationException("late");

        private IEnumerator Broken()
        {
            // Waits once, so the exception comes when the routine is resumed.
            yield return null;
            throw new InvalidOperationException("routine");
        }
    }

    public sealed class Healthy : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    /// <summary>
    /// Each string is used twice: as the value of Where and as the words the log must have after
    /// "failed in".
    /// </summary>
    [Theory]
    [InlineData("OnCreate")]
    [InlineData("OnEnable")]
    [InlineData("OnStart")]
    [InlineData("OnUpdate")]
    [InlineData("OnFixedStep")]
    [InlineData("a routine")]
    [InlineData("its delayed call Late")]
    public void A_fault_in_any_hook_is_logged_once_with_the_path_and_switches_only_that_component_off(string hook)
    {
        var errors = new List<string>();
        Action<LogLevel, string> sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        DebugLog.AddSink(sink);
        Faulty.Where = hook;
        try
        {
            var world = new TestWorld("Street");
            var parent = world.Add("Crate");
            var child = new SceneObject("Lid");
            child.Transform.SetParent(parent.Transform, keepWorld: false);
            var faulty = child.AddComponent<Faulty>();
            var healthy = world.Add("Lamp", typeof(Healthy)).GetComponent<Healthy>()!;
            world.Start();
            world.Step(30);

            var line = Assert.Single(errors);
            Assert.StartsWith("Street/Crate/Lid: Faulty failed in " + hook, line);
            // Late and the routine throw texts of their own, which are mapped to "broken" so that
            // one check serves all rows.
            Assert.Contains("broken", line.Replace("late", "broken").Replace("routine", "broken"));
            Assert.DoesNotContain("\n", line);
            Assert.DoesNotContain(" at ", line);   // no stack trace
            Assert.True(faulty.Faulted);
            Assert.False(faulty.Enabled);
            // OnUpdate counts before it throws, and the delayed call waits 0.1 seconds, so a few
            // updates are allowed. The limit of 6 is still far below the 30 steps run.
            Assert.True(faulty.Updates <= 6, $"the faulty component ran on: {faulty.Updates} updates");
            Assert.InRange(healthy.Updates, 29, 31);   // the rest of the run goes on
        }
        finally
        {
            Faulty.Where = "";
            DebugLog.RemoveSink(sink);
        }
    }
}
