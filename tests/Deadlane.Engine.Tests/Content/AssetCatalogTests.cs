/*
 * Covers how the asset catalog answers a lookup by type and name: with an added asset, with one
 * made by a source, or with a placeholder when the type has neither a source nor a complete mark.
 * What it hands out is kept, so later requests for that type and name get the same object.
 */
using Deadlane.Engine.Assets;

namespace Deadlane.Engine.Tests.Content;

public sealed class AssetCatalogTests
{
    [Fact]
    public void A_name_gives_one_shared_handle_per_type_made_up_until_something_supplies_it()
    {
        var catalog = new AssetCatalog();
        var known = new AudioClip("Kick");
        catalog.Add(known);

        Assert.Same(known, catalog.Get<AudioClip>("Kick"));
        Assert.False(known.IsPlaceholder);
        var groan = catalog.Get<AudioClip>("Groan");
        Assert.True(groan.IsPlaceholder);
        Assert.Same(groan, catalog.Get<AudioClip>("Groan"));
        // Names are separate per type: asking for a Sprite called Kick does not find the clip.
        Assert.NotSame(catalog.Get<Sprite>("Kick"), (object)known);
        // Supplying a name after it was handed out would leave its holders with the placeholder.
        Assert.Throws<InvalidOperationException>(() => catalog.Add(new AudioClip("Groan")));
        Assert.Throws<InvalidOperationException>(() => catalog.Add(new AudioClip("Kick")));
    }

    [Fact]
    public void A_source_makes_assets_on_first_request_and_refuses_names_it_does_not_know()
    {
        var catalog = new AssetCatalog();
        int made = 0;
        // Null from a source means the name is unknown. TryGet then returns false and Get throws,
        // with no placeholder as a fallback.
        catalog.SetSource(name => name.StartsWith("Zombie") ? new AudioClip(name) { } : null);
        catalog.SetSource<Sprite>(name => { made++; return new Sprite(name); });

        Assert.Same(catalog.Get<AudioClip>("ZombieGroan1"), catalog.Get<AudioClip>("ZombieGroan1"));
        Assert.False(catalog.TryGet<AudioClip>("DogBark1", out _));
        var e = Assert.Throws<KeyNotFoundException>(() => catalog.Get<AudioClip>("DogBark1"));
        Assert.Equal("no AudioClip is named 'DogBark1'", e.Message);
        catalog.Get<Sprite>("Icon");
        catalog.Get<Sprite>("Icon");
        // The second request was served from the kept sprite, so the source ran once.
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_complete_type_refuses_unknown_names_while_others_still_get_placeholders()
    {
        var catalog = new AssetCatalog();
        catalog.MarkComplete<AudioClip>();
        Assert.False(catalog.TryGet<AudioClip>("Groan", out _));
        Assert.True(catalog.Get<Sprite>("Icon").IsPlaceholder);
        Assert.False(catalog.TryGet<Sprite>("", out _));
    }
}
