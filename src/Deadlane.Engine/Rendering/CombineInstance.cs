using System.Numerics;

namespace Deadlane.Engine.Rendering;

/// <summary>One part of a mesh combine: a mesh and the matrix that carries its vertices (row-vector convention).</summary>
public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform);
