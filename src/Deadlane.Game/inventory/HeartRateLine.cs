using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Art;
using Deadlane.Game.Player;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The heart-rate line of the HUD: green at full health (3), yellow at 2, red with a weaker line at 1 and red and
/// flat at 0. Every redraw works on a fresh copy of the image's material, so the shared one stays as authored;
/// a health it has no picture for leaves the picture as it was. Full health and 2 share one trace and differ by colour
/// alone, so with the player's shape cues on health 2 shows <see cref="cueLine"/> (a faster pulse) instead; 1
/// and 0 already have traces of their own. With the colour-blind palette on, green and red are blue and orange.
/// Health above 3 (the gentler difficulty levels give the character more points) is green too, with a calmer trace
/// of its own for each point: <see cref="extraLine"/> holds them from 4 up; a health it has no picture for is left as it was.
/// </summary>
public sealed class HeartRateLine : Component
{
    public static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    public static readonly Vector4 Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    public Texture[] line = Array.Empty<Texture>();
    public Texture? cueLine;
    public Texture[] extraLine = Array.Empty<Texture>();
    public Image? image;

    private CueSettings cues = null!;

    protected override void OnCreate() => cues = new CueSettings(Runtime, HeartRate);

    protected override void OnEnable()
    {
        PlayerHealth.damage += HeartRate;
        cues.Listen();
    }

    protected override void OnDisable()
    {
        PlayerHealth.damage -= HeartRate;
        cues.Stop();
    }

    protected override void OnStart() => HeartRate();

    public void HeartRate()
    {
        if (image is null) return;
        var copy = image.Material is { } shared ? new Material(shared) : new Material("HeartRateLine");
        var green = cues.Pick(true, Green, Red);
        var red = cues.Pick(false, Green, Red);
        switch (PlayerHealth.playerHealth)
        {
            case 3: Draw(copy, green, 0); break;
            case 2:
                Draw(copy, Yellow, 0);
                if (cues.ShapeCues && cueLine is not null) copy.MainTexture = cueLine;
                break;
            case 1: Draw(copy, red, 1); break;
            case 0: Draw(copy, red, 2); break;
            case > 3 and var health when health - 4 < extraLine.Length:
                copy.Color = green;
                copy.MainTexture = extraLine[health - 4];
                break;
        }
        image.Material = copy;
    }

    private void Draw(Material material, Vector4 colour, int picture)
    {
        material.Color = colour;
        if (picture < line.Length) material.MainTexture = line[picture];
    }
}
