/*
 * Checks the rules that pictures, shapes and inks keep as values: bad input is refused at
 * construction, source arrays are not shared, equality goes by content, and an ink works out its
 * colour from the drawing colour. Two theories run over tables, Undrawable and Inks, so a new case
 * is a new row there. The remaining tests build their own shapes, and nothing is drawn: the checks
 * read properties, equality and text.
 */
using System.Collections.Immutable;
using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Assets.Shapes;

namespace Deadlane.Engine.Tests.Assets;

/// <summary>
/// A picture is made once of shapes that can be drawn and never changes: a shape that cannot be drawn is refused when
/// made, what a picture was made from can be changed afterwards without changing it, and equal shapes compare equal.
/// </summary>
public sealed class PictureTests
{
    /// <summary>
    /// A valid picture whose shapes the bad cases reuse, so that only the one wrong value in a row
    /// can be the reason for its refusal.
    /// </summary>
    private static readonly Picture Mark = new(new Disc(Vector2.Zero, 1f, Ink.Tint));

    /// <summary>
    /// Each row holds a function and not an object, because making the object is what throws. Built
    /// directly, the first row would fail while the table itself is being made.
    /// </summary>
    public static TheoryData<string, Func<object>> Undrawable => new()
    {
        { "a fan of two points", () => new Fan(Ink.Tint, Vector2.Zero, Vector2.One) },
        { "a fan of no points", () => new Fan(default(ImmutableArray<Vector2>), Ink.Tint) },
        { "a line of one point", () => new Polyline(0.1f, Ink.Tint, Vector2.Zero) },
        { "a line of no width", () => new Polyline(0f, Ink.Tint, Vector2.Zero, Vector2.One) },
        { "a line of an unknown width", () => new Polyline(float.NaN, Ink.Tint, Vector2.Zero, Vector2.One) },
        { "no picture inside", () => new Nested(null!, -Vector2.One, Vector2.One) },
        { "a picture inside more than opaque", () => new Nested(Mark, -Vector2.One, Vector2.One, 1.5f) },
        { "a picture of no shapes", () => new Picture(ImmutableArray<Shape>.Empty) },
        { "a picture with a missing shape", () => new Picture(new Shape[] { null! }) },
        { "a picture of a negative aspect", () => new Picture(Mark.Shapes) { Aspect = -1f } },
        { "a picture of an endless aspect", () => new Picture(Mark.Shapes) { Aspect = float.PositiveInfinity } },
        { "a picture that is all margin", () => new Picture(Mark.Shapes) { Margin = 1f } },
    };

    [Theory]
    [MemberData(nameof(Undrawable))]
    public void What_cannot_be_drawn_is_refused_when_it_is_made(string what, Func<object> make)
    {
        // Gives null when nothing is thrown. The type test below is then false and the message
        // says "no exception".
        var e = Record.Exception(make);

        // The type test also accepts derived types such as ArgumentNullException, which
        // Assert.Throws<ArgumentException> would reject.
        Assert.True(e is ArgumentException, $"{what} was made ({e?.GetType().Name ?? "no exception"})");
    }

    [Fact]
    public void Changing_what_a_picture_was_made_from_does_not_change_the_picture()
    {
        var points = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY };
        var fan = new Fan(Ink.Tint, points);
        var shapes = new Shape[] { fan, new Disc(Vector2.Zero, 0.5f, Ink.Tint) };
        var picture = new Picture(shapes);

        // Both source arrays are changed after use. If the fan kept the caller's array, its first
        // point would now be (9, 9), and a picture that did so would hold a Ring in place of the
        // Disc.
        points[0] = new Vector2(9f, 9f);
        shapes[1] = new Ring(Vector2.Zero, 0.5f, 1f, Ink.Tint);

        Assert.Equal(Vector2.Zero, fan.Points[0]);
        Assert.IsType<Disc>(picture.Shapes[1]);
    }

    [Fact]
    public void Shapes_of_equal_values_are_equal_their_points_compared_one_by_one()
    {
        // Two separate arrays with the same points, so comparing by reference would call the
        // shapes different.
        Vector2[] a = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], b = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];

        Assert.Equal(new Fan(Ink.Tint, a), new Fan(Ink.Tint, b));
        // Equal shapes must have equal hash codes, or sets and dictionaries would fail to find
        // them.
        Assert.Equal(new Fan(Ink.Tint, a).GetHashCode(), new Fan(Ink.Tint, b).GetHashCode());
        // The same three points in another order make a different fan.
        Assert.NotEqual(new Fan(Ink.Tint, a), new Fan(Ink.Tint, a[0], a[2], a[1]));
        Assert.NotEqual(new Fan(Ink.Tint, a), new Fan(Ink.Shade(0.5f, 0.5f, 0.5f), a));
        Assert.Equal(new Polyline(0.1f, Ink.Tint, a), new Polyline(0.1f, Ink.Tint, b));
        Assert.NotEqual(new Polyline(0.1f, Ink.Tint, a), new Polyline(0.2f, Ink.Tint, b));
        // A single radius of 1 is the same as a radius of 1 along both axes.
        Assert.Equal(new Disc(Vector2.Zero, 1f, Ink.Tint), new Disc(Vector2.Zero, Vector2.One, Ink.Tint));
    }

    /// <summary>
    /// Shade multiplies the colour channel by channel and leaves the opacity: 0.5 * 0.8 = 0.4, 0.25
    /// * 0.8 = 0.2, 1 * 0.4 = 0.4. Faded multiplies only the opacity: 0.5 * 0.5 = 0.25. In the last
    /// row an own opacity of 0.4 at a drawing opacity of 0.5 gives 0.2.
    /// </summary>
    public static TheoryData<Ink, Vector4, Vector4> Inks => new()
    {
        // ink, drawing colour, colour drawn
        { Ink.Tint, new Vector4(0.8f, 0.6f, 0.4f, 0.5f), new Vector4(0.8f, 0.6f, 0.4f, 0.5f) },
        { Ink.Shade(0.5f, 0.25f, 1f), new Vector4(0.8f, 0.8f, 0.4f, 0.5f), new Vector4(0.4f, 0.2f, 0.4f, 0.5f) },
        { Ink.Faded(0.5f), new Vector4(0.8f, 0.6f, 0.4f, 0.5f), new Vector4(0.8f, 0.6f, 0.4f, 0.25f) },
        // An own colour keeps its hue on any tint and fades with the drawing colour.
        { Ink.Own(new Vector4(1f, 1f, 1f, 0.4f)), new Vector4(0.9f, 0.1f, 0.1f, 1f), new Vector4(1f, 1f, 1f, 0.4f) },
        { Ink.Own(new Vector4(0f, 0f, 0f, 0.4f)), new Vector4(0.9f, 0.1f, 0.1f, 0.5f), new Vector4(0f, 0f, 0f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Inks))]
    public void An_ink_takes_the_drawing_colour_or_only_its_opacity(Ink ink, Vector4 drawing, Vector4 drawn)
    {
        var colour = ink.On(drawing);

        // Compared to four decimals, since float products need not equal the written constants
        // exactly.
        Assert.Equal(drawn.X, colour.X, 4);
        Assert.Equal(drawn.Y, colour.Y, 4);
        Assert.Equal(drawn.Z, colour.Z, 4);
        Assert.Equal(drawn.W, colour.W, 4);
    }

    [Fact]
    public void A_picture_inside_another_is_the_same_picture_and_says_so()
    {
        var knife = new Picture(new Fan(Ink.Tint, Vector2.Zero, Vector2.UnitX, Vector2.UnitY)) { Description = "Knife" };
        var slot = new Picture(new RoundedOutline(-Vector2.One, Vector2.One, 0.2f, 0.07f, Ink.Tint), new Nested(knife, new Vector2(-0.6f), new Vector2(0.6f), 0.3f)) { Description = "Slot of Knife" };

        var inside = Assert.IsType<Nested>(slot.Shapes[1]);
        // The nested picture is held by reference and not copied, which works because a picture
        // does not change once made.
        Assert.Same(knife, inside.Picture);
        // A nested shape names itself by its picture's Description, a plain shape by its type
        // alone.
        Assert.Equal("Nested(Knife)", inside.ToString());
        Assert.Equal("RoundedOutline", slot.Shapes[0].ToString());
    }
}
