using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Game.Mission;

/// <summary>
/// A coin on the course (tag "PickUpCoin"): the player's car takes it once by driving through its trigger;
/// it then hides and counts towards <see cref="Collected"/>.
/// </summary>
public sealed class PickUp : Component
{
    public const string CoinTag = "PickUpCoin";

    public bool IsPickedUp;

    /// <summary>Coins taken in this level.</summary>
    public static int Collected { get; private set; }

    static void ResetStatics() => Collected = 0;

    protected override void OnCreate() => Owner.Tag = CoinTag;

    protected override void OnTriggerEntered(Collider other)
    {
        if (IsPickedUp || !ST_AddRigForObjects.IsPlayer(other)) return;
        IsPickedUp = true;
        Collected += 1;
        Owner.SetActive(false);
    }

    /// <summary>How many of the objects tagged "PickUpCoin" have been taken.</summary>
    public static int CountCollected(IReadOnlyList<SceneObject> coins)
    {
        int n = 0;
        foreach (SceneObject c in coins)
            if (c.Alive() && c.Get<PickUp>() is { IsPickedUp: true }) n++;
        return n;
    }
}
