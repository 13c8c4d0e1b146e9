/*
 * Receives player input from PlayerActions, which calls each method for its action's Started,
 * Performed and Canceled phases alike.
 */
using System.Collections;
using Deadlane.Engine.Input;

namespace Deadlane.Game.Player;

public interface IPlayerActions
{
    void OnMove(InputAction.CallbackContext context);
    void OnPause(InputAction.CallbackContext context);
    void OnFullScreen(InputAction.CallbackContext context);
    void OnStartRun(InputAction.CallbackContext context);
}
