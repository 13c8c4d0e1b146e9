using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Flow;
using Deadlane.Game.Tests.Inventory;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Flow;

/// <summary>
/// The menu's version label on the shipped menu: it shows the project's version, and at every UI scale it sits
/// on the screen, above the banner strip and clear of every other thing the menu draws (Continue included, which
/// shows once something is saved).
/// </summary>
[Collection("Static state")]
public class VersionLabelTests
{
    [Theory]
    [InlineData(0.8f)]
    [InlineData(1.0f)]
    [InlineData(1.2f)]
    public void The_menu_shows_the_project_version_clear_of_the_banner_and_the_buttons(float uiScale)
    {
        using var menu = new LevelSession("Menu");
        menu.Host.Settings.UiScale = uiScale;
        // The banner a level loaded stays over the menu when the player comes back to it.
        menu.Host.Ads.Initialize();
        menu.Host.Ads.LoadBanner();
        Assert.True(menu.Host.Ads.BannerShown);
        menu.Step();
        var label = menu.Find("VersionLabel");
        Assert.NotNull(label.GetComponent<VersionLabel>());
        Assert.Equal($"v{ProjectVersion.Number}", label.GetComponent<Text>()!.Value);

        var screen = menu.Host.Ui.ScreenSize;
        var rect = label.GetComponent<UiRect>()!.ScreenRect;
        var banner = menu.Host.Ads.BannerRect(screen);
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= screen.X && rect.Y + rect.Height <= screen.Y,
            $"the label at {rect} leaves the {screen} screen");
        Assert.False(Overlap(rect, banner), $"the label at {rect} is under the banner at {banner}");

        var drawn = new List<Graphic>();
        menu.Find("MenuCanvas").GetComponentsInChildren(drawn, includeInactive: true);
        // The label's own plate lies under it by design; everything else keeps clear.
        var plate = label.Transform.Parent!.SceneObject;
        var others = drawn.Select(g => g.SceneObject).Where(o => o != label && o != plate).Distinct().ToList();
        Assert.Contains(others, o => o.Name == "ContinueButton");
        foreach (var other in others)
        {
            var r = other.GetComponent<UiRect>()!.ScreenRect;
            Assert.False(Overlap(rect, r), $"the label at {rect} overlaps {other.Name} at {r}");
        }
    }

    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
