namespace Deadlane.Engine.Ads;

/// <summary>How the simulated ad network fills an interstitial.</summary>
public enum AdFill
{
    /// <summary>Ready as soon as it is loaded.</summary>
    Ready,
    /// <summary>Ready a number of real seconds after the game first asks whether it is.</summary>
    After,
    /// <summary>Nothing to show: no interstitial is ever ready and no banner appears.</summary>
    Never,
    /// <summary>Ready at once, but showing it fails.</summary>
    Fail,
}
