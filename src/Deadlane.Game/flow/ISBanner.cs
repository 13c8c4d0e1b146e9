using Deadlane.Engine.Ads;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Game.Flow;

/// <summary>Asks the ad network for a banner of the standard size at the bottom of the screen, once, before its first frame.</summary>
public sealed class ISBanner : Component
{
    protected override void OnStart() => Runtime.Get<AdService>()?.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
}
