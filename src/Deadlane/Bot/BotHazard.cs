using Deadlane.Engine.SceneModel;

namespace Deadlane.Bot;

/// <summary>Something on the road to keep clear of, as seen from above: its x and z extent, while its object stands.</summary>
public readonly record struct BotHazard(SceneObject Object, float MinX, float MaxX, float MinZ, float MaxZ, bool IsMine);
