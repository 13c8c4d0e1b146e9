namespace Deadlane.Engine.Ads;

/// <summary>Where an interstitial is in its life.</summary>
public enum InterstitialState { None, Loading, Ready, Showing }
