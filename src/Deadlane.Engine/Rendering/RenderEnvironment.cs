using System.Numerics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// A level's ambient light and fog. Contract: when it is activated its values become the render settings
/// (the sun direction and colour stay unless a <see cref="Light"/> gives them); deactivating it leaves them.
/// </summary>
public sealed class RenderEnvironment : Component
{
    public Vector3 AmbientColor { get; set; } = new(0.38f, 0.42f, 0.5f);
    public bool FogEnabled { get; set; } = true;
    public Vector4 FogColor { get; set; } = new(0.62f, 0.7f, 0.78f, 1f);
    public float FogStart { get; set; } = 25f;
    public float FogEnd { get; set; } = 90f;

    protected internal override void OnEnable()
    {
        var world = Runtime.Get<RenderWorld>();
        if (world is null) return;
        var s = world.Settings;
        s.AmbientColor = AmbientColor;
        s.FogEnabled = FogEnabled;
        s.FogColor = FogColor;
        s.FogStart = FogStart;
        s.FogEnd = FogEnd;
    }
}
