/*
 * Checks that the pools behind tweens and delayed calls can be filled ahead of time, so that a
 * burst of starts allocates nothing. The nested Load hides which pool is tested, so each test runs
 * once for tweens and once for delayed calls. A test makes a world, then a Load whose objects live
 * in it, prewarms, starts a number of items and steps until they finish. The allocation check
 * reads the thread's byte counter around the burst and repeats it without prewarming, to prove
 * that the measure can see an allocation.
 */
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Tweening;

namespace HatchLab.Engine.Tests.Core;

/// <summary>The tween and delayed-call pools readied ahead of a busy scene.</summary>
public class PoolPrewarmTests
{
    private const float Dt = 0.02f;
    private const int Ready = 200;

    public enum Pool { Tweens, DelayedCalls }

    /// <summary>Starts tweens or delayed calls on a set of objects made up front, and counts those that finished.</summary>
    private sealed class Load
    {
        private readonly Pool _pool;
        private readonly List<Transform> _things = new();
        private readonly Action _done;
        private readonly Waiter _owner;
        public int Finished;

        public Load(Pool pool, int objects)
        {
            _pool = pool;
            // One delegate made up front and shared by all starts; a lambda written at each start
            // could allocate and spoil the zero-byte measure.
            _done = () => Finished++;
            for (int i = 0; i < objects; i++) _things.Add(new GameObject("thing" + i).Transform);
            _owner = new GameObject("owner").AddComponent<Waiter>();
        }

        public void Start(int count)
        {
            // Each tween gets its own transform, so for tweens count must not exceed the number of
            // objects given to the constructor. Delayed calls all hang on the one owner.
            for (int i = 0; i < count; i++)
            {
                if (_pool == Pool.Tweens) _things[i].TweenMoveY(1f, 0.1f).OnComplete(_done);
                else _owner.Schedule(0.1f, _done);
            }
        }

        public void Prewarm(World world, int count)
        {
            if (_pool == Pool.Tweens) Tweens.Prewarm(count);
            else world.PrewarmDelayedCalls(count);
        }

        public static int Pooled(World world, Pool pool) =>
            pool == Pool.Tweens ? world.GetOrAddSystem<TweenSystem>().PooledCount : world.Routines.PooledCount;
    }

    private static void Run(World w, float seconds)
    {
        // Rounded because 0.2 / 0.02 in floats may land just under 10, and a plain cast would then
        // lose a step.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) w.Step(Dt);
    }

    /// <summary>Bytes allocated by starting <paramref name="count"/> and playing them to their end, after one warm round.</summary>
    private static long BytesOfBurst(Pool pool, bool prewarm, int count, out Load load)
    {
        Rand.Seed(7);
        var world = World.Create();
        load = new Load(pool, count);
        // The warm round plays one item to its end before measuring, so first-use costs stay out
        // of the count. It also adds one to Finished, hence the 1 + Ready = 201 expected by the
        // caller.
        load.Start(1);
        Run(world, 0.2f);
        // Done before the counter is read, so the bytes spent on filling the pool are not charged
        // to the burst.
        if (prewarm) load.Prewarm(world, count);
        // Counts this thread only, which works because the starts and the steps are called on it.
        // The run of 0.2 seconds is twice an item's length, so finishing is measured as well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        load.Start(count);
        Run(world, 0.2f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(Pool.Tweens)]
    [InlineData(Pool.DelayedCalls)]
    public void A_pool_prewarmed_to_n_takes_n_at_once_without_allocating(Pool pool)
    {
        Assert.Equal(0, BytesOfBurst(pool, prewarm: true, Ready, out var load));
        Assert.Equal(1 + Ready, load.Finished);
        // The same burst on a cold pool makes its objects: the measure sees them.
        Assert.True(BytesOfBurst(pool, prewarm: false, Ready, out _) > 0);
    }

    [Theory]
    [InlineData(Pool.Tweens)]
    [InlineData(Pool.DelayedCalls)]
    public void Past_its_prewarmed_size_a_pool_grows_and_every_one_still_runs(Pool pool)
    {
        var world = World.Create();
        var load = new Load(pool, 25);
        load.Prewarm(world, 10);
        load.Start(25);
        Run(world, 0.2f);
        Assert.Equal(25, load.Finished);
        // Ten were ready and 25 were taken, so 15 had to be made during the burst. All 25 return
        // to the pool when they finish.
        Assert.Equal(25, Load.Pooled(world, pool));
    }

    [Theory]
    [InlineData(Pool.Tweens)]
    [InlineData(Pool.DelayedCalls)]
    public void Prewarming_tops_the_pool_up_and_refuses_a_negative_size(Pool pool)
    {
        var world = World.Create();
        var load = new Load(pool, 1);
        load.Prewarm(world, 50);
        // The argument is a target size and not an amount to add: 50, 50, 20 and 0 leave 50
        // pooled, not 120, and a smaller target does not shrink the pool.
        load.Prewarm(world, 50);
        load.Prewarm(world, 20);
        load.Prewarm(world, 0);
        Assert.Equal(50, Load.Pooled(world, pool));
        Assert.Throws<ArgumentOutOfRangeException>(() => load.Prewarm(world, -1));
    }
}
