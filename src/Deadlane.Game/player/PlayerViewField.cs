using System.Numerics;
using Deadlane.Engine.Input;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Player;

/// <summary>
/// Tilts the camera with the stick's vertical axis, a fixed step per frame clamped to ±10 degrees, and eases it
/// back to its starting rotation while the stick rests. The horizontal axis belongs to the movement.
/// </summary>
public sealed class PlayerViewField : Component
{
    public static PlayerInput inputs = null!;

    public SceneObject? cam;
    public float speedMultiplier = 2f;
    public float pitch;
    public Vector2 movement;
    public Quaternion startAngle = Quaternion.Identity;

    protected override void OnCreate()
    {
        inputs = new PlayerInput(Runtime.Get<InputSystem>());
        startAngle = Transform.Rotation;
    }

    protected override void OnEnable() => inputs.Enable();
    protected override void OnDisable() => inputs.Disable();

    protected override void OnUpdate()
    {
        if (cam is null) return;
        float t = Time.DeltaTime;
        movement = inputs.Player.Move.ReadValue<Vector2>();
        if (movement.LengthSquared() < 9.9999994e-11f)
        {
            pitch = 0f;
            cam.Transform.LocalRotation = MathX.Nlerp(cam.Transform.LocalRotation, startAngle, MathF.Min(5f * t, 1f));
        }
        else
        {
            pitch = Math.Clamp(pitch - movement.Y * speedMultiplier, -10f, 10f);
            cam.Transform.LocalRotation = MathX.Euler(pitch, 0f, 0f);
        }
    }
}
