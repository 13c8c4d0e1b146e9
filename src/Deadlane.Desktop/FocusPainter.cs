using System.Numerics;
using Deadlane.Engine.Ads;
using Deadlane.Engine.UI;
using Raylib_cs;
using Image = Deadlane.Engine.UI.Image;

namespace Deadlane.Desktop;

/// <summary>
/// Draws the keys' focus (<see cref="UiFocus"/>) while its ring is shown: a thick frame a little outside the focused
/// thing, dark under light so it reads on any colour, with heavier brackets at its corners, so it never looks like a
/// button's own edge or fill. A carried icon is drawn again lifted above the ring's top-right corner, with a shadow.
/// While an interstitial shows, the ring goes round its close button once it can close.
/// </summary>
internal static class FocusPainter
{
    private static readonly Color Dark = new(12, 12, 16, 255);
    private static readonly Color Light = new(255, 222, 40, 255);
    private static readonly Color Shadow = new(0, 0, 0, 140);

    public static void Draw(UiFocus focus, AdService? ads, Vector2 screen)
    {
        if (!focus.RingShown) return;
        if (focus.OnAdvertClose)
        {
            if (ads is { CanClose: true }) Ring(AdService.CloseButtonRect(screen), screen);
            return;
        }
        if (focus.Focused is null) return;
        var r = focus.FocusedRect;
        Ring(r, screen);
        if (focus.Carried?.GetComponent<Image>() is { IsActive: true } icon) Lifted(icon, r, screen);
    }

    private static void Ring(PixelRect r, Vector2 screen)
    {
        float unit = MathF.Max(2f, screen.Y / 240f);
        float gap = unit * 2f, line = unit * 2f;
        var outer = new Rectangle(r.X - gap - line, r.Y - gap - line, r.Width + 2f * (gap + line), r.Height + 2f * (gap + line));
        // Dark first and wider, then light inside it: a two-tone frame that shows on light and on dark buttons alike.
        Raylib.DrawRectangleLinesEx(Grow(outer, unit), line + 2f * unit, Dark);
        Raylib.DrawRectangleLinesEx(outer, line, Light);
        float arm = MathF.Min(MathF.Min(outer.Width, outer.Height) * 0.35f, unit * 10f);
        float thick = line * 2f;
        Corner(outer.X, outer.Y, arm, thick, 1f, 1f);
        Corner(outer.X + outer.Width, outer.Y, arm, thick, -1f, 1f);
        Corner(outer.X, outer.Y + outer.Height, arm, thick, 1f, -1f);
        Corner(outer.X + outer.Width, outer.Y + outer.Height, arm, thick, -1f, -1f);
    }

    /// <summary>An L of two bars outward from a corner of the frame: dark edged, light filled.</summary>
    private static void Corner(float x, float y, float arm, float thick, float sx, float sy)
    {
        // The bracket sits on the frame's outside, so it reaches past the corner the button has.
        float ox = sx > 0 ? x - thick : x;
        float oy = sy > 0 ? y - thick : y;
        var across = new Rectangle(sx > 0 ? ox : ox - arm, oy, arm + thick, thick);
        var down = new Rectangle(ox, sy > 0 ? oy : oy - arm, thick, arm + thick);
        Raylib.DrawRectangleRec(Grow(across, 2f), Dark);
        Raylib.DrawRectangleRec(Grow(down, 2f), Dark);
        Raylib.DrawRectangleRec(across, Light);
        Raylib.DrawRectangleRec(down, Light);
    }

    private static void Lifted(Image icon, PixelRect ring, Vector2 screen)
    {
        float size = MathF.Max(ring.Height, screen.Y / 12f) * 0.8f;
        var at = new PixelRect(ring.X + ring.Width - size * 0.3f, ring.Y - size * 0.7f, size, size);
        Raylib.DrawRectangleRec(new Rectangle(at.X + size * 0.08f, at.Y + size * 0.1f, size, size), Shadow);
        Raylib.DrawRectangleRec(new Rectangle(at.X, at.Y, size, size), Dark);
        Raylib.DrawRectangleLinesEx(new Rectangle(at.X, at.Y, size, size), MathF.Max(2f, size * 0.05f), Light);
        var tint = icon.Color * (icon.Material?.Color ?? Vector4.One);
        if (icon.Sprite is { } sprite) tint *= sprite.Picture.Color;
        UiPainter.DrawImage(icon, at, MeshCache.ToColor(tint), tint);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);
}
