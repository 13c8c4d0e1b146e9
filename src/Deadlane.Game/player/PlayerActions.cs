/*
 * Gives access to the player actions and their map, and connects IPlayerActions receivers to them.
 * The list of connected receivers lives in the wrapper, so copies of this struct over the same
 * wrapper share it. AddCallbacks lists a receiver and subscribes it; RemoveCallbacks and
 * SetCallbacks go by that list to know whom to unsubscribe.
 */
using System.Collections;
using Deadlane.Engine.Input;

namespace Deadlane.Game.Player;

/// <summary>A view over one wrapper's "Player" map; holds nothing but the wrapper.</summary>
public struct PlayerActions
{
    private PlayerInput m_Wrapper;

    public PlayerActions(PlayerInput wrapper)
    {
        m_Wrapper = wrapper;
    }

    public InputAction @Move => m_Wrapper.m_Player_Move;
    public InputAction @Pause => m_Wrapper.m_Player_Pause;
    public InputAction @FullScreen => m_Wrapper.m_Player_FullScreen;
    public InputAction @StartRun => m_Wrapper.m_Player_StartRun;

    public InputActionMap Get()
    {
        return m_Wrapper.m_Player;
    }

    public void Enable()
    {
        Get().Enable();
    }

    public void Disable()
    {
        Get().Disable();
    }

    public bool enabled => Get().Enabled;

    public static implicit operator InputActionMap(PlayerActions set)
    {
        return set.Get();
    }

    public void AddCallbacks(IPlayerActions instance)
    {
        // Subscribing a listed instance again would make one input call its handlers twice.
        if (instance == null || m_Wrapper.m_PlayerActionsCallbackInterfaces.Contains(instance)) return;
        m_Wrapper.m_PlayerActionsCallbackInterfaces.Add(instance);
        @Move.Started += instance.OnMove;
        @Move.Performed += instance.OnMove;
        @Move.Canceled += instance.OnMove;
        @Pause.Started += instance.OnPause;
        @Pause.Performed += instance.OnPause;
        @Pause.Canceled += instance.OnPause;
        @FullScreen.Started += instance.OnFullScreen;
        @FullScreen.Performed += instance.OnFullScreen;
        @FullScreen.Canceled += instance.OnFullScreen;
        @StartRun.Started += instance.OnStartRun;
        @StartRun.Performed += instance.OnStartRun;
        @StartRun.Canceled += instance.OnStartRun;
    }

    /// <summary>
    /// Detaches the handlers but leaves the list entry, so SetCallbacks can call it while looping
    /// over the list. After a direct call the instance still counts as listed, and AddCallbacks
    /// would skip it.
    /// </summary>
    public void UnregisterCallbacks(IPlayerActions instance)
    {
        @Move.Started -= instance.OnMove;
        @Move.Performed -= instance.OnMove;
        @Move.Canceled -= instance.OnMove;
        @Pause.Started -= instance.OnPause;
        @Pause.Performed -= instance.OnPause;
        @Pause.Canceled -= instance.OnPause;
        @FullScreen.Started -= instance.OnFullScreen;
        @FullScreen.Performed -= instance.OnFullScreen;
        @FullScreen.Canceled -= instance.OnFullScreen;
        @StartRun.Started -= instance.OnStartRun;
        @StartRun.Performed -= instance.OnStartRun;
        @StartRun.Canceled -= instance.OnStartRun;
    }

    public void RemoveCallbacks(IPlayerActions instance)
    {
        // Remove returns true only for a listed instance, so an unknown one is left alone.
        if (m_Wrapper.m_PlayerActionsCallbackInterfaces.Remove(instance)) UnregisterCallbacks(instance);
    }

    /// <summary>
    /// Makes the instance the sole listed receiver; null leaves none, because AddCallbacks ignores
    /// it after the clearing.
    /// </summary>
    public void SetCallbacks(IPlayerActions instance)
    {
        foreach (var item in m_Wrapper.m_PlayerActionsCallbackInterfaces) UnregisterCallbacks(item);
        m_Wrapper.m_PlayerActionsCallbackInterfaces.Clear();
        AddCallbacks(instance);
    }
}
