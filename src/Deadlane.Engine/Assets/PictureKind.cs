namespace Deadlane.Engine.Assets;

/// <summary>The shapes a backend knows how to draw; a <see cref="Picture"/> is one of them with its settings.</summary>
public enum PictureKind
{
    /// <summary>A rectangle with rounded corners (<see cref="Picture.Roundness"/>): buttons.</summary>
    RoundedRectangle,

    /// <summary>A filled circle: dots, knobs.</summary>
    Disc,

    /// <summary>A circle's rim <see cref="Picture.Thickness"/> wide, its inside filled at <see cref="Picture.InsideOpacity"/>: rings, pads.</summary>
    Ring,

    /// <summary>A disc with a darker inner rim.</summary>
    Coin,

    Heart,

    /// <summary>A ring with four ticks that stop short of it.</summary>
    Crosshair,

    /// <summary>A triangle pointing right.</summary>
    Arrow,

    /// <summary><see cref="Picture.Count"/> upright cartridges side by side.</summary>
    Bullet,

    /// <summary>A knife pointing up and right.</summary>
    Knife,

    /// <summary>A handgun facing right.</summary>
    Pistol,

    Fist,

    /// <summary>A five-pointed star, point up.</summary>
    Star,

    /// <summary>A round hand grenade with its lever and pin ring.</summary>
    Grenade,

    /// <summary>A shield, broad at the top and pointed at the bottom, with a rim.</summary>
    Shield,

    /// <summary>A closed padlock: the shackle over the body, with a keyhole.</summary>
    Padlock,

    /// <summary>A round badge with a tick across it.</summary>
    Check,

    /// <summary>
    /// An item slot: a rounded frame <see cref="Picture.Thickness"/> wide over a faint face, with the item it takes
    /// (<see cref="Picture.Inside"/>, when there is one) drawn inside at <see cref="Picture.InsideOpacity"/>.
    /// </summary>
    Slot,

    /// <summary>A monitor's trace through <see cref="Picture.Trace"/>, <see cref="Picture.Thickness"/> wide, with a soft glow.</summary>
    HeartRate,

    /// <summary>
    /// <see cref="Picture.Inside"/> drawn smaller in the middle, inside a ring at the rim <see cref="Picture.Thickness"/>
    /// wide: a mark that is held, in a shape that does not depend on its colour.
    /// </summary>
    Ringed,

    /// <summary>
    /// An X of two strokes <see cref="Picture.Thickness"/> wide from corner to corner of the inner square, over
    /// <see cref="Picture.Inside"/> (when there is one) at full size: a mark crossed out.
    /// </summary>
    Crossed,

    /// <summary>A tab: a rectangle with its top corners rounded (<see cref="Picture.Roundness"/>) and a square bottom.</summary>
    Tab,
}
