using System.Collections;
using System.Numerics;
using Deadlane.Engine.Channels;
using Deadlane.Engine.Routines;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Tweens;
using Deadlane.Engine.UI;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;

namespace Deadlane.Game.Combat;

/// <summary>
/// The on-screen attack buttons. Push, knife and pistol clicks raise their channels; the special button appears
/// when a special attack becomes available. Each timer swaps the joystick's canvas for the buttons' canvas for
/// myTime seconds of real time, with the buttons the equipment allows pulsing, then swaps back and leaves every
/// button it hid at scale 1, even if its pulse was still playing.
/// </summary>
public sealed class ActionButtonManager : Component
{
    public static event Action? playerPushEnemy;
    public static event Action? pistolAttack;
    public static event Action? knifelAttack;
    public static event Action? atcTimeEnd;

    public SceneObject? gunAttack;
    public SceneObject? knifeAttack;
    public SceneObject? specialAttack;
    public SceneObject? push;
    public float myTime = 1f;
    public Canvas? buttonCanvas;
    public Canvas? moveCanvas;

    private WaitForSecondsRealtime timer = null!;

    protected override void OnEnable() => ShowInventory.specialAttack += SpecialButton;
    protected override void OnDisable() => ShowInventory.specialAttack -= SpecialButton;

    protected override void OnStart() => timer = new WaitForSecondsRealtime(myTime);

    public void SpecialButton()
    {
        if (specialAttack is not null && !specialAttack.ActiveInHierarchy) specialAttack.SetActive(true);
    }

    /// <summary>The push button's click.</summary>
    public void Action() => Raise(playerPushEnemy);

    /// <summary>The knife button's click.</summary>
    public void KnifelAttack() => Raise(knifelAttack);

    /// <summary>The pistol button's click.</summary>
    public void PistolAttack() => Raise(pistolAttack);

    public void MeleeButtonTimer() => StartRoutine(MeleeTimer());

    public void GunButtonTimer() => StartRoutine(GunTimer());

    private static void Raise(Action? channel, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(channel))] string name = "")
    {
        if (channel is not null) Channel.Raise(channel, name);
    }

    private IEnumerator MeleeTimer()
    {
        if (GameBools.knifeActive && !Shown(knifeAttack)) Pulse(knifeAttack);
        if (!Shown(push)) Pulse(push);
        ShowButtons();
        yield return timer;
        ShowJoystick();
        HideAndReset(knifeAttack);
        HideAndReset(push);
        Channel.Raise(atcTimeEnd);
    }

    private IEnumerator GunTimer()
    {
        if (GameBools.pistolActive && !Shown(gunAttack)) Pulse(gunAttack);
        ShowButtons();
        yield return timer;
        ShowJoystick();
        HideAndReset(gunAttack);
        Channel.Raise(atcTimeEnd);
    }

    private static bool Shown(SceneObject? button) => button is not null && button.ActiveInHierarchy;

    private void Pulse(SceneObject? button)
    {
        if (button is null) return;
        button.SetActive(true);
        Runtime.Tweens.ScaleTo(button.Transform, new Vector3(0.5f, 0.5f, 0.5f), 0.2f).SetLoops(5, LoopType.Yoyo);
    }

    private void ShowButtons()
    {
        if (moveCanvas is not null && moveCanvas.Enabled) moveCanvas.Enabled = false;
        if (buttonCanvas is not null && !buttonCanvas.Enabled) buttonCanvas.Enabled = true;
    }

    private void ShowJoystick()
    {
        if (buttonCanvas is not null && buttonCanvas.Enabled) buttonCanvas.Enabled = false;
        if (moveCanvas is not null && !moveCanvas.Enabled) moveCanvas.Enabled = true;
    }

    private void HideAndReset(SceneObject? button)
    {
        if (!Shown(button)) return;
        // The pulse and the end of the timer meet in the same frame, and the pulse would win: stop it first.
        Runtime.Tweens.Kill(button!.Transform);
        button.SetActive(false);
        button.Transform.LocalScale = Vector3.One;
    }
}
