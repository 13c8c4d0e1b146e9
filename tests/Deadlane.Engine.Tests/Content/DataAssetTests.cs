/*
 * Checks how data assets are read from JSON files, shared between levels and rejected when broken.
 * Each test writes files into its own content folder, then asks for an asset directly or loads a
 * level that refers to one. An asset is loaded on first use and the same instance is handed out
 * from then on. Faults surface as a ContentException whose message starts with the path of the
 * file at fault, followed by the field where there is one.
 */
using Deadlane.Engine.Assets;
using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Tests.Content;

public sealed class DataAssetTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_data_asset_is_read_once_and_shared_by_every_holder_in_every_level()
    {
        // This asset mixes the two kinds of link: clips are given by plain name, another data
        // asset by an object with an "asset" key.
        folder.Data("Voices", """{"type": "SoundSet", "name": "Voices", "clips": ["Groan1", "Groan2"], "extra": "Bark", "numbers": {"asset": "Counts"}}""");
        string counts = folder.Data("Counts", """{"type": "Numbers", "count": 3, "title": "three", "spawn": null}""");
        string level = """
            {"objects": [{"components": [{"type": "Holder", "sounds": {"asset": "Voices"}, "anyAsset": {"asset": "Counts"}}]},
                         {"components": [{"type": "Holder", "moreSounds": [{"asset": "Voices"}, {"asset": "Voices"}]}]}]}
            """;
        // The first load reads Voices and, through it, Counts. With the Counts file then deleted,
        // the second level can load only if the instance is kept.
        var first = folder.Content.Levels.Load(folder.Level("A", level));
        File.Delete(counts); // a second level must not read the file again
        var second = folder.Content.Levels.Load(folder.Level("B", level));

        var voices = folder.Content.Data.Get<SoundSet>("Voices");
        Assert.Equal("Voices", voices.Name);
        Assert.Equal(new[] { "Groan1", "Groan2" }, voices.clips.Select(c => c.Name));
        // The catalog and the asset must give the same clip object, so the name is resolved
        // through the catalog and not turned into a private clip.
        Assert.Same(folder.Content.Assets.Get<AudioClip>("Bark"), voices.extra);
        Assert.Same(folder.Content.Data.Get("Counts"), voices.numbers);
        Assert.Equal((3, "three"), (voices.numbers!.count, voices.numbers.title));
        // The holders cover a typed field, a field of a more general type and a list, and in both
        // scenes each must hold the same instances.
        foreach (var scene in new[] { first, second })
        {
            Assert.Same(voices, scene.Roots[0].GetComponent<Holder>()!.sounds);
            Assert.Same(voices.numbers, scene.Roots[0].GetComponent<Holder>()!.anyAsset);
            Assert.All(scene.Roots[1].GetComponent<Holder>()!.moreSounds, s => Assert.Same(voices, s));
        }
    }

    /// <summary>
    /// Each row is one faulty file, saved as Thing. An empty, a missing and a null list get the
    /// same message. Mover is refused just like a made-up type. The last two rows go wrong before
    /// any field can be named, so their field is empty.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // file text, field (empty for none), problem
        { """{"type": "SoundSet", "clips": []}""", "clips", "must have at least one element" },
        { """{"type": "SoundSet"}""", "clips", "must have at least one element" },
        { """{"type": "SoundSet", "clips": null}""", "clips", "must have at least one element" },
        { """{"type": "Numbers", "count": 1}""", "title", "must be set" },
        { """{"type": "Numbers", "title": "t", "notAllowed": {"ref": "player"}}""", "notAllowed", "a data asset cannot hold" },
        { """{"type": "Numbers", "title": "t", "count": "many"}""", "count", "expects a whole number" },
        { """{"type": "Numbers", "title": "t", "cout": 1}""", "cout", "is not a field of Numbers" },
        { """{"type": "Numbers", "title": "t", "spawn": {"template": "Nope"}}""", "spawn", "'Nope' is not a known template" },
        { """{"type": "SoundSet", "clips": ["a"], "numbers": {"asset": "Nope"}}""", "numbers", "'Nope' is not a known data asset" },
        { """{"type": "Nonsense"}""", "type", "'Nonsense' is not a known data asset type" },
        { """{"type": "Mover"}""", "type", "'Mover' is not a known data asset type" },
        { """{"clips": ["a"]}""", "type", "is missing" },
        { """{"type": "Numbers", "name": "Other", "title": "t"}""", "name", "must be 'Thing', the file's name" },
        { """["SoundSet"]""", "", "expects an object" },
        { """{"type": "Numbers",, }""", "", "is not valid JSON at line 1" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_data_asset_fails_with_one_line_naming_the_file_and_the_field(string text, string field, string problem)
    {
        string file = folder.Data("Thing", text);

        var e = Assert.Throws<ContentException>(() => folder.Content.Data.Get("Thing"));

        // The path must come first even when no field can be named; when one can, it follows
        // directly, which the next check tests more strictly.
        Assert.StartsWith(file, e.Message);
        if (field.Length > 0) Assert.StartsWith($"{file}: field '{field}' ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_level_naming_a_broken_data_asset_reports_the_asset_file()
    {
        string data = folder.Data("Voices", """{"type": "SoundSet", "clips": []}""");
        string level = folder.Level("L", """{"objects": [{"components": [{"type": "Holder", "sounds": {"asset": "Voices"}}]}]}""");
        var e = Assert.Throws<ContentException>(() => folder.Content.Levels.Load(level));
        // The message is compared whole, so it shows that the level file is not mentioned: the
        // fault is reported where it has to be corrected.
        Assert.Equal($"{data}: field 'clips' must have at least one element", e.Message);
    }

    [Fact]
    public void Asking_for_an_asset_as_the_wrong_type_names_the_file()
    {
        string file = folder.Data("Counts", """{"type": "Numbers", "title": "t"}""");
        // The file itself is sound and loads as Numbers; only the type asked for does not fit.
        var e = Assert.Throws<ContentException>(() => folder.Content.Data.Get<SoundSet>("Counts"));
        Assert.Equal($"{file}: field 'type' is Numbers, and a SoundSet was asked for", e.Message);
        // A name asked for in code that has no file is a KeyNotFoundException. The same mistake
        // inside a content file is a ContentException, because there is a file and field to point
        // to.
        Assert.Throws<KeyNotFoundException>(() => folder.Content.Data.Get("Missing"));
    }

    [Fact]
    public void Assets_that_refer_to_each_other_in_a_ring_are_a_fault()
    {
        // A needs B and B needs A, so loading without a check would never end. The message names
        // A, the asset the load began with.
        string a = folder.Data("A", """{"type": "SoundSet", "clips": ["x"], "numbers": {"asset": "B"}}""");
        folder.Data("B", """{"type": "SoundSet", "clips": ["x"], "numbers": {"asset": "A"}}""");
        var e = Assert.Throws<ContentException>(() => folder.Content.Data.Get("A"));
        Assert.Equal($"{a} refers to itself through other data assets", e.Message);
    }

    [Fact]
    public void Clip_names_are_checked_once_the_catalog_knows_every_clip()
    {
        folder.Content.Assets.Add(new AudioClip("Groan1"));
        // Until a type is marked complete, unknown clip names are accepted, as the tests above
        // rely on. Afterwards the catalog is taken as the full list, so Groan9 fails and the
        // message gives its index in the list.
        folder.Content.Assets.MarkComplete<AudioClip>();
        string file = folder.Data("Voices", """{"type": "SoundSet", "clips": ["Groan1", "Groan9"]}""");

        var e = Assert.Throws<ContentException>(() => folder.Content.Data.Get("Voices"));

        Assert.Equal($"{file}: field 'clips[1]' no AudioClip is named 'Groan9'", e.Message);
    }
}
