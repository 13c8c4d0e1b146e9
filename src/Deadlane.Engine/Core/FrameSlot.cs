namespace Deadlane.Engine.Core;

/// <summary>
/// The one list of the places that systems take in the input and late stages of the frame, in the order the
/// stages advance them. A system is installed into its slot (<see cref="GameRuntime.Install"/>); the order of
/// installation never decides the frame's order. Systems that share a slot keep the order they were installed in.
/// </summary>
public enum FrameSlot
{
    // ----- the input stage: devices are read, then actions updated -----

    /// <summary>A script of timed input (headless runs, screenshots) writes into the devices before anything reads them.</summary>
    ScriptedInput,

    /// <summary>The window's own devices, read once per frame (the pointer for the UI among them).</summary>
    Devices,

    /// <summary>The UI: queued pointer input and scripted gestures, and the on-screen stick the actions read next.</summary>
    Ui,

    /// <summary>Input actions: the input system polls its backend and updates every enabled action.</summary>
    Actions,

    /// <summary>The UI's focus: keys and gamepad buttons move, press and close, after the actions that name them are updated.</summary>
    Focus,

    /// <summary>The ad network, whose events the game hears after this frame's input.</summary>
    Ads,

    // ----- the late stage: tweens, animation evaluation, particles -----

    /// <summary>Tweens, so a value they move this frame is what everything after them sees.</summary>
    Tweens,

    /// <summary>Voices follow their sources (a volume a tween has just moved included).</summary>
    Audio,

    /// <summary>Animators evaluate their controllers and pose their bones.</summary>
    Animation,

    /// <summary>Particles move, after the bones that carry their emitters.</summary>
    Particles,

    /// <summary>The render world settles what is drawn (visibility, bounds), after everything has moved.</summary>
    Visibility,
}
