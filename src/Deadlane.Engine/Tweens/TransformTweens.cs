using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Tweens;

// The tweens of a transform. Each reads its start value when it starts playing and writes an absolute value
// every frame, so two tweens on one value end with the one that was advanced last (the one made later).

internal static class TweenMath
{
    // Written out so that 0 gives exactly the start and 1 exactly the end (no rounding left at the target);
    // not clamped, so an ease may overshoot.
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
}

internal sealed class PositionTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3 end;
    private readonly bool local;
    private Vector3 start;

    public PositionTween(Transform transform, Vector3 end, float duration, bool local)
        : base(transform.SceneObject, transform, duration)
    {
        this.transform = transform;
        this.end = end;
        this.local = local;
    }

    protected override string Kind => local ? "local move" : "move";

    protected override void CaptureStart() => start = local ? transform.LocalPosition : transform.Position;

    protected override void Apply(float eased)
    {
        Vector3 value = TweenMath.Lerp(start, end, eased);
        if (local) transform.LocalPosition = value;
        else transform.Position = value;
    }
}

/// <summary>Moves one coordinate and leaves the other two as they are each frame, so other movers keep working.</summary>
internal sealed class AxisPositionTween : Tween
{
    private readonly Transform transform;
    private readonly TweenAxis axis;
    private readonly float end;
    private readonly bool local;
    private float start;

    public AxisPositionTween(Transform transform, TweenAxis axis, float end, float duration, bool local)
        : base(transform.SceneObject, transform, duration)
    {
        if (axis is < TweenAxis.X or > TweenAxis.Z) throw new ArgumentOutOfRangeException(nameof(axis), axis, "unknown axis");
        this.transform = transform;
        this.axis = axis;
        this.end = end;
        this.local = local;
    }

    protected override string Kind => local ? $"local move {axis}" : $"move {axis}";

    protected override void CaptureStart() => start = Get(local ? transform.LocalPosition : transform.Position, axis);

    protected override void Apply(float eased)
    {
        float value = TweenMath.Lerp(start, end, eased);
        if (local) transform.LocalPosition = Set(transform.LocalPosition, axis, value);
        else transform.Position = Set(transform.Position, axis, value);
    }

    private static float Get(Vector3 v, TweenAxis axis) => axis switch { TweenAxis.X => v.X, TweenAxis.Y => v.Y, _ => v.Z };

    private static Vector3 Set(Vector3 v, TweenAxis axis, float value)
    {
        switch (axis)
        {
            case TweenAxis.X: v.X = value; break;
            case TweenAxis.Y: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }
}

/// <summary>Turns to an absolute rotation along the shorter arc (a target more than 180 degrees away goes the other way round).</summary>
internal sealed class RotateToTween : Tween
{
    private readonly Transform transform;
    private readonly Quaternion end;
    private readonly bool local;
    private Quaternion start;

    public RotateToTween(Transform transform, Vector3 eulerDegrees, float duration, TweenSpace space)
        : base(transform.SceneObject, transform, duration)
    {
        this.transform = transform;
        end = MathX.Euler(eulerDegrees);
        local = space == TweenSpace.Local;
    }

    protected override string Kind => local ? "local rotate" : "rotate";

    protected override void CaptureStart() => start = local ? transform.LocalRotation : transform.Rotation;

    protected override void Apply(float eased)
    {
        Quaternion value = eased == 0f ? start : eased == 1f ? end : Quaternion.Slerp(start, end, eased);
        if (local) transform.LocalRotation = value;
        else transform.Rotation = value;
    }
}

/// <summary>
/// Turns by an amount from the start rotation: about the world axes (World) or the object's own axes (Local).
/// The amount is applied as Euler angles scaled by the progress, so a turn of 360 degrees is a full spin.
/// </summary>
internal sealed class RotateByTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3 amount;
    private readonly bool local;
    private Quaternion start;

    public RotateByTween(Transform transform, Vector3 eulerDegrees, float duration, TweenSpace space)
        : base(transform.SceneObject, transform, duration)
    {
        this.transform = transform;
        amount = eulerDegrees;
        local = space == TweenSpace.Local;
    }

    protected override string Kind => local ? "local rotate by" : "rotate by";

    protected override void CaptureStart() => start = local ? transform.LocalRotation : transform.Rotation;

    protected override void Apply(float eased)
    {
        Quaternion turn = MathX.Euler(amount * eased);
        if (local) transform.LocalRotation = start * turn;
        else transform.Rotation = turn * start;
    }
}

internal sealed class ScaleTween : Tween
{
    private readonly Transform transform;
    private readonly Vector3 end;
    private Vector3 start;

    public ScaleTween(Transform transform, Vector3 end, float duration)
        : base(transform.SceneObject, transform, duration)
    {
        this.transform = transform;
        this.end = end;
    }

    protected override string Kind => "scale";

    protected override void CaptureStart() => start = transform.LocalScale;

    protected override void Apply(float eased) => transform.LocalScale = TweenMath.Lerp(start, end, eased);
}

/// <summary>A float driven through a getter and a setter (UI values and anything else with an owner object).</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float> getter;
    private readonly Action<float> setter;
    private readonly float end;
    private float start;

    public FloatTween(SceneObject owner, Func<float> getter, Action<float> setter, float end, float duration, object? target)
        : base(owner, target, duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.end = end;
    }

    protected override string Kind => "float";

    protected override void CaptureStart() => start = getter();

    protected override void Apply(float eased) => setter(TweenMath.Lerp(start, end, eased));
}

/// <summary>A vector driven through a getter and a setter (the UI's rectangle scale, colours as vectors).</summary>
internal sealed class VectorTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 end;
    private Vector3 start;

    public VectorTween(SceneObject owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target)
        : base(owner, target, duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.end = end;
    }

    protected override string Kind => "vector";

    protected override void CaptureStart() => start = getter();

    protected override void Apply(float eased) => setter(TweenMath.Lerp(start, end, eased));
}
