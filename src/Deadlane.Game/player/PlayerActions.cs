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
        if (instance == null || m_Wrapper.m_PlayerActionsCallbackInterfaces.Contains(instance)) return;
        m_Wrapper.m_PlayerActionsCallbackInterfaces.Add(instance);
        @Move.Started += instance.OnMove;
        @Move.Performed += instance.OnMove;
        @Move.Canceled += instance.OnMove;
    }

    public void UnregisterCallbacks(IPlayerActions instance)
    {
        @Move.Started -= instance.OnMove;
        @Move.Performed -= instance.OnMove;
        @Move.Canceled -= instance.OnMove;
    }

    public void RemoveCallbacks(IPlayerActions instance)
    {
        if (m_Wrapper.m_PlayerActionsCallbackInterfaces.Remove(instance)) UnregisterCallbacks(instance);
    }

    public void SetCallbacks(IPlayerActions instance)
    {
        foreach (var item in m_Wrapper.m_PlayerActionsCallbackInterfaces) UnregisterCallbacks(item);
        m_Wrapper.m_PlayerActionsCallbackInterfaces.Clear();
        AddCallbacks(instance);
    }
}
