namespace Deadlane.Engine.Rendering;

public enum ParticleKind
{
    /// <summary>A spray of dark red drops that fall.</summary>
    Blood,

    /// <summary>A ball of fire with smoke that rises and spreads after it.</summary>
    Explosion,

    /// <summary>A short bright burst along the object's forward.</summary>
    MuzzleFlash,

    /// <summary>A low puff of dust that spreads and settles.</summary>
    Dust,
}
