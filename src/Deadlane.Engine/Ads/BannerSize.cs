namespace Deadlane.Engine.Ads;

/// <summary>The banner sizes the network serves.</summary>
public enum BannerSize { Standard }
