using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Combat;

/// <summary>The weapon models on the character. Their set and put-away handlers arrive with the weapons.</summary>
public sealed class PlayerEquipment : Component
{
    /// <summary>A weapon model is out: a push then also removes the pushed enemy.</summary>
    public static bool armed;
}
