/*
 * Reads an embedded JSON input map and turns it into an action asset that the game's components
 * query through typed handles. The constructor parses the text and looks up the map and its
 * actions by name, so a missing one fails at construction rather than at first use. The text is
 * cached statically and shared, while the parsed asset belongs to one wrapper. Most other members
 * forward to that asset, so a wrapper must be enabled before its actions are read, as PlayerMove
 * does in OnEnable before polling Move in OnUpdate.
 */
using System.Collections;
using Deadlane.Engine.Input;

namespace Deadlane.Game.Player;

/// <summary>
/// Typed access to the "Player" map of PlayerInput.inputactions and its "Move", "Pause", "FullScreen" and "StartRun" actions. Every wrapper builds
/// its own copy of the asset, so the movement, camera-look and pause wrappers enable and disable independently; remapped
/// controls are the input system's, so every copy follows them.
/// </summary>
public class PlayerInput : IDisposable, IEnumerable<InputAction>
{
    /// <summary>
    /// Must match the manifest name of the embedded resource exactly, including case, or reading
    /// the JSON throws.
    /// </summary>
    public const string resourceName = "Deadlane.Game.Player.PlayerInput.inputactions";
    public const string sourceName = "PlayerInput.inputactions";

    public readonly InputActionAsset asset;
    public readonly InputActionMap m_Player;
    public readonly List<IPlayerActions> m_PlayerActionsCallbackInterfaces = new List<IPlayerActions>();
    public readonly InputAction m_Player_Move;
    public readonly InputAction m_Player_Pause;
    public readonly InputAction m_Player_FullScreen;
    public readonly InputAction m_Player_StartRun;
    /// <summary>
    /// In these index fields -1 means not looked up yet; the matching scheme property fills its
    /// field on first read.
    /// </summary>
    public int m_KeyboardMouseSchemeIndex = -1;
    public int m_GamepadSchemeIndex = -1;
    public int m_TouchSchemeIndex = -1;
    public int m_JoystickSchemeIndex = -1;
    public int m_XRSchemeIndex = -1;

    private static string? cachedJson;

    /// <summary>A wrapper whose actions attach, when enabled, to the current runtime's input system.</summary>
    public PlayerInput() : this(null)
    {
    }

    /// <summary>A wrapper updated by <paramref name="system"/> (a component passes its runtime's).</summary>
    public PlayerInput(InputSystem? system)
    {
        // Parsing comes first because the lookups below search this asset. They ask to throw on a
        // missing name, which is what justifies the null-forgiving operators.
        asset = InputActionAsset.FromJson(json, sourceName, system);
        m_Player = asset.FindActionMap("Player", throwIfNotFound: true)!;
        m_Player_Move = m_Player.FindAction("Move", throwIfNotFound: true)!;
        m_Player_Pause = m_Player.FindAction("Pause", throwIfNotFound: true)!;
        m_Player_FullScreen = m_Player.FindAction("FullScreen", throwIfNotFound: true)!;
        m_Player_StartRun = m_Player.FindAction("StartRun", throwIfNotFound: true)!;
    }

    /// <summary>The text of the input map, read once from the assembly.</summary>
    public static string json
    {
        get
        {
            if (cachedJson != null) return cachedJson;
            // The stream is null when no resource has that name, so the error is raised here. The
            // cache is then still unset, and the next read tries again.
            using var stream = typeof(PlayerInput).Assembly.GetManifestResourceStream(resourceName)
                ?? throw new InvalidOperationException($"{sourceName} is not embedded in {typeof(PlayerInput).Assembly.GetName().Name}");
            using var reader = new StreamReader(stream);
            cachedJson = reader.ReadToEnd();
            return cachedJson;
        }
    }

    /// <summary>
    /// The wrapper owns the asset it built, so disposing it leaves other wrappers' assets alone.
    /// </summary>
    public void Dispose()
    {
        asset.Dispose();
    }

    public InputBinding? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    public IReadOnlyList<InputDeviceKind>? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;

    public bool Contains(InputAction action)
    {
        return asset.Contains(action);
    }

    public IEnumerator<InputAction> GetEnumerator()
    {
        return asset.GetEnumerator();
    }

    /// <summary>
    /// The non-generic form goes through the generic one, so both walk the same actions.
    /// </summary>
    IEnumerator IEnumerable.GetEnumerator()
    {
        return GetEnumerator();
    }

    public void Enable()
    {
        asset.Enable();
    }

    public void Disable()
    {
        asset.Disable();
    }

    public IEnumerable<InputBinding> bindings => asset.Bindings;

    /// <summary>
    /// Unlike the constructor's lookups, this does not ask to throw by default, so callers must
    /// handle a null result.
    /// </summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        return asset.FindAction(actionNameOrId, throwIfNotFound);
    }

    public int FindBinding(InputBinding bindingMask, out InputAction? action)
    {
        return asset.FindBinding(bindingMask, out action);
    }

    public int FindBinding(Guid bindingId, out InputAction? action)
    {
        return asset.FindBinding(bindingId, out action);
    }

    /// <summary>
    /// Builds a new view over this wrapper on each access; the actions themselves stay in the
    /// wrapper's fields.
    /// </summary>
    public PlayerActions @Player => new PlayerActions(this);

    public InputControlScheme KeyboardMouseScheme
    {
        get
        {
            // The name search runs once and its index is reused: if the scheme sits at index 1,
            // the first read stores 1 and later reads go straight to it. This relies on the order
            // of schemes staying fixed; the other scheme properties work the same way.
            if (m_KeyboardMouseSchemeIndex == -1) m_KeyboardMouseSchemeIndex = asset.FindControlSchemeIndex("Keyboard&Mouse");
            return asset.ControlSchemes[m_KeyboardMouseSchemeIndex];
        }
    }

    public InputControlScheme GamepadScheme
    {
        get
        {
            if (m_GamepadSchemeIndex == -1) m_GamepadSchemeIndex = asset.FindControlSchemeIndex("Gamepad");
            return asset.ControlSchemes[m_GamepadSchemeIndex];
        }
    }

    public InputControlScheme TouchScheme
    {
        get
        {
            if (m_TouchSchemeIndex == -1) m_TouchSchemeIndex = asset.FindControlSchemeIndex("Touch");
            return asset.ControlSchemes[m_TouchSchemeIndex];
        }
    }

    public InputControlScheme JoystickScheme
    {
        get
        {
            if (m_JoystickSchemeIndex == -1) m_JoystickSchemeIndex = asset.FindControlSchemeIndex("Joystick");
            return asset.ControlSchemes[m_JoystickSchemeIndex];
        }
    }

    public InputControlScheme XRScheme
    {
        get
        {
            if (m_XRSchemeIndex == -1) m_XRSchemeIndex = asset.FindControlSchemeIndex("XR");
            return asset.ControlSchemes[m_XRSchemeIndex];
        }
    }
}
