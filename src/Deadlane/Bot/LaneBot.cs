using System.Globalization;
using System.Numerics;
using Deadlane.Engine.Core;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Timing;
using Deadlane.Engine.UI;
using Deadlane.Game.Inventory;
using Deadlane.Game.Player;
using Deadlane.Scripting;

namespace Deadlane.Bot;

/// <summary>
/// A player that plays by itself through the input a person uses and nothing else. Contract: it runs first in the
/// input stage and only writes input-script actions into <see cref="Actions"/>, through the devices of its
/// <see cref="BotInput"/> (<see cref="BotControls"/>: the stick's <c>move</c> and <c>press</c> of a UI object by name,
/// or the player's keys and the screens' focus by keys, or the stick and the focus by gamepad buttons), which the
/// run's <see cref="ScriptedInput"/> applies right after it in the same frame, exactly as a replay of the written script applies them; so the script it leaves behind replays the run. It reads
/// the scene as a player sees it (the character, obstacles, mines, enemies, supply cases, checkpoints, which screens
/// and buttons are up, the money and price labels), cached per scene load in a <see cref="BotSceneView"/>. Its
/// choices (where in the lane it runs, how long it looks at a screen, the order it shops in) come from its own
/// <see cref="BotRandom"/> seeded by the run's seed, so a failing run repeats. It answers every screen: New game on
/// the menu, the inventory at the checkpoint that offers it (buying what the money covers, equipping every unlocked
/// card, by the focus also one icon carried from the bag, CLOSE), START, NEXT, respawn when offered else restart; back
/// on the menu after a level it is done. Where on the lane it steers is <see cref="BotLane"/>'s choice.
/// </summary>
public sealed class LaneBot : IFrameSystem
{
    private readonly GameRuntime runtime;
    private readonly UiSystem? ui;
    private readonly BotRandom random;
    private readonly BotReport report;
    private readonly List<ScriptAction> actions = new();
    private readonly BotControls controls;
    private readonly BotBagTrip? bag;
    private readonly BotLane lane;

    private BotSceneView? view;
    private double actAt;
    private bool waitingToAct;
    private bool playedALevel;
    private bool deathSeen;
    private bool completeSeen;
    private bool inventoryVisited;
    private bool inventoryClosed;
    private double inventoryOpenBy = double.NegativeInfinity;
    private float? lastCheckpoint;
    private string? lastCheckpointLevel;
    private bool respawning;
    private int? lastMoney;
    private long sceneFrames;
    private readonly bool[] tapped = new bool[4];
    private bool slotTried;
    private int[] shopOrder = { 0, 1, 2, 3 };

    public LaneBot(GameRuntime runtime, ulong seed, BotReport report, BotInput input = BotInput.Mixed)
    {
        this.runtime = runtime;
        ui = runtime.Get<UiSystem>();
        random = new BotRandom(seed);
        lane = new BotLane(random);
        this.report = report;
        controls = new BotControls(runtime, input, actions, report);
        // The bag's icons move by the focus; a click would drag them, which the mixed bot never did.
        if (input != BotInput.Mixed) bag = new BotBagTrip();
    }

    /// <summary>The devices it plays with.</summary>
    public BotInput Input => controls.Input;

    /// <summary>The script the bot has written so far, in time order; the run's scripted input plays it.</summary>
    public List<ScriptAction> Actions => actions;

    public BotReport Report => report;

    /// <summary>Back on the menu after playing: nothing more to do.</summary>
    public bool Done => report.Finished;

    public void Advance(GameTime time)
    {
        var scene = runtime.Scenes.ActiveScene;
        if (scene is null) return;
        if (view is null || !ReferenceEquals(view.Scene, scene)) SceneLoaded(scene);
        sceneFrames++;
        double now = runtime.Time.RealTime;
        WatchMoney();
        if (report.Finished) return;
        // An advert holds the game; a press still being played out by the UI finishes first.
        if (runtime.IsPaused || (ui?.IsPlayingGesture ?? false)) return;

        if (AnswerScreens(now)) Steer(0f, now);
        else Drive(now);
    }

    private void SceneLoaded(Scene scene)
    {
        view = new BotSceneView(scene);
        sceneFrames = 0;
        deathSeen = completeSeen = inventoryVisited = inventoryClosed = false;
        inventoryOpenBy = double.NegativeInfinity;
        waitingToAct = false;
        lane.Reset();
        Array.Clear(tapped);
        slotTried = false;
        if (view.Player is not null)
        {
            playedALevel = true;
            // A load that is no respawn starts the level afresh: its checkpoints are not reached yet.
            if (!respawning || lastCheckpointLevel != view.Name)
            {
                lastCheckpoint = null;
                lastCheckpointLevel = view.Name;
            }
        }
        respawning = false;
        report.LastStep = $"loaded {view.Name}";
        // The money a scene shows is read back from the saved data in its first frame; watch it from the second.
        lastMoney = null;
    }

    private void WatchMoney()
    {
        if (view?.MoneyLabel is null || sceneFrames < 3) return;
        int money = ExpManager.exp;
        if (lastMoney is { } before)
        {
            if (money > before) report.MoneyEarned += money - before;
            else if (money < before) report.MoneySpent += before - money;
        }
        else report.MoneyAtStart ??= money;
        lastMoney = money;
    }

    // ----- screens -----

    /// <summary>Answers whatever screen is up; true while one is (the character then stands, and the stick rests).</summary>
    private bool AnswerScreens(double now)
    {
        var v = view!;
        BotButton? press = null;
        double look = 0.6;

        if (v.NewGame is { IsUp: true } newGame)
        {
            if (playedALevel)
            {
                report.Finished = true;
                report.FinishedAt = now;
                report.LastStep = "back on the menu";
                return true;
            }
            press = newGame;
        }
        else if (v.Resume is { IsUp: true } resume)
        {
            press = resume;
        }
        else if (v.FailScreen is { Enabled: true })
        {
            if (!deathSeen)
            {
                deathSeen = true;
                var p = v.Player?.Transform.Position ?? Vector3.Zero;
                report.Deaths.Add(new BotDeath(v.Name, lastCheckpoint, p.X, p.Z, now));
            }
            press = v.Respawn is { IsUp: true } ? v.Respawn : v.Restart is { IsUp: true } ? v.Restart : null;
            look = 1.0;
        }
        else if (v.CompleteScreen is { Enabled: true })
        {
            if (!completeSeen)
            {
                completeSeen = true;
                report.LevelsFinished.Add(v.Name);
            }
            // Pressed again after a while: the second press loads the next scene whatever the advert does.
            press = v.Next is { IsUp: true } ? v.Next : null;
            look = 1.0;
        }
        else if (v.InventoryScreen is { Enabled: true })
        {
            inventoryOpenBy = double.NegativeInfinity;
            press = bag is not null && v.ClosePopUp is { IsUp: true } later ? later : Shop(v);
            look = 0.5;
        }
        else if (now < inventoryOpenBy)
        {
            // INVENTORY was pressed: the chest's lid swings open before its screen comes up.
            return true;
        }
        else if (v.Inventory is { IsUp: true } && !inventoryVisited && v.Start is { IsUp: true })
        {
            press = v.Inventory;
        }
        else if (v.Start is { IsUp: true } start)
        {
            press = start;
            look = inventoryClosed ? 1.3 : 0.6;
        }
        else
        {
            waitingToAct = false;
            return false;
        }

        if (press is null) return true;
        if (!waitingToAct)
        {
            // A look at the screen before the press, as long as a person might take.
            waitingToAct = true;
            actAt = now + look + random.Range(0f, 0.5f);
            return true;
        }
        if (now + 1e-9 < actAt) return true;
        // Through the focus a press takes some frames: the bot keeps looking at the screen meanwhile.
        if (!controls.Press(press, now, back: ReferenceEquals(press, v.CloseInventory))) return true;
        waitingToAct = false;
        Pressed(press, now);
        return true;
    }

    /// <summary>
    /// The next press of a visit to the inventory: price tags the money covers, unlocked cards to equip (each tapped
    /// once a visit: a card with no free slot stays put), one more slot for a card left over, then CLOSE. It only
    /// looks; <see cref="Pressed"/> notes what was pressed, since the look is taken again every frame of the wait.
    /// </summary>
    private BotButton? Shop(BotSceneView v)
    {
        int money = v.MoneyShown ?? 0;
        foreach (int i in shopOrder)
        {
            if (i >= v.Cards.Count) continue;
            var card = v.Cards[i];
            if (!card.Unlocked && card.Price is { IsUp: true } price && card.PriceShown is { } cost && cost <= money) return price;
        }
        foreach (int i in shopOrder)
        {
            if (i >= v.Cards.Count) continue;
            var card = v.Cards[i];
            if (card.Unlocked && !card.Equipped && !tapped[i] && card.Card.IsUp) return card.Card;
        }
        // A card with no free slot left: one more slot, when the money covers it, and a second tap.
        if (!slotTried && v.BuySlot is { IsUp: true } buy && v.SlotPrice is { } label && Money.TryRead(label.Value, out int slot) && slot <= money)
        {
            foreach (var card in v.Cards)
                if (card.Unlocked && !card.Equipped) return buy;
        }
        if (bag?.Next(v, controls.Carried) is { } step) return step;
        return v.CloseInventory is { IsUp: true } close ? close : null;
    }

    /// <summary>Notes what a press of <paramref name="button"/> did, in the frame it was sent.</summary>
    private void Pressed(BotButton button, double now)
    {
        var v = view!;
        for (int i = 0; i < v.Cards.Count; i++)
            if (ReferenceEquals(button, v.Cards[i].Card)) tapped[i] = true;
        if (ReferenceEquals(button, v.BuySlot))
        {
            // The new slot gives the cards left over another tap.
            slotTried = true;
            for (int i = 0; i < v.Cards.Count; i++)
                if (!v.Cards[i].Equipped) tapped[i] = false;
        }
        if (ReferenceEquals(button, v.CloseInventory)) inventoryClosed = true;
        bag?.Pressed(button);
        if (ReferenceEquals(button, v.Inventory))
        {
            inventoryVisited = true;
            inventoryOpenBy = now + 4.0;
            bag?.Reset();
            // Its own order of looking at the cards, each visit.
            shopOrder = Shuffled();
        }
        else if (ReferenceEquals(button, v.Respawn))
        {
            report.Respawns++;
            string at = $"{v.Name}@{(lastCheckpoint is { } c ? c.ToString("0.#", CultureInfo.InvariantCulture) : "start")}";
            report.RespawnsAt[at] = report.RespawnsAt.GetValueOrDefault(at) + 1;
            respawning = true;
        }
        else if (ReferenceEquals(button, v.Restart))
        {
            report.Restarts++;
        }
        else if (ReferenceEquals(button, v.Start) && v.Player is { } player && sceneFrames > 60)
        {
            // START on a checkpoint's screen: the run stands just short of its gate.
            float z = player.Transform.Position.Z;
            foreach (float gate in v.Checkpoints)
                if (gate > z - 0.5f && gate < z + 2.5f) { lastCheckpoint = gate; lastCheckpointLevel = v.Name; }
        }
        if (ReferenceEquals(button, v.Start)) inventoryClosed = false;
        report.LastStep = $"pressed {button.Name} in {v.Name} at {now:0.00} s";
    }

    private int[] Shuffled()
    {
        var order = new[] { 0, 1, 2, 3 };
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = (int)(random.NextDouble() * (i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }

    // ----- steering -----

    private void Drive(double now) => Steer(lane.Stick(view!, now), now);

    private void Steer(float x, double now) => controls.Steer(x, now);
}
