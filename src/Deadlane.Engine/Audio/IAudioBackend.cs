using Deadlane.Engine.Assets;

namespace Deadlane.Engine.Audio;

/// <summary>
/// What plays the sound: the desktop's device, or nothing at all in headless runs. The
/// <see cref="AudioService"/> owns the timeline (what plays, where it is, when it ends) and tells the backend
/// about each voice by its slot number, 0 up to <see cref="AudioService.MaxVoices"/>.
/// Contract: <see cref="Play"/> starts the clip of a slot from its beginning, replacing whatever the slot
/// played (a new sound, a restart, or a loop coming round); <see cref="Stop"/> silences a slot and is
/// harmless on a silent one. Volume is 0..1 (the source's volume times the one-shot's scale, its group's volume and the main one); pitch is
/// 0..3, where 0 holds the sound where it is. While <see cref="SetPaused"/> holds everything, a slot
/// that is started waits silently and begins when the pause ends. Calls come from the game's thread.
/// </summary>
public interface IAudioBackend
{
    void Play(int voice, AudioClip clip, float volume, float pitch);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetPaused(bool paused);
}
