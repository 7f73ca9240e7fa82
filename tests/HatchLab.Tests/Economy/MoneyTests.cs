/*
 * Follows amounts of money through the worker, the save and the menu's text, which have to agree
 * after a change. Tests either call the worker directly or teleport it onto coins and step the
 * scene so that contact does the work. Coins, labels and puffs need time, so tests step further
 * and look again, often among the children of GAME.trash, where puffs and money labels are placed.
 * The last test checks the fade of FloatingText on its own.
 */
using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Rendering;
using HatchLab.Players;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Economy;

/// <summary>The worker's money: kept in step with the save and the HUD, picked up from coins, paid out with flying coins.</summary>
public sealed class MoneyTests : IDisposable
{
    private readonly LabScene _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>
    /// Looked up on each use, so an assertion sees the text as it is at that moment.
    /// </summary>
    private string Hud => QvBehaviour.GAME!.menuGame.tMoney.text;

    /// <summary>
    /// Columns are held, asked, paid and left. Asking 5 of 5 is paid and leaves 0, while asking 6
    /// of 5 is refused and leaves all 5, with no part payment.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true, 0)]
    [InlineData(5, 6, false, 5)]
    [InlineData(0, 1, false, 0)]
    public void A_pay_out_takes_exactly_enough_money_and_refuses_more_than_the_worker_holds(int held, int asked, bool paid, int left)
    {
        var worker = _lab.Worker;
        worker.AddMoney(held);
        var sign = new GameObject("Sign").Transform;

        Assert.Equal(paid, worker.GiveMoney(asked, sign));

        Assert.Equal(left, worker.money);
        Assert.Equal(left, _lab.Data.GetMoney());
        Assert.Equal(left.ToString(), Hud);
        _lab.Step(10);
        // A refusal must stay silent, and a payment plays the sound once, not once per flying
        // coin.
        Assert.Equal(paid ? 1 : 0, _lab.Sounds.Count(s => s == Character.GIVE_MONEY_SOUND));
    }

    [Fact]
    public void Money_held_at_the_largest_count_stays_there_for_the_worker_the_save_and_the_hud()
    {
        var worker = _lab.Worker;
        // Brings the total to exactly int.MaxValue - 5 whatever the worker starts with, so the
        // coins added next run into the limit.
        worker.AddMoney(int.MaxValue - 5 - worker.money);

        worker.AddMoney(Character.MONEY_VALUE);
        worker.AddMoney(Character.MONEY_VALUE);

        Assert.Equal(int.MaxValue, worker.money);
        Assert.Equal(int.MaxValue, _lab.Data.GetMoney());
        Assert.Equal("2147483647", Hud);
        // A null target is accepted, and paying out from the limit subtracts as usual.
        Assert.True(worker.GiveMoney(150, null));
        Assert.Equal(int.MaxValue - 150, worker.money);
    }

    [Fact]
    public void A_coin_counts_at_the_moment_of_contact_then_slides_into_the_worker_and_is_gone()
    {
        var coins = QvBehaviour.GAME!.map!.GameObject.GetComponentsInChildren<Money>();
        var coin = coins[0];

        _lab.Teleport(coin.Transform.Position with { Y = 0f });
        _lab.Step();

        // The worker stands on the pile: every coin it touches counts 10 now, while still on its way.
        var taken = coins.Where(m => !m.GetComponent<Collider>()!.Enabled).ToList();
        // A coin that has been taken is recognised by its disabled collider, since the object
        // itself lives on until its slide ends.
        Assert.Contains(coin, taken);
        Assert.Equal(10 * taken.Count, _lab.Data.GetMoney());
        Assert.Equal(_lab.Data.GetMoney().ToString(), Hud);
        Assert.All(taken, m => Assert.False(m.IsDestroyed));
        _lab.Step(20);
        Assert.All(taken, m => Assert.True(m.IsDestroyed));
        Assert.Contains(Character.TAKE_MONEY_SOUND, _lab.Sounds);
        // Staying on the spot never counts a coin twice.
        Assert.Equal(10 * taken.Count, _lab.Data.GetMoney());
        // Nothing is spent in this test, so the running total of picked-up money equals the saved
        // amount.
        Assert.Equal(_lab.Data.GetMoney(), _lab.Worker.moneyPickedUp);
    }

    [Fact]
    public void Falling_into_a_respawn_volume_puts_the_worker_at_the_origin_with_a_puff_at_each_end()
    {
        var fall = new Vector3(-10f, -4f, 2f);
        _lab.Teleport(fall);
        _lab.Step();

        Assert.True(Vector3.Distance(Vector3.Zero, _lab.Worker.Transform.Position) < 0.3f, $"the worker is at {_lab.Worker.Transform.Position}");
        var puffs = Children(QvBehaviour.GAME!.trash!).Select(t => t.Position).ToList();
        // The count is exact: one puff where the worker fell and one at the origin, with nothing
        // else in the trash.
        Assert.Equal(2, puffs.Count);
        Assert.Contains(puffs, p => Vector3.Distance(p, fall) < 0.3f);
        Assert.Contains(puffs, p => p.Length() < 0.3f);
    }

    /// <summary>
    /// A null in the second column means that no label may appear, as for a zero or negative
    /// amount.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-3, null)]
    [InlineData(15, "+15")]
    public void A_money_label_shows_only_a_gain_and_rises_over_the_worker_for_half_a_second(int amount, string? shown)
    {
        _lab.Worker.SpawnMoneyText(amount);

        var labels = ShownLabels();
        Assert.Equal(shown is null ? [] : new[] { shown }, labels.Select(l => l.text));
        if (shown is null) return;
        var label = labels[0];
        float start = label.Transform.Position.Y;
        Assert.Equal(_lab.Worker.Transform.Position.Y + Character.MONEY_TEXT_HEIGHT, start, 2);
        _lab.Step(15);
        Assert.True(label.Transform.Position.Y > start + 0.3f, "the label rises");
        // Together with the 15 steps above, this runs past the half second that a label is shown.
        _lab.Step(20);
        Assert.Empty(ShownLabels());
    }

    [Fact]
    public void Every_coin_picked_up_raises_its_own_plus_ten_one_after_another_from_a_few_reused_labels()
    {
        var coins = QvBehaviour.GAME!.map!.GameObject.GetComponentsInChildren<Money>();
        _lab.Teleport(coins[0].Transform.Position with { Y = 0f });
        _lab.Step();

        int taken = coins.Count(m => !m.GetComponent<Collider>()!.Enabled);
        Assert.True(taken > 2, $"{taken} coins taken");
        // The first rises at once, the others follow at their pace rather than all on top of each other.
        Assert.Single(ShownLabels());
        // One label is up and the rest queue: with 4 coins taken, 3 are waiting.
        Assert.Equal(taken - 1, _lab.Worker.MoneyTextsWaiting);
        int most = 0;
        // The bound grows with the queue, so a stuck queue fails the test instead of hanging it.
        // With 25 coins the integer division gives 60 * 3 + 60 = 240 frames.
        for (int frame = 0; frame < 60 * (taken / 10 + 1) + 60 && _lab.Worker.MoneyTextsWaiting > 0; frame++)
        {
            _lab.Step();
            var shown = ShownLabels();
            Assert.All(shown, l => Assert.Equal("+10", l.text));
            most = Math.Max(most, shown.Count);
        }
        Assert.Equal(0, _lab.Worker.MoneyTextsWaiting);
        // At least two labels must overlap at some moment, which shows that the queue does not
        // wait for one to vanish before raising the next.
        Assert.InRange(most, 2, Character.MONEY_TEXTS_SHOWN);
        _lab.Step(60);
        Assert.Empty(ShownLabels());
        // Counts hidden labels too. Without reuse, there would be one label object for each coin.
        Assert.InRange(Children(QvBehaviour.GAME.trash!).Count(t => t.GetComponent<WorldText>() is not null), 1, Character.MONEY_TEXTS_SHOWN);
    }

    private static List<WorldText> ShownLabels() =>
        Children(QvBehaviour.GAME!.trash!).Select(t => t.GetComponent<WorldText>()).OfType<WorldText>().Where(t => t.GameObject.ActiveSelf && t.text.StartsWith('+')).ToList();

    [Fact]
    public void Spawned_cash_hops_out_then_slides_into_the_worker_and_counts_once()
    {
        _lab.Teleport(new Vector3(0f, 0f, -3f));
        _lab.Step(5);

        QvBehaviour.PLAYER!.SpawnCash(30);
        // By now the cash has hopped out and reached the worker; anything counted on more than one
        // contact would push the totals above 30.
        _lab.Step(275);

        Assert.Equal(30, _lab.Data.GetMoney());
        Assert.Equal(30, _lab.Worker.moneyPickedUp);
    }

    [Fact]
    public void A_floating_label_fades_over_its_last_second_and_then_is_gone()
    {
        var label = new GameObject("Label");
        var text = label.AddComponent<WorldText>();
        var floating = label.AddComponent<FloatingText>();
        floating.LifeTime = 2f;
        floating.FadeEnd = true;
        _lab.Step();

        _lab.Step(74);
        // The 75 steps so far end about halfway through the final second, so alpha is near 0.5.
        // The 30 steps below take the label past its lifetime.
        Assert.Equal(0.5f, text.color.A, 1);
        Assert.False(label.IsDestroyed);
        _lab.Step(30);
        Assert.True(label.IsDestroyed);
    }

    /// <summary>
    /// Yields direct children only, active or not. It reads the live hierarchy while iterating, so
    /// callers use up the result before stepping the scene again.
    /// </summary>
    private static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }
}
