using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Assets.Shapes;
using Deadlane.Engine.UI;

namespace Deadlane.Engine.Tests.Assets;

/// <summary>
/// Where a picture's shapes land on the screen: its frame is the image's rectangle less its margin, narrowed to its
/// aspect and centred; lengths are halves of the frame's shorter side; a nested picture is fitted into the rectangle
/// its corners span, as it would be into an image of that size.
/// </summary>
public sealed class PictureFrameTests
{
    private static readonly Shape Dot = new Disc(Vector2.Zero, 1f, Ink.Tint);

    private static Picture Of(float aspect = 0f, float margin = 0f) => new(Dot) { Aspect = aspect, Margin = margin };

    public static TheoryData<float, float, PixelRect, PixelRect> Fits => new()
    {
        // aspect, margin, image, frame
        { 0f, 0f, new PixelRect(10, 20, 200, 100), new PixelRect(10, 20, 200, 100) },
        { 1f, 0f, new PixelRect(10, 20, 200, 100), new PixelRect(60, 20, 100, 100) },
        { 4f, 0f, new PixelRect(10, 20, 200, 100), new PixelRect(10, 45, 200, 50) },
        { 0.5f, 0f, new PixelRect(0, 0, 100, 300), new PixelRect(0, 50, 100, 200) },
        // A margin is a share of half the image's shorter side (50 px here), taken off every edge before the aspect.
        { 0f, 0.1f, new PixelRect(10, 20, 200, 100), new PixelRect(15, 25, 190, 90) },
        { 1f, 0.1f, new PixelRect(10, 20, 200, 100), new PixelRect(65, 25, 90, 90) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_frame_is_the_image_less_its_margin_narrowed_to_its_aspect_and_centred(float aspect, float margin, PixelRect image, PixelRect frame)
    {
        var box = PictureFrame.Of(Of(aspect, margin), image).Box;

        Assert.Equal(frame.X, box.X, 3);
        Assert.Equal(frame.Y, box.Y, 3);
        Assert.Equal(frame.Width, box.Width, 3);
        Assert.Equal(frame.Height, box.Height, 3);
    }

    [Theory]
    [InlineData(0f, 200f, 100f, 50f)]
    [InlineData(0f, 100f, 300f, 50f)]
    [InlineData(0.5f, 200f, 100f, 25f)]
    [InlineData(2f, 100f, 300f, 25f)]
    public void A_length_is_half_the_frames_shorter_side(float aspect, float width, float height, float unit)
    {
        var frame = PictureFrame.Of(Of(aspect), new PixelRect(0, 0, width, height));

        Assert.Equal(unit, frame.Unit, 3);
        Assert.Equal(unit * 0.3f, frame.Length(0.3f), 3);
    }

    [Fact]
    public void The_frame_runs_from_its_top_left_corner_at_minus_one_to_its_bottom_right_at_one()
    {
        var frame = PictureFrame.Of(Of(), new PixelRect(10, 20, 200, 100));

        Assert.Equal(new Vector2(10, 20), frame.At(new Vector2(-1, -1)));
        Assert.Equal(new Vector2(210, 120), frame.At(new Vector2(1, 1)));
        Assert.Equal(new Vector2(110, 70), frame.At(Vector2.Zero));
        // y grows downward, as on the screen.
        Assert.Equal(new Vector2(110, 95), frame.At(new Vector2(0, 0.5f)));
        // Corners in either order span one rectangle.
        Assert.Equal(frame.Rect(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f)), frame.Rect(new Vector2(0.5f, 0.5f), new Vector2(-0.5f, -0.5f)));
    }

    [Fact]
    public void A_picture_inside_a_slot_is_fitted_to_its_own_aspect_in_the_middle_of_the_slot()
    {
        // A slot that takes the whole image and holds an item of aspect 1.3 in its middle 60 per cent.
        var item = Of(aspect: 1.3f);
        var inside = new Nested(item, new Vector2(-0.6f), new Vector2(0.6f), 0.3f);
        var slot = new Picture(new RoundedOutline(-Vector2.One, Vector2.One, 0.2f, 0.07f, Ink.Tint), inside);
        var image = new PixelRect(100, 200, 140, 160);

        var place = PictureFrame.Of(slot, image).Rect(inside.Min, inside.Max);
        var itemBox = PictureFrame.Of(inside.Picture, place).Box;

        Assert.Equal(new PixelRect(128, 232, 84, 96), place);
        // The item is as wide as its place and 1/1.3 of that high, centred on the slot's centre.
        Assert.Equal(84f, itemBox.Width, 3);
        Assert.Equal(84f / 1.3f, itemBox.Height, 3);
        Assert.Equal(image.Center.X, itemBox.Center.X, 3);
        Assert.Equal(image.Center.Y, itemBox.Center.Y, 3);
    }

    [Fact]
    public void A_picture_nested_twice_lands_where_both_placements_put_it()
    {
        // A mark in the middle half of a ring, the ringed mark in the right half of a wide badge.
        var mark = Of(aspect: 1f);
        var ringed = new Picture(new Ring(Vector2.Zero, 0.8f, 1f, Ink.Tint), new Nested(mark, new Vector2(-0.5f), new Vector2(0.5f))) { Aspect = 1f };
        var badge = new Picture(new FilledRect(-Vector2.One, Vector2.One, Ink.Tint), new Nested(ringed, new Vector2(0f, -1f), Vector2.One));
        var image = new PixelRect(0, 0, 200, 50);

        var second = (Nested)badge.Shapes[1];
        var ringPlace = PictureFrame.Of(badge, image).Rect(second.Min, second.Max);
        var ringFrame = PictureFrame.Of(second.Picture, ringPlace);
        var first = (Nested)ringed.Shapes[1];
        var markBox = PictureFrame.Of(first.Picture, ringFrame.Rect(first.Min, first.Max)).Box;

        // The right half is 100 x 50; the ring takes the 50 x 50 square in its middle, the mark the middle 25 x 25 of that.
        Assert.Equal(new PixelRect(100, 0, 100, 50), ringPlace);
        Assert.Equal(new PixelRect(125, 0, 50, 50), ringFrame.Box);
        Assert.Equal(new PixelRect(137.5f, 12.5f, 25, 25), markBox);
    }
}
