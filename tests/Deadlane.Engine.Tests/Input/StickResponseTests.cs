using System.Numerics;
using Deadlane.Engine.Input;
using static Deadlane.Engine.Tests.Input.InputTestAssets;

namespace Deadlane.Engine.Tests.Input;

/// <summary>The left stick's dead zone and sensitivity, read through a real action.</summary>
public class StickResponseTests
{
    [Theory]
    // The defaults pass the stick through exactly.
    [InlineData(0f, 1f, 0.3f, -0.4f, 0.3f, -0.4f)]
    [InlineData(0f, 1f, 0.02f, 0f, 0.02f, 0f)]
    [InlineData(0f, 1f, 0.70710677f, 0.70710677f, 0.70710677f, 0.70710677f)]
    // Inside the dead zone, and on its edge, the stick reads zero.
    [InlineData(0.2f, 1f, 0.1f, 0f, 0f, 0f)]
    [InlineData(0.2f, 1f, 0.12f, -0.16f, 0f, 0f)]
    [InlineData(0.2f, 1f, 0.2f, 0f, 0f, 0f)]
    // Past it the length is rescaled from zero at the edge, in the same direction.
    [InlineData(0.2f, 1f, 0.6f, 0f, 0.5f, 0f)]
    [InlineData(0.2f, 1f, 0.36f, 0.48f, 0.3f, 0.4f)]
    [InlineData(0.2f, 1f, 0f, -1f, 0f, -1f)]
    // Sensitivity scales the length and never takes it past 1.
    [InlineData(0f, 2f, 0.3f, 0.4f, 0.6f, 0.8f)]
    [InlineData(0f, 2f, 0.48f, 0.64f, 0.6f, 0.8f)]
    [InlineData(0f, 0.5f, 0.6f, 0.8f, 0.3f, 0.4f)]
    [InlineData(0.5f, 4f, 0.75f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0.25f, 0f, 1f, 0f, 0.25f)]
    public void The_action_reads_the_stick_through_the_systems_response(float deadZone, float sensitivity, float x, float y, float ex, float ey)
    {
        var (system, move) = EnabledMove();
        system.Stick.DeadZone = deadZone;
        system.Stick.Sensitivity = sensitivity;
        system.Devices.GamepadLeftStick = new(x, y);
        system.Frame();
        if (deadZone == 0f && sensitivity == 1f) Assert.Equal(new Vector2(x, y), move.Value());
        else AssertNear(new(ex, ey), move.Value());
    }

    [Fact]
    public void Only_the_gamepad_stick_feels_the_response()
    {
        var (system, move) = EnabledMove();
        system.Stick.DeadZone = 0.5f;
        system.Devices.JoystickStick = new(0.3f, 0f);
        system.Frame();
        Assert.Equal(new Vector2(0.3f, 0f), move.Value());
    }

    [Theory]
    [InlineData("DeadZone", -0.01f)]
    [InlineData("DeadZone", 0.95f)]
    [InlineData("DeadZone", float.NaN)]
    [InlineData("Sensitivity", 0.2f)]
    [InlineData("Sensitivity", 4.5f)]
    [InlineData("Sensitivity", float.NaN)]
    public void Out_of_range_values_throw_and_leave_the_response_as_it_was(string property, float value)
    {
        var stick = new StickResponse();
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            if (property == "DeadZone") stick.DeadZone = value;
            else stick.Sensitivity = value;
        });
        Assert.Equal(0f, stick.DeadZone);
        Assert.Equal(1f, stick.Sensitivity);
    }
}
