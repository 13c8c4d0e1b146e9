using Deadlane.Engine.Assets;

namespace Deadlane.Engine.Audio;

/// <summary>One slot of the headless backend as the service last set it.</summary>
public readonly record struct HeadlessVoice(int Slot, AudioClip Clip, float Volume, float Pitch, int Plays);
