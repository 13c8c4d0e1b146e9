using Deadlane.Engine.Channels;
using Deadlane.Engine.Rendering;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;

namespace Deadlane.Game.Player;

/// <summary>
/// The character's health points. A zombie bite takes one, a dog bite two (two calls), a mine all of them.
/// Every hit is announced on <see cref="damage"/>, twice when health stays above 0; the hit that empties
/// health announces <see cref="gameOver"/> first, and <see cref="playerDead"/> turns true only after every
/// game-over handler has run.
/// </summary>
public sealed class PlayerHealth : Component
{
    public static event Action? gameOver;
    public static event Action? damage;
    public static int playerHealth;
    public static bool playerDead;

    public int maxHealth = 3;
    /// <summary>Played on every hit that costs health.</summary>
    public ParticleEffect? blood;

    protected override void OnCreate()
    {
        playerHealth = maxHealth;
        LastHurt.Clear();
    }

    protected override void OnEnable() => Zombie.zombieAttack += TakeDamage;
    protected override void OnDisable() => Zombie.zombieAttack -= TakeDamage;

    protected override void OnStart() => playerDead = false;

    /// <summary>One hit.</summary>
    public void TakeDamage()
    {
        if (playerHealth != 0)
        {
            playerHealth -= 1;
            blood?.Play();
            if (playerHealth > 0)
            {
                Channel.Raise(damage);
            }
            else
            {
                Channel.Raise(gameOver);
                playerDead = true;
            }
        }
        Channel.Raise(damage);
    }

    /// <summary>A fatal hit from a mine: health to 0 and the equipment taken off.</summary>
    public void MineDamage()
    {
        if (playerHealth != 0)
        {
            playerHealth = 0;
            blood?.Play();
            Channel.Raise(gameOver);
            playerDead = true;
            GameBools.pistolActive = false;
            GameBools.knifeActive = false;
            GameBools.grenadeActive = false;
            GameBools.shieldActive = false;
        }
        Channel.Raise(damage);
    }
}
