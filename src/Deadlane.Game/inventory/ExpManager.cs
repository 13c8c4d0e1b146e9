using System.Globalization;
using Deadlane.Engine.SceneModel;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;

namespace Deadlane.Game.Inventory;

/// <summary>
/// The player's money and its label ("$ " and the amount). A knife kill pays two, a zombie pinned on spikes
/// one, a pistol kill three (nothing pays it yet). Money is shared by every scene of the run and stored after
/// every reward and every purchase, item or slot, so the store always holds what the player has; a scene that
/// starts reads it back when the store has it.
/// </summary>
public sealed class ExpManager : Component
{
    /// <summary>The player's money.</summary>
    public static int exp;

    public Text? moneyText;
    public GameDataKeys? dataKeys;

    private IKeyValueStore store = null!;

    private GameDataKeys Keys => dataKeys ??= new GameDataKeys();

    protected override void OnCreate() => store = Runtime.Require<IKeyValueStore>();

    protected override void OnEnable()
    {
        EnemyDetector.knifeReward += KnifeReward;
        EnemyDetector.gunReward += PistolReward;
        SpikeHandler.zombiePind += PushOnSpikeReward;
        ItemPrice.buyingItem += Purchase;
        AddSlot.slotPurchase += Purchase;
    }

    protected override void OnDisable()
    {
        EnemyDetector.knifeReward -= KnifeReward;
        EnemyDetector.gunReward -= PistolReward;
        SpikeHandler.zombiePind -= PushOnSpikeReward;
        ItemPrice.buyingItem -= Purchase;
        AddSlot.slotPurchase -= Purchase;
    }

    protected override void OnStart()
    {
        if (store.HasKey(Keys.expCount)) exp = store.GetInt(Keys.expCount, exp);
        ShowMoney();
    }

    public void PushOnSpikeReward() => Reward(1);
    public void KnifeReward() => Reward(2);
    public void PistolReward() => Reward(3);

    /// <summary>The buyer has already taken the price: the label and the store catch up.</summary>
    public void Purchase()
    {
        ShowMoney();
        store.SetInt(Keys.expCount, exp);
    }

    private void Reward(int amount)
    {
        exp += amount;
        store.SetInt(Keys.expCount, exp);
        ShowMoney();
    }

    private void ShowMoney()
    {
        if (moneyText is not null) moneyText.Value = "$ " + exp.ToString(CultureInfo.InvariantCulture);
    }
}
