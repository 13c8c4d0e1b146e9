/*
 * Pins the link between sprite names and the pictures drawn for them, from looking a name up to
 * the geometry behind it. The name and misspelling cases go through Content, which sets up game
 * content over a temporary folder with the art registered. The geometry cases take pictures
 * straight from Pictures and examine their shapes, where a Nested shape holds another whole
 * picture. One case loads the shipped levels, templates and records through a game host to see
 * that no name is left without a picture.
 */
using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Assets.Shapes;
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
    private readonly string temp = Directory.CreateTempSubdirectory("deadlane-pictures-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// Builds new content at each call, so sprites resolved by one case are not seen by another. It
    /// reads from the temporary folder, so a case that loads a file has to write it there.
    /// </summary>
    private GameContent Content()
    {
        var content = new GameContent(new ContentRoot(temp), typeof(Deadlane.Game.Core.Item).Assembly);
        GameArt.Register(content.Assets, content.Templates);
        return content;
    }

    /// <summary>
    /// The second argument is the picture's own text: its kind, or its kind and the picture it
    /// holds, as in "Crossed of Ring".
    /// </summary>
    [Theory]
    // The names the shipped levels and templates use keep the shapes they had.
    [InlineData("Button", "RoundedRectangle")]
    [InlineData("Dot", "Disc")]
    [InlineData("JoystickKnob", "Disc")]
    [InlineData("JoystickPad", "Ring")]
    [InlineData("Crosshair", "Crosshair")]
    [InlineData("DotFound", "Ringed of Disc")]
    [InlineData("DotLost", "Crossed")]
    [InlineData("CrosshairFound", "Ringed of Crosshair")]
    [InlineData("CrosshairLost", "Crossed of Ring")]
    [InlineData("Coin", "Coin")]
    [InlineData("Heart", "Heart")]
    [InlineData("Star", "Star")]
    [InlineData("Fist", "Fist")]
    [InlineData("Bullet", "Bullet")]
    [InlineData("Pistol", "Pistol")]
    [InlineData("Knife", "Knife")]
    // The item icons the data records name, and the inventory's pictures.
    [InlineData("PistolIcon", "Pistol")]
    [InlineData("KnifeIcon", "Knife")]
    [InlineData("GrenadeIcon", "Grenade")]
    [InlineData("ShieldIcon", "Shield")]
    [InlineData("Ammo", "Row of Bullet")]
    [InlineData("Padlock", "Padlock")]
    [InlineData("GreenSignal", "Check")]
    [InlineData("BlueSignal", "Check")]
    [InlineData("SlotEmpty", "Slot")]
    [InlineData("SlotPistol", "Slot of Pistol")]
    [InlineData("SlotKnife", "Slot of Knife")]
    [InlineData("HeartRateGreen", "HeartRate")]
    [InlineData("HeartRateFlat", "HeartRate")]
    [InlineData("TabButton", "Tab")]
    [InlineData("SteerAround", "SteerApart")]
    public void A_sprite_name_resolves_once_to_its_picture(string name, string picture)
    {
        var assets = Content().Assets;

        var sprite = assets.Get<Sprite>(name);

        Assert.False(sprite.IsPlaceholder);
        // The sprite must carry the very picture object the registry holds, not an equal one.
        Assert.Same(Pictures.Find(name), sprite.Picture);
        Assert.Equal(picture, sprite.Picture.ToString());
        // A picture said to hold another ("Slot of Pistol") draws that one inside it.
        int of = picture.IndexOf(" of ", StringComparison.Ordinal);
        // Adding 4 steps over the characters of " of ": in "Slot of Pistol" it is found at 4, so
        // the held name starts at 8. Contains is used because a row holds the same picture several
        // times. Without " of " the index is -1 and no nested picture is allowed.
        if (of >= 0) Assert.Contains(sprite.Picture.Shapes.OfType<Nested>(), n => n.Picture.ToString() == picture[(of + 4)..]);
        else Assert.Empty(sprite.Picture.Shapes.OfType<Nested>());
        // Asking again must give the same sprite object, which is what shows the name was resolved
        // once.
        Assert.Same(sprite, assets.Get<Sprite>(name));
    }

    [Theory]
    [InlineData("Hart")]
    [InlineData("heart")]
    [InlineData("PistolIcons")]
    // A name is a picture's whole name, not a word found inside it.
    [InlineData("StartButton")]
    public void A_name_the_art_has_no_picture_for_is_refused(string name)
    {
        var assets = Content().Assets;

        // The two ways of asking fail differently: TryGet answers false, Get throws with the text
        // that content errors repeat. "heart" is refused although "Heart" exists, so case counts.
        Assert.False(assets.TryGet<Sprite>(name, out _));
        Assert.Equal($"no Sprite is named '{name}'", Assert.Throws<KeyNotFoundException>(() => assets.Get<Sprite>(name)).Message);
    }

    [Theory]
    [InlineData("Bullet", 1)]
    [InlineData("Ammo", 3)]
    public void Ammo_is_a_row_of_cartridges_and_a_bullet_is_one(string name, int count)
    {
        var bullet = Pictures.Find("Bullet")!;
        var picture = Pictures.Find(name)!;
        var cartridges = picture.Shapes.OfType<Nested>().ToList();
        // A bullet holds no nested pictures, so counting them would give 0; the picture itself is
        // taken as the one cartridge. For "Ammo" the nested pictures are counted.
        Assert.Equal(count, ReferenceEquals(picture, bullet) ? 1 : cartridges.Count);
        // Each cartridge must be the registered Bullet picture itself, so a change to the bullet
        // shows in the row as well. For "Bullet" the list is empty and there is nothing to
        // compare.
        Assert.All(cartridges, c => Assert.Same(bullet, c.Picture));
        // Side by side, left to right, none overlapping the next.
        for (int i = 1; i < cartridges.Count; i++) Assert.True(cartridges[i - 1].Max.X <= cartridges[i].Min.X, $"cartridge {i} overlaps the one before it");
    }

    [Fact]
    public void The_joystick_pad_is_a_see_through_disc_in_a_thin_rim_and_a_ring_is_only_its_rim()
    {
        var pad = Pictures.Find("JoystickPad")!;
        var ring = Pictures.Find("Ring")!;
        // Single demands exactly one Ring in the picture, and the pattern only names it so that
        // both radii come from one lookup. Radii of 0.9 and 0.8 would give a rim of 0.1.
        float Rim(Picture p) => p.Shapes.OfType<Ring>().Single() is var r ? r.Outer - r.Inner : 0f;
        var face = Assert.Single(pad.Shapes.OfType<Disc>());
        Assert.False(face.Ink.OwnColor);
        // W is the alpha: near 0 the face would vanish, near 1 it would hide what lies behind the
        // pad.
        Assert.InRange(face.Ink.Color.W, 0.2f, 0.7f);
        Assert.True(Rim(pad) < Rim(ring), $"the pad's rim ({Rim(pad)}) is not thinner than a ring's ({Rim(ring)})");
        Assert.Empty(ring.Shapes.OfType<Disc>());
    }

    [Fact]
    public void A_slot_shows_the_item_it_takes_faintly_and_the_same_picture_as_the_item_icon()
    {
        Assert.Empty(Pictures.Find("SlotEmpty")!.Shapes.OfType<Nested>());
        foreach (var (slot, icon) in new[] { ("SlotPistol", "PistolIcon"), ("SlotKnife", "KnifeIcon") })
        {
            var inside = Assert.Single(Pictures.Find(slot)!.Shapes.OfType<Nested>());
            // Sharing one picture object means the slot and the item icon cannot come to differ.
            Assert.Same(Pictures.Find(icon), inside.Picture);
            // Faint but still visible: the item is drawn at between a tenth and half of its full
            // strength.
            Assert.InRange(inside.Opacity, 0.1f, 0.5f);
            // Inside the slot's frame, clear of its rim.
            Assert.True(inside.Min.X > -1f && inside.Min.Y > -1f && inside.Max.X < 1f && inside.Max.Y < 1f, $"{slot}'s item reaches its rim");
        }
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, and C# requires such a type to
    /// be at least as accessible as the method.
    /// </summary>
    public enum Hue { Green, Yellow, Red }

    [Theory]
    [InlineData("GreenSignal", Hue.Green)]
    [InlineData("HeartRateGreen", Hue.Green)]
    [InlineData("HeartRateYellow", Hue.Yellow)]
    [InlineData("HeartRateRed", Hue.Red)]
    public void A_signal_carries_the_colour_its_name_says(string name, Hue hue)
    {
        var c = Pictures.Find(name)!.Color;
        // Yellow is tried first because it is strong in both red and green: (0.9, 0.8, 0.1) would
        // otherwise count as red, its green not being above its red. (0.2, 0.8, 0.3) is green, and
        // whatever remains is red.
        Hue seen = c.X > 0.7f && c.Y > 0.6f ? Hue.Yellow : c.Y > c.X ? Hue.Green : Hue.Red;
        // The sorting below looks only at red and green, so blue needs a limit of its own.
        Assert.True(c.Z < 0.5f, $"{name} is bluish: {c}");
        Assert.Equal(hue, seen);
    }

    /// <summary>
    /// Picture points run from -1 to 1 with y pointing down, so TraceOf shifts and halves x and
    /// flips y: the point (0, -1) becomes (0.5, 1), a peak in the middle.
    /// </summary>
    [Fact]
    public void The_worse_the_heart_rate_the_faster_its_pulse_and_the_flat_line_is_flat()
    {
        // The trace as a monitor shows it: x from 0 (left) to 1 (right), y from -1 (bottom) to 1 (top).
        Vector2[] TraceOf(string name) =>
            Assert.Single(Pictures.Find(name)!.Shapes.OfType<Polyline>()).Points.Select(p => new Vector2((p.X + 1f) * 0.5f, -p.Y)).ToArray();

        // Checks the line before counting on it: it must span the full width, not run backwards
        // and stay within the height, or the number of spikes would say nothing about speed.
        int Beats(string name)
        {
            var trace = TraceOf(name);
            Assert.True(trace.Length >= 2, $"{name} has {trace.Length} points");
            // Exact comparison works here because -1 and 1 map to 0 and 1 without rounding.
            Assert.Equal(0f, trace[0].X);
            Assert.Equal(1f, trace[^1].X);
            for (int i = 1; i < trace.Length; i++) Assert.True(trace[i].X >= trace[i - 1].X, $"{name} runs back at point {i}");
            Assert.All(trace, p => Assert.InRange(p.Y, -1f, 1f));
            // A beat is one spike above half the height.
            int beats = 0;
            // Higher than the point before but only as high as the one after, so a flat top counts
            // once: heights 0, 0.8, 0.8, 0 give one beat, at the first 0.8. The end points are
            // left out, having one neighbour each.
            for (int i = 1; i < trace.Length - 1; i++)
                if (trace[i].Y > 0.5f && trace[i].Y > trace[i - 1].Y && trace[i].Y >= trace[i + 1].Y) beats++;
            return beats;
        }

        int green = Beats("HeartRateGreen"), yellow = Beats("HeartRateYellow"), red = Beats("HeartRateRed");
        Assert.True(green >= 1 && green < yellow && yellow < red, $"beats: green {green}, yellow {yellow}, red {red}");
        Assert.Equal(0, Beats("HeartRateFlat"));
        // Having no beats would also allow small bumps below half height, so each point is checked
        // to lie on the middle line.
        Assert.All(TraceOf("HeartRateFlat"), p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void Every_kind_of_shape_is_in_a_named_picture_so_the_picture_sheet_draws_them_all()
    {
        var used = new HashSet<Type>();
        // Goes down into held pictures, so a shape kind used only inside another picture still
        // counts. It keeps no record of where it has been and relies on no picture containing
        // itself.
        void Walk(Picture p)
        {
            foreach (var shape in p.Shapes)
            {
                used.Add(shape.GetType());
                if (shape is Nested n) Walk(n.Picture);
            }
        }
        foreach (var (_, picture) in Pictures.All) Walk(picture);
        // Finds the concrete shape kinds by reflection, so a new subclass of Shape in that
        // assembly fails this test until a picture in Pictures.All uses it.
        var kinds = typeof(Shape).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Shape)) && !t.IsAbstract).ToList();
        Assert.NotEmpty(kinds);
        Assert.All(kinds, k => Assert.Contains(k, used));
        // Distinct drops repeated names, so the counts differ as soon as two pictures share one.
        Assert.Equal(Pictures.All.Length, Pictures.All.Select(p => p.Name).Distinct().Count());
    }

    [Fact]
    public void Every_sprite_the_shipped_levels_templates_and_records_name_has_a_picture()
    {
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        var content = host.Content;
        // A sprite is resolved when content names it, so everything that can name one is loaded
        // before the list is taken.
        foreach (string level in Directory.GetFiles(Path.Combine(HeadlessRun.AssetsFolder, "levels"), "*.json")) content.Levels.Load(level);
        content.Templates.LoadAll();
        content.Data.LoadAll();

        var names = content.Assets.All<Sprite>().Where(s => !s.IsPlaceholder).Select(s => s.Name).ToHashSet();
        Assert.DoesNotContain(content.Assets.All<Sprite>(), s => s.IsPlaceholder);
        // The first set is the one that must be contained in the second. It guards against a load
        // that resolved next to nothing, which the placeholder check alone would let through.
        Assert.Superset(new HashSet<string> { "Button", "Bullet", "Crosshair", "Dot", "Heart", "JoystickPad", "JoystickKnob", "PistolIcon", "ShieldIcon" }, names);
    }

    /// <summary>
    /// The rows cover the ways a place is reported: an object by its id, a child by the names from
    /// its root joined with slashes, and a data record by its field alone, since it has no object.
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
            // A level is loaded by its path but a record by its name, which is the file name
            // without the extension.
            if (relative.StartsWith("levels/")) content.Levels.Load(file);
            else content.Data.Get("Misspelt");
        });

        Assert.Equal($"{file}: {problem}", e.Message);
    }
}
