using Deadlane.Engine.Content;
using Deadlane.Engine.Core;
using Deadlane.Engine.Input;
using Deadlane.Engine.Scenes;
using Deadlane.Engine.Physics;
using Deadlane.Engine.Settings;
using Deadlane.Engine.UI;
using Deadlane.Game.Audio;
using Deadlane.Game.Core;
using Deadlane.Game.Flow.Settings;

namespace Deadlane.Game;

/// <summary>
/// The game as a host sees it: one call installs everything the game adds to an engine the host has built.
/// Contract: <see cref="Install"/> once per runtime, after the engine's services (physics, the player's settings,
/// the ad network, audio, animation, rendering) and before the content is attached and a scene loads. It names the
/// game's physics layers and which of them meet, lets content name the game's components and data records,
/// registers the rig, art and character templates and the game's art, synthesises the sound bank (registered as
/// the runtime's <see cref="SoundBank"/> service: content names its clips) and installs the game's own settings
/// (<see cref="GameSettingsService"/>) beside the engine's. Everything else a component needs it requires from
/// the runtime, so a missing engine service is an error at once.
/// </summary>
public static class GameModule
{
    /// <summary>The keys of the game's own settings, for reading settings.json and recorded starts before any runtime exists.</summary>
    public static IReadOnlyList<SettingField<GameSettingValues>> SettingFields => GameSettingFields.All;

    public static void Install(GameRuntime runtime, GameContent content, GameSettingValues settings)
    {
        GameLayers.Define(content.Layers);
        GameLayers.ConfigureCollisions(runtime.Require<PhysicsWorld>().CollisionMatrix);
        content.AddAssembly(typeof(GameModule).Assembly);
        Templates.RigTemplates.RegisterAll(content.Templates.Register);
        Art.GameArt.Register(content.Assets, content.Templates);
        Templates.CharacterTemplates.Register(content.Assets, content.Templates);
        runtime.Register(SoundBank.Register(content.Assets));
        GameSettingsService.Install(runtime, settings);
    }

    /// <summary>
    /// Hands the UI's focus the game's Move and Pause actions (a copy of the map of its own, with the player's bindings),
    /// once the content's input maps are attached. A bad map leaves the focus on its fixed keys: the host reports the map.
    /// </summary>
    public static void AttachFocus(GameRuntime runtime)
    {
        if (runtime.Get<UiFocus>() is not { } focus || runtime.Get<InputSystem>() is not { } input) return;
        try
        {
            var map = new Player.PlayerInput(input);
            focus.UseActions(map.Player.Move, map.Player.Pause);
        }
        catch (ContentException) { }
    }

    /// <summary>
    /// Reads the game's input map from the assets as every wrapper of the run will; a missing or bad map is the
    /// <see cref="ContentException"/> of its file, for the host to stop the start with that one line.
    /// </summary>
    public static void ReadInputMap(InputSystem input)
    {
        using (new Player.PlayerInput(input)) { }
    }
}
