/*
 * Gives each mix group its own volume beside the main one. Every setter and StepVolume build a
 * changed copy of the values and pass it to Change, which checks it, applies it, saves and raises
 * Changed. CheckMix, SameMix and ApplyMix are the mix's share of that path, so a new group needs a
 * line in each of them.
 */
using Deadlane.Engine.Audio;

namespace Deadlane.Engine.Settings;

/// <summary>The volumes of the mix groups under the main one: music, effects, voices and the interface.</summary>
public sealed partial class PlayerSettings
{
    public float MusicVolume
    {
        get => values.MusicVolume;
        set => Change(values with { MusicVolume = value });
    }

    public float EffectsVolume
    {
        get => values.EffectsVolume;
        set => Change(values with { EffectsVolume = value });
    }

    public float VoicesVolume
    {
        get => values.VoicesVolume;
        set => Change(values with { VoicesVolume = value });
    }

    public float InterfaceVolume
    {
        get => values.InterfaceVolume;
        set => Change(values with { InterfaceVolume = value });
    }

    /// <summary>The volume of <paramref name="group"/> as the settings hold it (the main volume for <see cref="MixGroup.Main"/>).</summary>
    public float VolumeOf(MixGroup group) => group switch
    {
        MixGroup.Music => values.MusicVolume,
        MixGroup.Effects => values.EffectsVolume,
        MixGroup.Voices => values.VoicesVolume,
        MixGroup.Interface => values.InterfaceVolume,
        _ => values.Volume,
    };

    /// <summary>Moves the volume of <paramref name="group"/> by tenths, like <see cref="StepVolume"/>.</summary>
    public void StepVolume(MixGroup group, int steps)
    {
        // From 0.25, one step up gives 0.3 and one step down gives 0.2.
        float next = Step(VolumeOf(group), 0.1f, 0f, 1f, steps);
        // The fallback arm matches the one in VolumeOf, so the volume read is also the one
        // written.
        Change(group switch
        {
            MixGroup.Music => values with { MusicVolume = next },
            MixGroup.Effects => values with { EffectsVolume = next },
            MixGroup.Voices => values with { VoicesVolume = next },
            MixGroup.Interface => values with { InterfaceVolume = next },
            _ => values with { Volume = next },
        });
    }

    /// <summary>
    /// Leaves out the main volume, which Change compares itself.
    /// </summary>
    private static bool SameMix(PlayerSettingValues a, PlayerSettingValues b) =>
        a.MusicVolume == b.MusicVolume && a.EffectsVolume == b.EffectsVolume && a.VoicesVolume == b.VoicesVolume && a.InterfaceVolume == b.InterfaceVolume;

    /// <summary>
    /// Called by ApplyVolume after the main volume is set; sends all four groups even when one
    /// changed.
    /// </summary>
    private void ApplyMix(AudioService audio)
    {
        audio.SetGroupVolume(MixGroup.Music, values.MusicVolume);
        audio.SetGroupVolume(MixGroup.Effects, values.EffectsVolume);
        audio.SetGroupVolume(MixGroup.Voices, values.VoicesVolume);
        audio.SetGroupVolume(MixGroup.Interface, values.InterfaceVolume);
    }

    /// <summary>
    /// Runs before the values are replaced, so a refused volume leaves the old ones in force. NaN
    /// fails too, as CheckRange demands that both comparisons hold.
    /// </summary>
    private static void CheckMix(PlayerSettingValues v)
    {
        CheckRange(v.MusicVolume, 0f, 1f, "the music volume runs from 0 to 1");
        CheckRange(v.EffectsVolume, 0f, 1f, "the effects volume runs from 0 to 1");
        CheckRange(v.VoicesVolume, 0f, 1f, "the voices volume runs from 0 to 1");
        CheckRange(v.InterfaceVolume, 0f, 1f, "the interface volume runs from 0 to 1");
    }
}
