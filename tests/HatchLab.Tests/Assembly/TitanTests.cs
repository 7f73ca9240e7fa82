/*
 * Tests the titan itself, without a builder: the heap it lays, the parts raised by the Build
 * methods, and the stats, colours and attack values that follow from the part faculties. Heap
 * places a titan and runs the one frame in which it records where its pieces sat on the bones and
 * scatters them on the ground. A Build method stores the faculty at once and returns the total
 * flight time, while the pieces move over later frames. Timing tests therefore step the scene, and
 * stat tests need not.
 */
using System.Numerics;
using HatchLab.Assembly;
using HatchLab.Core;
using HatchLab.Engine.Randomness;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Assembly;

public sealed class TitanTests : IDisposable
{
    private readonly HatcheryScene _scene = new(tutorialFinished: true);

    public void Dispose() => _scene.Dispose();

    private void Seconds(float s) => _scene.Step((int)MathF.Round(s * 60f));

    private Titan Heap()
    {
        var titan = TitanFixture.Create(new Vector3(10, 0, 10));
        _scene.Step();
        return titan;
    }

    [Fact]
    public void The_heap_lies_on_four_spots_beside_the_titan_with_its_life_hidden_and_its_agent_off()
    {
        var titan = Heap();
        Seconds(0.3f);

        Assert.False(titan.creature!.canvasLife!.GameObject.ActiveSelf);
        Assert.False(titan.navMeshAgent!.Enabled);
        var pieces = titan.legs.Concat(titan.body).Concat(titan.arms).Concat(titan.head).ToList();
        Assert.Equal(4, titan.intialLegsTransform.Count);
        Assert.Equal(2, titan.demoArmsPosition.Count);
        foreach (var piece in pieces)
        {
            Assert.Same(titan.Transform, piece.Transform.Parent);
            var at = piece.Transform.LocalPosition;
            // X and Z each round to -1 or 0, which makes the four spots. Rounding lets a piece lie
            // a little off the centre of its spot.
            Assert.Contains(MathF.Round(at.X), new[] { -1f, 0f });
            Assert.Contains(MathF.Round(at.Z), new[] { -1f, 0f });
            Assert.Equal(0.025f, at.Y, 3);
        }
        // The recorded position is the one on the bone, 0.3 × 1 along X for the second piece,
        // although the piece now hangs under the titan.
        Assert.Equal(new Vector3(0.3f, 0.1f, 0f), titan.intialLegsPosition[1]);
        Assert.Equal("LegsBone", titan.intialLegsTransform[1]!.Name);
    }

    /// <summary>
    /// Every bonus is 2 on a base of 1. Three Speed parts give 1 + 3 × 2 = 7, and the SpeedForce
    /// head adds to neither speed nor force. Placebo adds nothing, so that row shows the lowest
    /// fighter stats: 6, 1 and 600.
    /// </summary>
    [Theory]
    [InlineData(FacultyType.Force, FacultyType.Force, FacultyType.Speed, FacultyType.Life, 5, 3, 3, 14, 1, 800)]
    [InlineData(FacultyType.Placebo, FacultyType.Placebo, FacultyType.Placebo, FacultyType.Placebo, 1, 1, 1, 6, 1, 600)]
    [InlineData(FacultyType.Speed, FacultyType.Speed, FacultyType.Speed, FacultyType.SpeedForce, 1, 7, 1, 6, 3, 600)]
    public void Part_faculties_add_their_bonuses_and_make_the_fighter_stats(FacultyType legs, FacultyType body, FacultyType arms, FacultyType head,
        int f, int s, int l, int force, int speed, int life)
    {
        var titan = Heap();
        titan.BuildLegs(legs, true);
        titan.BuildBody(body, true);
        titan.BuildArms(arms, true);
        titan.BuildHead(head, true);

        Assert.Equal((f, s, l), (titan.GetForce(), titan.GetSpeed(), titan.GetLife()));
        TitanBuilder.SetFighterStats(titan);
        Assert.Equal((force, speed, life), (titan.creature!.force, titan.creature.speed, titan.creature.life));
    }

    [Fact]
    public void Pieces_take_the_colour_of_their_faculty_and_Placebo_keeps_the_stone()
    {
        var titan = Heap();
        titan.BuildLegs(FacultyType.Force, true);
        titan.BuildHead(FacultyType.SpeedLife, true);

        Assert.All(titan.legs, p => Assert.Equal(titan.forceMaterial, TitanFixture.ColorOf(p)));
        // A mixed faculty has no colour of its own here and ends up with the default material, as
        // Placebo does.
        Assert.Equal(titan.defaultMaterial, TitanFixture.ColorOf(titan.head[0]));
        Assert.Equal(TitanFixture.Stone, TitanFixture.ColorOf(titan.body[0]));
    }

    [Fact]
    public void A_demo_part_flies_piece_after_piece_from_the_last_and_returns_the_sum_of_the_flights()
    {
        var titan = Heap();
        // Lets the heap come to rest first, so that any movement measured later belongs to the
        // build.
        Seconds(0.5f);
        // The same draws as the build will make: one flight time per piece, last piece first.
        Rand.Seed(77);
        var times = Enumerable.Range(0, 4).Select(_ => Rand.Range(0.5f, 1f) * 0.25f).ToArray();
        Rand.Seed(77);

        float total = titan.BuildLegs(FacultyType.Life, true);

        Assert.Equal(times.Sum(), total, 4);
        var starts = new float[4];
        float t = 0f;
        for (int k = 0; k < 4; k++)
        {
            // The last piece starts at 0 and each earlier one when its successor has landed. With
            // flights of 0.2 and 0.15 s first, piece 3 starts at 0, piece 2 at 0.2 and piece 1 at
            // 0.35 s.
            starts[3 - k] = t;
            t += times[k];
        }
        var rest = titan.legs.Select(p => p.Transform.LocalPosition).ToArray();
        var moved = new float?[4];
        // Sixty frames cover the longest possible total, 4 × 0.25 s, so every piece has moved and
        // landed by the end.
        for (int frame = 1; frame <= 60; frame++)
        {
            _scene.Step();
            for (int i = 0; i < 4; i++)
                if (moved[i] is null && Vector3.Distance(rest[i], titan.legs[i].Transform.LocalPosition) > 1e-4f) moved[i] = frame / 60f;
        }
        // The allowance of 2.5 frames covers movement being seen only at frame ends and only
        // beyond a small distance.
        for (int i = 0; i < 4; i++) Assert.InRange(moved[i]!.Value, starts[i], starts[i] + 2.5f / 60f);
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(titan.demoLegsPosition[i], titan.legs[i].Transform.LocalPosition) < 1e-3f);
    }

    /// <summary>
    /// The lower bound follows the titan's force: 1 without a bonus allows values from 0, while 3
    /// after Force legs raises the start to 1. With 400 draws, an even spread over 0 to 4 would put
    /// about ten in each 0.1 band at the ends.
    /// </summary>
    [Theory]
    [InlineData(FacultyType.Placebo, 0f)]
    [InlineData(FacultyType.Force, 1f)]
    public void The_attack_variant_starts_where_the_stats_say_and_reaches_4(FacultyType legs, float low)
    {
        var titan = Heap();
        titan.BuildLegs(legs, true);
        var draws = Enumerable.Range(0, 400).Select(_ => titan.GetAttackAnimationValue()).ToArray();
        Assert.All(draws, v => Assert.InRange(v, low, 4f));
        Assert.True(draws.Min() < low + 0.1f && draws.Max() > 3.9f);
    }
}
