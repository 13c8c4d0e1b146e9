using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Enemies;

/// <summary>Marks the point of a zombie that weapons aim at; it has no behaviour of its own.</summary>
public sealed class ZombieAim : Component { }
