namespace Deadlane.Engine.Input;

/// <summary>Writes what the devices report into the device state, once per frame (headless script, desktop window).</summary>
public interface IInputBackend
{
    void Poll(InputDeviceState state);
}
