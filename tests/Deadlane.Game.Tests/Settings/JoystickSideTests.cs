using Deadlane.Game.Flow.Settings;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Settings;

/// <summary>The on-screen joystick of a shipped level sits on the side the player chose, from the start and at once on a change.</summary>
[Collection("Static state")]
public sealed class JoystickSideTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pad_sits_on_the_chosen_side_and_moves_when_the_setting_changes(bool startOnRight)
    {
        Play.PlayWorld.ResetSharedState();
        using var host = GameHost.Create(new HostSettings
        {
            AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore(), Game = new GameSettingValues { JoystickOnRight = startOnRight },
        });
        Assert.True(host.Runtime.Scenes.LoadNow("Level1"), host.Runtime.Scenes.LastError);
        host.Runtime.Step(GameHost.HeadlessFrame);
        var pad = host.Runtime.Scenes.ActiveScene!.FindByName("JoystickPad")!;
        PixelRect Pad() => host.Ui.ScreenRect(pad);

        // The level places the 220-unit pad 40 units in from the bottom-left corner of the screen above the banner;
        // the right hand's is its mirror image.
        Assert.True(host.Ads.BannerShown);
        float bottom = 720 - Engine.Ads.AdService.BannerHeight;
        var left = new PixelRect(40, bottom - 40 - 220, 220, 220);
        var right = new PixelRect(1280 - 40 - 220, bottom - 40 - 220, 220, 220);
        Assert.Equal(startOnRight ? right : left, Pad());

        host.GameSettingsService.JoystickOnRight = !startOnRight;
        Assert.Equal(startOnRight ? left : right, Pad());

        // Held on its new side, the stick still reads right as right.
        var ui = host.Ui;
        var centre = Pad().Center;
        ui.PointerMove(centre);
        ui.PointerDown();
        host.Runtime.Step(GameHost.HeadlessFrame);
        ui.PointerMove(centre + new System.Numerics.Vector2(110, 0));
        host.Runtime.Step(GameHost.HeadlessFrame);
        Assert.Equal(1f, pad.GetComponent<OnScreenJoystick>()!.Value.X, 3);
        ui.PointerUp();
        host.Runtime.Step(GameHost.HeadlessFrame);
    }
}
