/*
 * Pins down the behaviour of GameRandom, a seedable generator, and of Rand, the static facade over
 * a shared one. The tests of the range and unit mappings call the static functions with chosen raw
 * 32-bit values, so they reach the exact ends that random draws would rarely hit. The other tests
 * use fixed seeds and many draws, so their outcome repeats from run to run. A draw moves its
 * generator on, so two sequences can match only when both make the same calls in the same order
 * from the same seed.
 */
using System.Numerics;
using HatchLab.Engine.Randomness;

namespace HatchLab.Engine.Tests.Randomness;

public sealed class GameRandomTests
{
    [Fact]
    public void Generator_matches_the_published_pcg32_reference_output()
    {
        // First outputs of the reference PCG32 demo seeded with state 42 and stream 54: if these
        // hold, the draws are the same on every platform and runtime.
        var random = new GameRandom();
        random.Seed(42UL, 54UL);

        uint[] drawn = [random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt()];

        Assert.Equal([0xa15c02b7u, 0x7b47f409u, 0xba1d3330u, 0x83d2f293u, 0xbfa4784bu, 0xcbed606eu], drawn);
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_reseeding_restarts_it()
    {
        var a = new GameRandom(1234);
        var b = new GameRandom(1234);
        var other = new GameRandom(1235);

        float[] first = Draws(a);
        Assert.Equal(first, Draws(b));
        // One differing value among the 80 is enough here, so neighbouring seeds may still agree
        // on single draws.
        Assert.NotEqual(first, Draws(other));

        a.Seed(1234);
        Assert.Equal(first, Draws(a));
    }

    [Fact]
    public void Facade_draws_from_the_shared_seeded_source()
    {
        Rand.Seed(99);
        // The calls must keep the order of the expected list below, because a draw moves the
        // shared state on. The int draw is widened to float to share the array, which is exact for
        // numbers this small.
        float[] viaFacade = [Rand.Value, Rand.Range(2f, 5f), Rand.Range(0, 100), Rand.InsideUnitCircle.X, Rand.OnUnitSphere.Y];

        var expected = new GameRandom(99);
        Assert.Equal([expected.Value, expected.Range(2f, 5f), expected.Range(0, 100), expected.InsideUnitCircle.X, expected.OnUnitSphere.Y], viaFacade);
    }

    /// <summary>
    /// The highest raw lands on b - 1: for -5 to -3 there are two values, so it gives -4. An empty
    /// or reversed range such as 7 to 3 returns a. The row from int.MinValue to int.MaxValue has a
    /// width of 4,294,967,295, which does not fit an int, so the width needs a wider or unsigned
    /// type.
    /// </summary>
    [Theory]
    [InlineData(0u, 0, 10, 0)]
    [InlineData(uint.MaxValue, 0, 10, 9)]
    [InlineData(uint.MaxValue, 0, 1, 0)]
    [InlineData(uint.MaxValue, -5, -3, -4)]
    [InlineData(0u, int.MinValue, int.MaxValue, int.MinValue)]
    [InlineData(uint.MaxValue, int.MinValue, int.MaxValue, int.MaxValue - 1)]
    [InlineData(uint.MaxValue, 7, 7, 7)]
    [InlineData(uint.MaxValue, 7, 3, 7)]
    public void Int_mapping_reaches_a_but_never_b(uint raw, int a, int b, int expected)
    {
        Assert.Equal(expected, GameRandom.MapToRange(raw, a, b));
    }

    [Fact]
    public void Int_range_draws_every_value_below_b_and_never_b()
    {
        var random = new GameRandom(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int value = random.Range(-2, 3);
            Assert.InRange(value, -2, 2);
            seen.Add(value);
        }
        Assert.Equal(5, seen.Count);
        // An empty or reversed range yields its first argument instead of throwing.
        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(4, random.Range(4, -10));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3f, 7.3f)]
    [InlineData(0.7f, 1f)]
    [InlineData(5f, -5f)]
    [InlineData(1e-7f, 1e7f)]
    public void Float_mapping_hits_both_ends_exactly_and_stays_between_them(float a, float b)
    {
        Assert.Equal(a, GameRandom.MapToRange(0u, a, b));
        Assert.Equal(b, GameRandom.MapToRange(uint.MaxValue, a, b));

        // The pair 5 and -5 runs downwards, so the bounds are sorted before the range check.
        float low = MathF.Min(a, b);
        float high = MathF.Max(a, b);
        // These raws lie within 513 of one end or at the midpoint, where rounding could push an
        // interpolated result past a or b.
        uint[] nearEnds = [0x100u, 0x1FFu, 0x200u, 0xFFFF_FE00u, 0xFFFF_FDFFu, 0x8000_0000u];
        foreach (uint raw in nearEnds)
        {
            Assert.InRange(GameRandom.MapToRange(raw, a, b), low, high);
        }
    }

    [Fact]
    public void Unit_value_spans_zero_to_one_inclusive()
    {
        Assert.Equal(0f, GameRandom.UnitFromRaw(0u));
        // The lowest 256 raws all collapse to zero, while a raw 256 below the maximum must still
        // stay under one.
        Assert.Equal(0f, GameRandom.UnitFromRaw(0xFFu));
        Assert.Equal(1f, GameRandom.UnitFromRaw(uint.MaxValue));
        Assert.True(GameRandom.UnitFromRaw(0xFFFF_FEFFu) < 1f);
    }

    [Fact]
    public void Points_stay_in_their_shapes_and_reach_every_side()
    {
        var random = new GameRandom(11);
        var circleSigns = new HashSet<(bool, bool)>();
        var sphereSigns = new HashSet<(bool, bool, bool)>();
        for (int i = 0; i < 2000; i++)
        {
            Vector2 inCircle = random.InsideUnitCircle;
            Vector3 inSphere = random.InsideUnitSphere;
            Vector3 onSphere = random.OnUnitSphere;

            Assert.True(inCircle.LengthSquared() <= 1f);
            Assert.True(inSphere.LengthSquared() <= 1f);
            // Normalising rounds, so the length is compared with a small tolerance instead of
            // exactly one.
            Assert.InRange(onSphere.Length(), 0.9999f, 1.0001f);
            // The signs name the quadrant or octant a point falls in: two axes give 4 combinations
            // and three give 8, so a full set shows that no side is left out.
            circleSigns.Add((inCircle.X < 0, inCircle.Y < 0));
            sphereSigns.Add((onSphere.X < 0, onSphere.Y < 0, onSphere.Z < 0));
        }
        Assert.Equal(4, circleSigns.Count);
        Assert.Equal(8, sphereSigns.Count);
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_can_produce_every_order()
    {
        var random = new GameRandom(3);
        var orders = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            // A fresh list each round makes the result depend on this shuffle alone, not on the
            // order left by the last one.
            var list = new List<char> { 'a', 'b', 'c' };
            random.Shuffle(list);
            Assert.Equal(['a', 'b', 'c'], list.Order());
            orders.Add(new string([.. list]));
        }
        // A common off-by-one yields only the two cyclic orders; all six must appear.
        Assert.Equal(6, orders.Count);

        // Lists with nothing to swap must pass through without an exception.
        random.Shuffle(new List<int>());
        random.Shuffle(new[] { 1 });
    }

    [Fact]
    public void Pick_returns_every_element_and_refuses_an_empty_list()
    {
        var random = new GameRandom(8);
        string[] enemies = ["slime", "golem", "bat"];
        var picked = new HashSet<string>();
        for (int i = 0; i < 300; i++)
        {
            picked.Add(random.Pick(enemies));
        }
        Assert.Equal(enemies.Order(), picked.Order());
        Assert.Equal("only", random.Pick(["only"]));
        Assert.Throws<ArgumentException>(() => random.Pick(Array.Empty<string>()));
    }

    /// <summary>
    /// Mixes the kinds of draw, four per round for 20 rounds, so a change in how much state any of
    /// them uses shifts what follows. It advances the generator it is given, so a second call
    /// continues the sequence unless the caller seeds again first.
    /// </summary>
    private static float[] Draws(GameRandom random)
    {
        var values = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            values.Add(random.Value);
            values.Add(random.Range(-4f, 9f));
            values.Add(random.Range(0, 1000));
            values.Add(random.InsideUnitSphere.Z);
        }
        return [.. values];
    }
}
