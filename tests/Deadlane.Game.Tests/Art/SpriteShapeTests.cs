using Deadlane.Desktop;
using Shape = Deadlane.Desktop.SpriteShapes.Shape;

namespace Deadlane.Game.Tests.Art;

/// <summary>Names pick shapes by the first word they contain, so a new word must not take over a name that drew something else.</summary>
public class SpriteShapeTests
{
    [Theory]
    // The names the levels already use keep their shapes.
    [InlineData("JoystickPad", nameof(Shape.Pad))]
    [InlineData("JoystickKnob", nameof(Shape.Disc))]
    [InlineData("Crosshair", nameof(Shape.Cross))]
    [InlineData("Dot", nameof(Shape.Disc))]
    [InlineData("Coin", nameof(Shape.Coin))]
    [InlineData("Heart", nameof(Shape.Heart))]
    [InlineData("Button", nameof(Shape.Rounded))]
    [InlineData("Ring", nameof(Shape.Ring))]
    [InlineData("Arrow", nameof(Shape.Arrow))]
    // The fighting icons, in any letter case and inside longer names.
    [InlineData("bullet", nameof(Shape.Bullet))]
    [InlineData("AmmoBULLET", nameof(Shape.Bullet))]
    [InlineData("KnifeIcon", nameof(Shape.Knife))]
    [InlineData("PistolIcon", nameof(Shape.Pistol))]
    [InlineData("Fist", nameof(Shape.Fist))]
    [InlineData("SpecialStar", nameof(Shape.Star))]
    // "start" holds "star" but is a button; an older word still wins over a newer one.
    [InlineData("StartButton", nameof(Shape.Rounded))]
    [InlineData("RestartButton", nameof(Shape.Rounded))]
    [InlineData("StarRing", nameof(Shape.Ring))]
    [InlineData("ShieldIcon", nameof(Shape.Rounded))]
    public void A_sprite_name_draws_its_shape(string name, string expected) => Assert.Equal(Enum.Parse<Shape>(expected), SpriteShapes.ShapeOf(name));
}
