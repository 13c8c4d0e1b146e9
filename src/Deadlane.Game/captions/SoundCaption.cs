namespace Deadlane.Game.Captions;

/// <summary>The sounds that tell the player something, each shown as a caption when captions are on.</summary>
public enum SoundCaption
{
    /// <summary>A zombie's idle groan: one is within hearing.</summary>
    Groan,
    /// <summary>A zombie's death cry.</summary>
    Cry,
    /// <summary>A dog's bark.</summary>
    Bark,
    /// <summary>A zombie's bite on the character.</summary>
    ZombieBite,
    /// <summary>A dog's bite on the character.</summary>
    DogBite,
    /// <summary>A mine going off.</summary>
    MineBlast,
    /// <summary>A grenade going off.</summary>
    GrenadeBlast,
    /// <summary>A supply case the character ran into, opened for what it carries.</summary>
    SupplyCase,
}
