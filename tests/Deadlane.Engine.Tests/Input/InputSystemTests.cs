/*
 * Checks how an InputSystem is tied to a GameRuntime and what happens inside its input stage.
 * Install registers a system with a runtime, and an action parsed without a system looks for the
 * current runtime's one when it is enabled. In a stage the backend is polled first, then enabled
 * actions update and raise their callbacks. The current runtime and the DebugLog sinks are shared
 * by the whole process, so tests that change them restore them in a finally block.
 */
using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;
using static Deadlane.Engine.Tests.Input.InputTestAssets;

namespace Deadlane.Engine.Tests.Input;

/// <summary>
/// xUnit runs the tests of one collection one after another. In parallel, another test could make a
/// runtime current while these expect none.
/// </summary>
[Collection("Static state")]
public class InputSystemTests
{
    /// <summary>
    /// Logs each poll in Calls and then runs Write, which a test can swap between steps to script
    /// the input of the next frame.
    /// </summary>
    private sealed class ScriptedBackend : IInputBackend
    {
        public readonly List<string> Calls = new();
        public Action<InputDeviceState>? Write;

        public void Poll(InputDeviceState state)
        {
            Calls.Add("poll");
            Write?.Invoke(state);
        }
    }

    [Fact]
    public void Actions_of_an_asset_without_a_system_attach_to_the_current_runtimes_system_when_enabled()
    {
        var first = InputSystem.Install(new GameRuntime(seed: 1));
        var secondRuntime = new GameRuntime(seed: 2);
        var second = InputSystem.Install(secondRuntime);
        Assert.Null(InputSystem.Current); // making a runtime or a system makes nothing current
        secondRuntime.MakeCurrent();
        try
        {
            Assert.Same(second, InputSystem.Current);

            // No system is passed, so the choice is made in Enable and falls on second, the
            // current one.
            var move = InputActionAsset.FromJson(Asset(), SourceFile).FindAction("Move")!;
            move.Enable();
            Assert.Equal(1, second.EnabledActionCount);
            Assert.Equal(0, first.EnabledActionCount);

            // Holding W on the other system, even with a frame run there, must not reach the
            // action; S on second does.
            first.Devices.Hold("W");
            first.Frame();
            Assert.Equal(Vector2.Zero, move.Value());
            second.Devices.Hold("S");
            second.Frame();
            Assert.Equal(new Vector2(0f, -1f), move.Value());
            move.Disable();
        }
        finally
        {
            // Runs even when an assertion fails, because a runtime left current would break other
            // tests that expect InputSystem.Current to be null.
            secondRuntime.ClearCurrent();
        }
        Assert.Null(InputSystem.Current);
    }

    [Fact]
    public void With_no_current_runtime_an_enabled_action_reads_zero()
    {
        var other = InputSystem.Install(new GameRuntime(seed: 1));
        Assert.Null(InputSystem.Current);
        var move = InputActionAsset.FromJson(Asset(), SourceFile).FindAction("Move")!;
        move.Enable();
        // Enabling succeeds with no system to attach to: the action counts as enabled, but no
        // system updates it, so it stays at zero.
        Assert.True(move.Enabled);
        other.Devices.Hold("W");
        other.Frame();
        Assert.Equal(Vector2.Zero, move.Value());
        Assert.Equal(0, other.EnabledActionCount);
        move.Disable();
    }

    [Fact]
    public void An_installed_system_polls_its_backend_in_the_input_stage_before_actions_update()
    {
        var runtime = new GameRuntime(seed: 1);
        var backend = new ScriptedBackend();
        var system = InputSystem.Install(runtime, backend);
        Assert.Same(system, runtime.Get<InputSystem>());
        Assert.Contains(system, runtime.InputSystems);

        var move = InputActionAsset.FromJson(Asset(), SourceFile, system).FindAction("Move")!;
        move.Enable();
        // The callback writes to the same list as Poll, which makes the order of the two visible.
        move.Performed += c => backend.Calls.Add($"performed {c.ReadValue<Vector2>()}");
        // Space feeds no binding of Move, so the first step adds only "poll". The stick written in
        // the second step is picked up in that same step, which proves that polling comes before
        // the update.
        backend.Write = s => s.SetKey(Key.Space, true);
        runtime.Step(1f / 60f);
        backend.Write = s => s.GamepadLeftStick = new(0f, 1f);
        runtime.Step(1f / 60f);

        Assert.Equal(new[] { "poll", "poll", $"performed {new Vector2(0f, 1f)}" }, backend.Calls);
        Assert.True(system.Devices.IsDown(Key.Space));
        Assert.False(system.Devices.WasPressedThisFrame(Key.Space)); // pressed in the first frame, held in the second
        move.Disable();
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_stage_goes_on()
    {
        var errors = new List<string>();
        // Other log levels are ignored, so the single expected entry is the error alone.
        void Sink(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        DebugLog.AddSink(Sink);
        bool echo = DebugLog.EchoToStandardError;
        DebugLog.EchoToStandardError = false;
        try
        {
            var system = new InputSystem();
            var a = InputActionAsset.FromJson(Asset(), SourceFile, system).FindAction("Move")!;
            var b = InputActionAsset.FromJson(Asset(), SourceFile, system).FindAction("Move")!;
            // The exception is thrown while a is being updated. The action must still get its
            // value, and b must still raise Performed in the same frame.
            a.Started += _ => throw new InvalidOperationException("boom");
            int bPerformed = 0;
            b.Performed += _ => bPerformed++;
            a.Enable();
            b.Enable();
            system.Devices.Hold("D");
            system.Frame();

            Assert.Equal(Vector2.UnitX, a.Value());
            Assert.Equal(1, bPerformed);
            // One error is logged for the failed callback, naming both the action and the
            // exception's message.
            var line = Assert.Single(errors);
            Assert.Contains("Player/Move", line);
            Assert.Contains("boom", line);
            a.Disable();
            b.Disable();
        }
        finally
        {
            // The sink and the echo setting are process-wide, so both go back to what they were.
            DebugLog.RemoveSink(Sink);
            DebugLog.EchoToStandardError = echo;
        }
    }
}
