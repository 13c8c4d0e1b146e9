using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.Rendering;

/// <summary>
/// A flat mark in the world: a rectangle of <see cref="Size"/> in its object's local X-Y plane, facing -Z
/// (lay the object down with a pitch of 90 to put it on the ground), coloured by its material.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static readonly Mesh quad = BuildQuad();

    public Sprite? Sprite { get; set; }

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public override Mesh? DrawnMesh => quad;

    public override Matrix4x4 ComputeWorldMatrix() => Matrix4x4.CreateScale(Size.X, Size.Y, 1f) * Transform.LocalToWorld;

    private static Mesh BuildQuad()
    {
        // A plane faces +Y; pitching it by -90 degrees turns its face toward -Z.
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationX(-MathF.PI / 2f) };
        return b.Plane(Vector3.Zero, Vector2.One).ToMesh("SpriteQuad");
    }
}
