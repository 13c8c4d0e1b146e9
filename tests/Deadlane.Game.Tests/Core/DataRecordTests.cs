/*
 * Checks how JSON records in a content root's data folder become the game's typed objects. Some
 * tests read the shipped assets and pin the names and flags those must keep; others have Scratch
 * write records into a temp folder that Dispose deletes, to see how flags, sprites and bad fields
 * are treated. The remaining tests need no files: one looks at the defaults of GameDataKeys, the
 * other follows PickOne with a twin random source.
 */
using System.Reflection;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Content;
using Deadlane.Engine.Scenes;
using Deadlane.Engine.Timing;
using Deadlane.Game.Core;

namespace Deadlane.Game.Tests.Core;

public sealed class DataRecordTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("deadlane-records-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>The game's own assets folder, as the program finds it (copied beside the test executable).</summary>
    private static GameContent Shipped() =>
        new(ContentRoot.Locate(null, null, AppContext.BaseDirectory, Directory.GetCurrentDirectory()), typeof(Item).Assembly);

    /// <summary>
    /// Each name serves as both the file name and the key for Get: "Combo" is written to
    /// data/Combo.json. The files are written before the GameContent is built over the temp folder.
    /// </summary>
    private GameContent Scratch(params (string name, string json)[] files)
    {
        string data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        foreach (var (name, json) in files) File.WriteAllText(Path.Combine(data, name + ".json"), json);
        return new GameContent(new ContentRoot(temp), typeof(Item).Assembly);
    }

    /// <summary>
    /// Compared element by element with KeysOf, so the order must follow the field declarations in
    /// GameDataKeys; a renamed, added or moved field fails both key tests.
    /// </summary>
    private static readonly (string field, string value)[] DefaultKeys =
    {
        ("X", "X"), ("Y", "Y"), ("Z", "Z"), ("expCount", "Exp"), ("knife", "UnlockKnife"), ("pistol", "UnlockPistol"),
        ("grenade", "UnlockGrenade"), ("shield", "UnlockShield"), ("ammoCount", "AmmoCount"), ("grCount", "GrenadeCount"),
        ("sceneName", "SceneName"), ("checkPointScene", "CheckPointScene"),
    };

    /// <summary>
    /// GetFields promises no order, so the sort by metadata token restores the order of
    /// declaration. The cast to string makes a public field of another type throw here.
    /// </summary>
    private static (string, string)[] KeysOf(GameDataKeys keys) =>
        typeof(GameDataKeys).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name, (string)f.GetValue(keys)!))
            .ToArray();

    [Fact]
    public void A_new_GameDataKeys_holds_exactly_the_twelve_key_names()
    {
        Assert.Equal(DefaultKeys, KeysOf(new GameDataKeys()));
    }

    [Fact]
    public void The_shipped_GameDataKeys_asset_holds_the_same_names()
    {
        var keys = Shipped().Data.Get<GameDataKeys>("GameDataKeys");
        Assert.Equal(DefaultKeys, KeysOf(keys));
    }

    [Fact]
    public void Every_shipped_record_loads_and_each_item_is_its_one_kind()
    {
        var content = Shipped();
        content.Data.LoadAll();

        var player = content.Data.Get<Player_SFX>("Player_SFX");
        Assert.All(new[] { player.damageCry, player.deathCry, player.kickSound }, c => Assert.False(string.IsNullOrEmpty(c.Name)));
        var ui = content.Data.Get<UI_SFX>("UI_SFX");
        Assert.NotNull(ui.chestSound);
        Assert.NotEmpty(ui.pistolSound);
        var zombie = content.Data.Get<Zombie_SFX>("Zombie_SFX");
        Assert.All(new[] { zombie.attackSounds, zombie.deathSounds, zombie.idleSounds, zombie.barkSounds }, Assert.NotEmpty);
        Assert.Contains(zombie.idleSounds, c => c.Name == "ZombieGroan1");

        foreach (var kind in new[] { "Pistol", "Knife", "Grenade", "Shield" })
        {
            var item = content.Data.Get<Item>(kind + "Item");
            Assert.Equal(kind + "Icon", item.icon.Name);
            // For "Knife" the expected tuple is (false, true, false, false), so a second flag set
            // by mistake fails just as a missing one does.
            Assert.Equal((kind == "Pistol", kind == "Knife", kind == "Grenade", kind == "Shield"), (item.pistol, item.knife, item.grenade, item.shield));
        }
    }

    [Fact]
    public void An_item_with_two_kind_flags_keeps_both()
    {
        var content = Scratch(("Combo", """{"type": "Item", "icon": "ComboIcon", "pistol": true, "grenade": true}"""));

        var item = content.Data.Get<Item>("Combo");

        Assert.Equal((true, false, true, false), (item.pistol, item.knife, item.grenade, item.shield));
        // Scratch wrote no picture, so the name alone yields a sprite, and the record must hold
        // the very instance that Assets returns for it.
        Assert.Same(content.Assets.Get<Sprite>("ComboIcon"), item.icon);
    }

    /// <summary>
    /// Every row breaks one field only, so the field named in the message is certain. An empty list
    /// and an absent one give the same problem, an absent single reference gives "must be set", and
    /// the last row supplies an icon so that only the text in a flag can fail.
    /// </summary>
    [Theory]
    [InlineData("Zombie_SFX", """{"type": "Zombie_SFX", "attackSounds": ["a"], "deathSounds": ["d"], "idleSounds": [], "barkSounds": ["b"]}""", "idleSounds", "must have at least one element")]
    [InlineData("Zombie_SFX", """{"type": "Zombie_SFX", "attackSounds": ["a"], "deathSounds": ["d"], "idleSounds": ["i"]}""", "barkSounds", "must have at least one element")]
    [InlineData("UI_SFX", """{"type": "UI_SFX", "chestSound": "c", "pistolSound": []}""", "pistolSound", "must have at least one element")]
    [InlineData("Player_SFX", """{"type": "Player_SFX", "damageCry": "a", "deathCry": "b"}""", "kickSound", "must be set")]
    [InlineData("Item", """{"type": "Item", "knife": true}""", "icon", "must be set")]
    [InlineData("Item", """{"type": "Item", "icon": "i", "knife": "yes"}""", "knife", "expects true or false")]
    public void An_incomplete_record_is_one_line_naming_the_file_and_the_field(string name, string json, string field, string problem)
    {
        var content = Scratch((name, json));
        string file = Path.Combine(temp, "data", name + ".json");

        var e = Assert.Throws<ContentException>(() => content.Data.Get(name));

        Assert.StartsWith($"{file}: field '{field}' {problem}", e.Message);
    }

    [Fact]
    public void A_sound_is_picked_uniformly_as_element_Range_0_to_length()
    {
        var clips = new[] { new AudioClip("a"), new AudioClip("b"), new AudioClip("c") };
        var random = new RandomSource(42);
        var twin = new RandomSource(42);
        var seen = new HashSet<string>();

        for (int i = 0; i < 200; i++)
        {
            var picked = clips.PickOne(random);
            // Equal seeds keep both sources in step only while PickOne draws exactly one Range(0,
            // 3) per call; an extra draw would shift every later pick.
            Assert.Same(clips[twin.Range(0, clips.Length)], picked);
            seen.Add(picked.Name);
        }

        // All three clips must turn up, which shows that the last index is reachable.
        Assert.Equal(3, seen.Count);
        Assert.Same(clips[0], new[] { clips[0] }.PickOne(random));
    }
}
