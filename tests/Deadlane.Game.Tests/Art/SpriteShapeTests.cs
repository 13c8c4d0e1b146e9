/*
 * Covers the path from a sprite name to its picture at three levels. Some tests ask the asset
 * catalog for a Sprite, some read the Pictures table directly for colours, opacities and traces,
 * and the last ones load whole levels, templates and records, both the shipped ones and misspelt
 * ones written to a temporary folder. Content() builds the catalog for the tests that need no
 * host, with that folder as its root.
 */
using Deadlane.Engine.Assets;
using Deadlane.Engine.Content;
using Deadlane.Engine.Scenes;
using Deadlane.Engine.Storage;
using Deadlane.Game.Art;
using Deadlane.Game.Tests.Headless;
using Deadlane.Hosting;

namespace Deadlane.Game.Tests.Art;

/// <summary>
/// A sprite name is read once, when content first names it, into the picture the desktop backend draws; a name the
/// art has no picture for is a content fault, so a misspelt icon cannot load and silently draw something else.
/// </summary>
public sealed class SpriteShapeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own and files written by one are not seen by another.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("deadlane-pictures-").FullName;

    /// <summary>
    /// Deletion is recursive because the misspelling test creates a levels or data folder inside.
    /// </summary>
    public void Dispose() => Directory.Delete(temp, recursive: true);

    private GameContent Content()
    {
        var content = new GameContent(new ContentRoot(temp), typeof(Deadlane.Game.Core.Item).Assembly);
        // The art has to be registered before a sprite is asked for, since the lookups in these
        // tests go through content.Assets.
        GameArt.Register(content.Assets, content.Templates);
        return content;
    }

    [Theory]
    // The names the shipped levels and templates use keep the shapes they had.
    [InlineData("Button", PictureKind.RoundedRectangle, "RoundedRectangle")]
    [InlineData("Dot", PictureKind.Disc, "Disc")]
    [InlineData("JoystickKnob", PictureKind.Disc, "Disc")]
    [InlineData("JoystickPad", PictureKind.Ring, "Ring")]
    [InlineData("Crosshair", PictureKind.Crosshair, "Crosshair")]
    [InlineData("DotFound", PictureKind.Ringed, "Ringed of Disc")]
    [InlineData("DotLost", PictureKind.Crossed, "Crossed")]
    [InlineData("CrosshairFound", PictureKind.Ringed, "Ringed of Crosshair")]
    [InlineData("CrosshairLost", PictureKind.Crossed, "Crossed of Ring")]
    [InlineData("Coin", PictureKind.Coin, "Coin")]
    [InlineData("Heart", PictureKind.Heart, "Heart")]
    [InlineData("Star", PictureKind.Star, "Star")]
    [InlineData("Fist", PictureKind.Fist, "Fist")]
    [InlineData("Bullet", PictureKind.Bullet, "Bullet")]
    [InlineData("Pistol", PictureKind.Pistol, "Pistol")]
    [InlineData("Knife", PictureKind.Knife, "Knife")]
    // The item icons the data records name, and the inventory's pictures.
    [InlineData("PistolIcon", PictureKind.Pistol, "Pistol")]
    [InlineData("KnifeIcon", PictureKind.Knife, "Knife")]
    [InlineData("GrenadeIcon", PictureKind.Grenade, "Grenade")]
    [InlineData("ShieldIcon", PictureKind.Shield, "Shield")]
    [InlineData("Ammo", PictureKind.Bullet, "Bullet")]
    [InlineData("Padlock", PictureKind.Padlock, "Padlock")]
    [InlineData("GreenSignal", PictureKind.Check, "Check")]
    [InlineData("BlueSignal", PictureKind.Check, "Check")]
    [InlineData("SlotEmpty", PictureKind.Slot, "Slot")]
    [InlineData("SlotPistol", PictureKind.Slot, "Slot of Pistol")]
    [InlineData("SlotKnife", PictureKind.Slot, "Slot of Knife")]
    [InlineData("HeartRateGreen", PictureKind.HeartRate, "HeartRate")]
    [InlineData("HeartRateFlat", PictureKind.HeartRate, "HeartRate")]
    [InlineData("TabButton", PictureKind.Tab, "Tab")]
    public void A_sprite_name_resolves_once_to_its_picture(string name, PictureKind kind, string picture)
    {
        var assets = Content().Assets;

        var sprite = assets.Get<Sprite>(name);

        Assert.False(sprite.IsPlaceholder);
        Assert.Equal(kind, sprite.Picture.Kind);
        // The kind alone cannot tell composed pictures apart: SlotPistol and SlotKnife are both of
        // kind Slot, and only the text, "Slot of Pistol" against "Slot of Knife", shows what is
        // inside.
        Assert.Equal(picture, sprite.Picture.ToString());
        // A second lookup must hand back the very same object, not an equal one.
        Assert.Same(sprite, assets.Get<Sprite>(name));
    }

    /// <summary>
    /// The rows cover a missing letter, a different case and an extra letter, so matching is exact
    /// and case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Hart")]
    [InlineData("heart")]
    [InlineData("PistolIcons")]
    // A name is a picture's whole name, not a word found inside it.
    [InlineData("StartButton")]
    public void A_name_the_art_has_no_picture_for_is_refused(string name)
    {
        var assets = Content().Assets;

        Assert.False(assets.TryGet<Sprite>(name, out _));
        // Get runs after TryGet has failed, so this also shows that a failed try leaves nothing
        // behind for Get to find. The same message text reappears inside the content errors tested
        // at the end of the class.
        Assert.Equal($"no Sprite is named '{name}'", Assert.Throws<KeyNotFoundException>(() => assets.Get<Sprite>(name)).Message);
    }

    [Theory]
    [InlineData("Bullet", 1)]
    [InlineData("Ammo", 3)]
    public void Ammo_is_a_row_of_cartridges_and_a_bullet_is_one(string name, int count) => Assert.Equal(count, Pictures.Find(name)!.Count);

    [Fact]
    public void The_joystick_pad_is_a_see_through_disc_in_a_thin_rim_and_a_ring_is_only_its_rim()
    {
        var pad = Pictures.Find("JoystickPad")!;
        var ring = Pictures.Find("Ring")!;
        Assert.InRange(pad.InsideOpacity, 0.2f, 0.7f);
        Assert.True(pad.Thickness < ring.Thickness, $"the pad's rim ({pad.Thickness}) is not thinner than a ring's ({ring.Thickness})");
        Assert.Equal(0f, ring.InsideOpacity);
    }

    [Fact]
    public void A_slot_shows_the_item_it_takes_faintly_and_the_same_picture_as_the_item_icon()
    {
        Assert.Null(Pictures.Find("SlotEmpty")!.Inside);
        foreach (var (slot, icon) in new[] { ("SlotPistol", "PistolIcon"), ("SlotKnife", "KnifeIcon") })
        {
            var picture = Pictures.Find(slot)!;
            // The slot must hold the icon's own picture object, so the two cannot drift apart when
            // the icon is changed.
            Assert.Same(Pictures.Find(icon), picture.Inside);
            Assert.InRange(picture.InsideOpacity, 0.1f, 0.5f);
        }
    }

    public enum Hue { Green, Yellow, Red }

    [Theory]
    [InlineData("GreenSignal", Hue.Green)]
    [InlineData("HeartRateGreen", Hue.Green)]
    [InlineData("HeartRateYellow", Hue.Yellow)]
    [InlineData("HeartRateRed", Hue.Red)]
    public void A_signal_carries_the_colour_its_name_says(string name, Hue hue)
    {
        var c = Pictures.Find(name)!.Color;
        // Yellow is tested first because it is strong in both red and green. For example (0.9,
        // 0.8) is Yellow, (0.2, 0.8) is Green and (0.9, 0.2) is Red; a green with red above 0.7
        // would be read as Yellow.
        Hue seen = c.X > 0.7f && c.Y > 0.6f ? Hue.Yellow : c.Y > c.X ? Hue.Green : Hue.Red;
        Assert.True(c.Z < 0.5f, $"{name} is bluish: {c}");
        Assert.Equal(hue, seen);
    }

    [Fact]
    public void The_worse_the_heart_rate_the_faster_its_pulse_and_the_flat_line_is_flat()
    {
        // Checks the trace's shape before counting, so each name passed in is also validated: it
        // must run from x 0 to x 1 without going back, though two points may share an x, and stay
        // within -1 to 1 in height.
        int Beats(string name)
        {
            var trace = Pictures.Find(name)!.Trace;
            Assert.True(trace.Length >= 2, $"{name} has {trace.Length} points");
            Assert.Equal(0f, trace[0].X);
            Assert.Equal(1f, trace[^1].X);
            for (int i = 1; i < trace.Length; i++) Assert.True(trace[i].X >= trace[i - 1].X, $"{name} runs back at point {i}");
            Assert.All(trace, p => Assert.InRange(p.Y, -1f, 1f));
            // A beat is one spike above half the height.
            int beats = 0;
            // The comparison is strict on the left and loose on the right, so a flat top counts
            // once: heights 0, 0.9, 0.9, 0 give one beat, at the first 0.9. The end points are
            // skipped because they lack a neighbour on one side.
            for (int i = 1; i < trace.Length - 1; i++)
                if (trace[i].Y > 0.5f && trace[i].Y > trace[i - 1].Y && trace[i].Y >= trace[i + 1].Y) beats++;
            return beats;
        }

        int green = Beats("HeartRateGreen"), yellow = Beats("HeartRateYellow"), red = Beats("HeartRateRed");
        Assert.True(green >= 1 && green < yellow && yellow < red, $"beats: green {green}, yellow {yellow}, red {red}");
        Assert.Equal(0, Beats("HeartRateFlat"));
        // Zero beats would still allow small bumps up to 0.5, so each height is also required to
        // be exactly 0.
        Assert.All(Pictures.Find("HeartRateFlat")!.Trace, p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void Every_kind_of_picture_has_a_name_so_the_picture_sheet_shows_them_all()
    {
        var named = Pictures.All.Select(p => p.Picture.Kind).ToHashSet();
        // A value added to PictureKind without an entry in Pictures.All fails here.
        Assert.All(Enum.GetValues<PictureKind>(), k => Assert.Contains(k, named));
        // Names must be unique, or a lookup by name would be ambiguous.
        Assert.Equal(Pictures.All.Length, Pictures.All.Select(p => p.Name).Distinct().Count());
    }

    [Fact]
    public void Every_sprite_the_shipped_levels_templates_and_records_name_has_a_picture()
    {
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        var content = host.Content;
        // Levels, templates and records are all loaded before the catalog is read, and a sprite
        // name without a picture would already throw during loading.
        foreach (string level in Directory.GetFiles(Path.Combine(HeadlessRun.AssetsFolder, "levels"), "*.json")) content.Levels.Load(level);
        content.Templates.LoadAll();
        content.Data.LoadAll();

        var names = content.Assets.All<Sprite>().Where(s => !s.IsPlaceholder).Select(s => s.Name).ToHashSet();
        Assert.DoesNotContain(content.Assets.All<Sprite>(), s => s.IsPlaceholder);
        // The first argument is the expected subset: names may hold more than these nine but must
        // hold all of them, so the test cannot pass on an empty catalog.
        Assert.Superset(new HashSet<string> { "Button", "Bullet", "Crosshair", "Dot", "Heart", "JoystickPad", "JoystickKnob", "PistolIcon", "ShieldIcon" }, names);
    }

    /// <summary>
    /// The rows show how the faulty place is written: by id for an object without a name, by the
    /// path of names for a nested one such as 'Hud/Aim', and by the field alone for a record, which
    /// has no objects.
    /// </summary>
    [Theory]
    [InlineData("levels/Misspelt.json", """{"objects": [{"id": "life", "components": [{"type": "Image", "Sprite": "Hart"}]}]}""", "object 'life': field 'Image.Sprite' no Sprite is named 'Hart'")]
    [InlineData("levels/Misspelt.json", """{"objects": [{"name": "Hud", "children": [{"name": "Aim", "components": [{"type": "CrosshairController", "cross": "Crosshiar"}]}]}]}""", "object 'Hud/Aim': field 'CrosshairController.cross' no Sprite is named 'Crosshiar'")]
    [InlineData("data/Misspelt.json", """{"type": "Item", "icon": "PistolIcn", "pistol": true}""", "field 'icon' no Sprite is named 'PistolIcn'")]
    public void A_misspelt_sprite_name_is_one_line_naming_the_file_the_object_and_the_field(string relative, string json, string problem)
    {
        string file = Path.Combine(temp, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        var content = Content();

        var e = Assert.Throws<ContentException>(() =>
        {
            // A level is loaded by its full path, but a record is asked for by its file name
            // without folder or extension, so it is found through the content root.
            if (relative.StartsWith("levels/")) content.Levels.Load(file);
            else content.Data.Get("Misspelt");
        });

        // The whole message is compared, so any change to its wording, order or punctuation must
        // be made in the rows above too.
        Assert.Equal($"{file}: {problem}", e.Message);
    }
}
