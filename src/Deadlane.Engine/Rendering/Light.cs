using System.Numerics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// The sun: it shines along its object's forward (+Z) with <see cref="Color"/> times <see cref="Intensity"/>.
/// Contract: while active it overrides the sun of the render settings; of several, the one activated last shines.
/// </summary>
[OnePerObject]
public sealed class Light : Component
{
    internal long ActivationOrder;

    public Vector3 Color { get; set; } = new(1f, 0.95f, 0.85f);
    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => MathX.Normalized(Transform.Forward);

    protected internal override void OnEnable() => Runtime.Get<RenderWorld>()?.Add(this);
    protected internal override void OnDisable() => Runtime.Get<RenderWorld>()?.Remove(this);
}
