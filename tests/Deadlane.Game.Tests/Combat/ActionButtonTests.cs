/*
 * Tests how ActionButtonManager shows the attack buttons for a limited time and passes clicks on.
 * A timer call swaps the joystick canvas for the buttons canvas and pulses the buttons that apply;
 * when myTime is over it swaps back, hides the buttons at full size and raises atcTimeEnd. Build
 * wires a manager to a small HUD in a CombatWorld, and the tests then advance time and read
 * canvases, scales and event counts. The weapon flags and the events are static, so listeners have
 * to be removed after each test.
 */
using System.Numerics;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Inventory;

namespace Deadlane.Game.Tests.Combat;

/// <summary>The attack buttons' timers and clicks, on a HUD built as the levels build it: a joystick canvas and a buttons canvas.</summary>
[Collection("Static state")]
public class ActionButtonTests
{
    private sealed class Hud
    {
        public required ActionButtonManager Manager;
        public required Canvas Move, Buttons;
        public required SceneObject Gun, Knife, Push, Special;

        public string Canvases => $"move={Move.Enabled} buttons={Buttons.Enabled}";
    }

    /// <summary>
    /// The HUD starts in its resting state: joystick canvas on, buttons canvas off and each button
    /// inactive. One frame runs once all fields are set, so a test's first timer call comes after
    /// that frame.
    /// </summary>
    private static Hud Build(CombatWorld c, float myTime = 1f)
    {
        var move = c.W.Add("MoveCanvas", Vector3.Zero).AddComponent<Canvas>();
        var buttons = c.W.Add("ButtonCanvas", Vector3.Zero).AddComponent<Canvas>();
        buttons.Enabled = false;
        SceneObject Button(string name)
        {
            var b = new SceneObject(name);
            b.SetActive(false);
            b.Transform.SetParent(buttons.Transform, keepWorld: false);
            return b;
        }
        var hud = new Hud
        {
            Move = move, Buttons = buttons,
            Gun = Button("GunAttack"), Knife = Button("KnifeAttack"), Push = Button("Push"), Special = Button("Special"),
            Manager = c.W.Add("AttackButtons", Vector3.Zero).AddComponent<ActionButtonManager>(),
        };
        hud.Manager.gunAttack = hud.Gun;
        hud.Manager.knifeAttack = hud.Knife;
        hud.Manager.push = hud.Push;
        hud.Manager.specialAttack = hud.Special;
        hud.Manager.buttonCanvas = buttons;
        hud.Manager.moveCanvas = move;
        hud.Manager.myTime = myTime;
        c.Step();
        return hud;
    }

    /// <summary>
    /// Counts the static atcTimeEnd event; disposing the result takes the handler off again, so
    /// callers hold it with using.
    /// </summary>
    private static Heard Ends() => new Heard().On("atcTimeEnd", h => ActionButtonManager.atcTimeEnd += h, h => ActionButtonManager.atcTimeEnd -= h);

    /// <summary>
    /// A pulse shrinks the button below its normal scale of 1; the 0.99 limit keeps a rounding
    /// difference from counting as a pulse.
    /// </summary>
    private static bool Pulsing(SceneObject button) => button.Transform.LocalScale.X < 0.99f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_melee_timer_shows_the_pulsing_buttons_for_its_time_then_hides_them_at_full_size(bool knife)
    {
        using var c = new CombatWorld();
        GameBools.knifeActive = knife;
        var hud = Build(c);
        using var ends = Ends();
        hud.Manager.MeleeButtonTimer();
        Assert.Equal("move=False buttons=True", hud.Canvases);
        Assert.True(hud.Push.ActiveSelf);
        Assert.Equal(knife, hud.Knife.ActiveSelf);
        Assert.False(hud.Gun.ActiveSelf);
        c.Seconds(0.1);
        Assert.True(Pulsing(hud.Push));
        Assert.Equal(knife, Pulsing(hud.Knife));
        // The checks close in on the 1 s timer from both sides: at 0.1 + 0.8 = 0.9 s it must still
        // run, and 0.15 s later, at 1.05 s, it must have ended exactly once.
        c.Seconds(0.8);
        Assert.Equal("move=False buttons=True", hud.Canvases);
        Assert.Empty(ends.Order);
        c.Seconds(0.15);
        Assert.Equal("move=True buttons=False", hud.Canvases);
        Assert.Equal(1, ends["atcTimeEnd"]);
        Assert.All(new[] { hud.Push, hud.Knife }, b =>
        {
            Assert.False(b.ActiveSelf);
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // without the pistol the canvases still swap, with no button to press
    public void The_gun_timer_shows_the_pistol_button_only_with_the_pistol(bool pistol)
    {
        using var c = new CombatWorld();
        GameBools.pistolActive = pistol;
        var hud = Build(c);
        using var ends = Ends();
        hud.Manager.GunButtonTimer();
        Assert.Equal("move=False buttons=True", hud.Canvases);
        Assert.Equal(pistol, hud.Gun.ActiveSelf);
        Assert.False(hud.Push.ActiveSelf || hud.Knife.ActiveSelf);
        c.Seconds(0.1);
        Assert.Equal(pistol, Pulsing(hud.Gun));
        c.Seconds(0.95);
        Assert.Equal("move=True buttons=False", hud.Canvases);
        // The scale and the hidden state are checked in both cases, so a pistol button that was
        // never shown must also be left untouched.
        Assert.False(hud.Gun.ActiveSelf);
        Assert.Equal(Vector3.One, hud.Gun.Transform.LocalScale);
        Assert.Equal(1, ends["atcTimeEnd"]);
    }

    [Fact]
    public void A_button_already_shown_is_not_pulsed_again_but_is_hidden_at_the_end()
    {
        using var c = new CombatWorld();
        var hud = Build(c);
        // The button is made active before the timer starts, which is what keeps the timer from
        // pulsing it.
        hud.Push.SetActive(true);
        hud.Manager.MeleeButtonTimer();
        // The scale is read after every frame because a pulse passes through full size, and a
        // single reading could miss it.
        for (int f = 0; f < 40; f++)
        {
            c.Step();
            Assert.Equal(Vector3.One, hud.Push.Transform.LocalScale);
        }
        // Together with the 40 frames this outlasts the 1 s timer, which hides the button even
        // though it did not show it.
        c.Seconds(0.4);
        Assert.False(hud.Push.ActiveSelf);
    }

    [Fact]
    public void A_timer_shorter_than_the_pulse_leaves_the_buttons_at_full_size()
    {
        using var c = new CombatWorld();
        GameBools.knifeActive = true;
        // With 0.3 s the timer ends in mid-pulse: at 0.2 s the button is still shrunk, and at 0.35
        // s the end has been raised.
        var hud = Build(c, myTime: 0.3f);
        using var ends = Ends();
        hud.Manager.MeleeButtonTimer();
        c.Seconds(0.2);
        Assert.True(Pulsing(hud.Push));
        c.Seconds(0.15);
        Assert.Equal(1, ends["atcTimeEnd"]);
        // The pulse had most of its five loops to go: it stays stopped, also once the button is shown again.
        c.Seconds(0.5);
        Assert.All(new[] { hud.Push, hud.Knife }, b =>
        {
            Assert.False(b.ActiveSelf);
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
        });
        // Showing the button again would reveal a pulse that was only suspended while the button
        // was inactive.
        hud.Push.SetActive(true);
        c.Seconds(0.3);
        Assert.Equal(Vector3.One, hud.Push.Transform.LocalScale);
    }

    [Fact]
    public void The_timer_runs_on_real_time_while_the_game_is_paused()
    {
        using var c = new CombatWorld();
        var hud = Build(c);
        using var ends = Ends();
        // A time scale of 0 stops game time, yet the timer must end between 0.9 and 1.05 s as it
        // does unpaused. The scaled clock is compared at the end to prove that the pause held
        // throughout.
        c.Runtime.Time.TimeScale = 0f;
        double scaled = c.Runtime.Time.Time;
        hud.Manager.MeleeButtonTimer();
        c.Seconds(0.9);
        Assert.Empty(ends.Order);
        c.Seconds(0.15);
        Assert.Equal(1, ends["atcTimeEnd"]);
        Assert.Equal("move=True buttons=False", hud.Canvases);
        Assert.False(hud.Push.ActiveSelf);
        Assert.Equal(Vector3.One, hud.Push.Transform.LocalScale);
        Assert.Equal(scaled, c.Runtime.Time.Time);
    }

    [Fact]
    public void A_special_attack_shows_the_special_button()
    {
        using var c = new CombatWorld();
        var hud = Build(c);
        Assert.False(hud.Special.ActiveSelf);
        CombatWorld.Raise(typeof(ShowInventory), nameof(ShowInventory.specialAttack));
        Assert.True(hud.Special.ActiveSelf);
        // A second raise must leave the button shown, which rules out a toggle.
        CombatWorld.Raise(typeof(ShowInventory), nameof(ShowInventory.specialAttack));
        Assert.True(hud.Special.ActiveSelf);
    }

    /// <summary>
    /// Each row pairs the method a button calls with its channel in the trace, written as type and
    /// event; the test takes the part after the dot as the event's name.
    /// </summary>
    public static TheoryData<string, string> Clicks => new()
    {
        { nameof(ActionButtonManager.Action), "ActionButtonManager.playerPushEnemy" },
        { nameof(ActionButtonManager.KnifelAttack), "ActionButtonManager.knifelAttack" },
        { nameof(ActionButtonManager.PistolAttack), "ActionButtonManager.pistolAttack" },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_raises_its_channel_only_when_someone_listens(string click, string channel)
    {
        using var c = new CombatWorld();
        var hud = Build(c);
        var trace = new StringWriter();
        var channelEvent = typeof(ActionButtonManager).GetEvent(channel.Split('.')[1])!;
        int heard = 0;
        Action listener = () => heard++;
        var press = () => typeof(ActionButtonManager).GetMethod(click)!.Invoke(hud.Manager, null);
        // The trace is attached before the first press, so a raise with no listener would be
        // recorded too.
        RunTrace.Attach(trace, () => (0, 0));
        try
        {
            // Three presses are made but only the last two have a listener, so the count and the
            // trace must both show 2.
            press();
            channelEvent.AddEventHandler(null, listener);
            press();
            press();
        }
        finally
        {
            // The trace and the event are both static, so they are released even when a press
            // throws; otherwise later tests would write to this trace or call this listener.
            RunTrace.Detach();
            channelEvent.RemoveEventHandler(null, listener);
        }
        Assert.Equal(2, heard);
        var raised = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, raised.Length);
        Assert.All(raised, line => Assert.Contains($"\"channel\":\"{channel}\"", line));
    }
}
