using System.Collections;
using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.World;

/// <summary>
/// Shows the security camera's view on request: the view switches on, glides to (0, 0, 30) in its parent's
/// space at 5 units a second, switches off, and a second later goes back to where it started.
/// </summary>
public sealed class SecurityCamera : Component
{
    public static readonly Vector3 GlideTarget = new(0f, 0f, 30f);

    public SceneObject? cam;
    private readonly WaitForSeconds afterGlide = new(1f);

    protected override void OnEnable() => CamSignal.useCam += UseSecurityCamera;
    protected override void OnDisable() => CamSignal.useCam -= UseSecurityCamera;

    private void UseSecurityCamera() => StartRoutine(SecurityCam());

    private IEnumerator SecurityCam()
    {
        if (cam is null) yield break;
        bool active = true;
        Vector3 startPos = cam.Transform.LocalPosition;
        cam.SetActive(true);
        while (active)
        {
            cam.Transform.LocalPosition = MathX.MoveTowards(cam.Transform.LocalPosition, GlideTarget, 5f * Time.DeltaTime);
            if (MathX.ApproximatelyEqual(cam.Transform.LocalPosition, GlideTarget)) active = false;
            yield return null;
        }
        cam.SetActive(false);
        yield return afterGlide;
        cam.Transform.LocalPosition = startPos;
    }
}
