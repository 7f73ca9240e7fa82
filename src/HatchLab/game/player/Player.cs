using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Randomness;

namespace HatchLab.Players;

/// <summary>The worker as the scene's service: passes the stick on to its movement controller and spawns cash rewards.</summary>
public class Player : QvBehaviour
{
    public const string CASH_SOUND = "Cash2";
    public const int COIN_VALUE = 10;
    /// <summary>Coins land within this distance of the worker on both floor axes.</summary>
    public const float CASH_SPREAD = 2.5f;
    public const float CASH_HEIGHT = 0.75f;

    public CharacterControl? characterControl;
    /// <summary>The worker's body: its money, pick-ups and the hose tool it carries.</summary>
    public Character? character;

    protected override void Awake()
    {
        base.Awake();
        PLAYER = this;
    }

    public void Move(float angle, Vector2 input) => characterControl?.Move(angle, input);

    public void Release() => characterControl?.Release();

    public void Reset() => characterControl?.Reset();

    /// <summary>Coins worth <paramref name="quantity"/> rounded down to tens hop out around the worker and slide to it.</summary>
    public void SpawnCash(int quantity)
    {
        qvManager?.soundManager?.PlayEffect(CASH_SOUND, 1f, "", 0.03f);
        if (quantity < COIN_VALUE) return;
        var money = resourcesManager?.moneyPref;
        if (!money.IsPresent() || !characterControl.IsPresent()) return;
        var worker = characterControl.Transform.Position;
        for (int i = 0; i < quantity / COIN_VALUE; i++)
        {
            float a = Rand.Range(-CASH_SPREAD, CASH_SPREAD);
            float b = Rand.Range(-CASH_SPREAD, CASH_SPREAD);
            Coins.Drop(money, worker + new Vector3(a, CASH_HEIGHT, b));
        }
    }
}
