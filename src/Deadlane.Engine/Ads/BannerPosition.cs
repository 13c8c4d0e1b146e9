namespace Deadlane.Engine.Ads;

/// <summary>Where a banner stands on the screen.</summary>
public enum BannerPosition { Bottom, Top }
