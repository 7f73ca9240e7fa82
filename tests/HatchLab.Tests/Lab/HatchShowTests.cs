/*
 * Plays a hatch in the shipped game and follows the creature's body from the tank to the floor.
 * Each test clicks play, steps once, takes the version 1 incubator and calls SpawnCreature
 * directly, so no fetus has to grow first. The tests then read the incubator's hatchShow for the
 * timings and the hint. One runs on the first level, the other after NextLevel.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Core;
using HatchLab.Lab;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Lab;

/// <summary>A hatch in the shipped laboratory: the creature hops out of the tank, and level 1 says where it goes.</summary>
public sealed class HatchShowTests : IDisposable
{
    private readonly ShippedGame _game = new(seed: 3);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Goes through the static QvBehaviour.GAME, so the game must be built first; Single requires
    /// exactly one version 1 incubator.
    /// </summary>
    private static Incubator FirstIncubator() =>
        QvBehaviour.GAME!.currentMapManager.laboratory!.GameObject.GetComponentsInChildren<Incubator>(includeInactive: true).Single(i => i.incubatorVersion == 1);

    /// <summary>
    /// Finds the newcomer by comparing the world's roots before and after the spawn; it fails
    /// unless exactly one new root carries a Creature.
    /// </summary>
    private Creature Hatch(Incubator incubator)
    {
        var before = _game.World.Roots.ToHashSet();
        incubator.SpawnCreature();
        return _game.World.Roots.Where(r => !before.Contains(r)).Select(r => r.GetComponent<Creature>()).OfType<Creature>().Single();
    }

    [Fact]
    public void The_creature_leaves_the_tank_small_and_lands_at_full_size_in_front_while_level_one_shows_the_hint()
    {
        Assert.True(QvBehaviour.GAME!.menuHome.bPlay.Click());
        _game.Step(1);
        var incubator = FirstIncubator();
        var show = incubator.hatchShow!;
        Assert.NotNull(show);

        var creature = Hatch(incubator);

        var body = creature.visual!.Transform;
        // The body is already shrunk by startSize here, so dividing gives its full size: a scale
        // of 0.5 with a startSize of 0.5 gives 1.
        var size = creature.visual.Transform.LocalScale / show.startSize;
        Assert.True(Vector3.Distance(incubator.fetusTarget!.Position, body.Position) < 0.05f, $"the body starts at {body.Position}");
        Assert.True(show.hint!.GameObject.ActiveSelf);
        Assert.Equal("New creature! It walks to the queue.", show.hint.text);

        // Seconds become steps at 60 a second; the two extra steps cover the fraction cut off by
        // the cast.
        _game.Step((int)(show.hopSeconds * 60) + 2);
        Assert.True(Vector3.Distance(creature.Transform.Position, body.Position) < 0.05f, "the body lands where the creature stands");
        Assert.True(Vector3.Distance(size, body.LocalScale) < 1e-3f);
        // The hatch point is in front of the machine, on the camera's side.
        Assert.True(creature.Transform.Position.Z < incubator.fetusTarget.Position.Z - 1f);

        _game.Step((int)(show.hintSeconds * 60));
        Assert.False(show.hint.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_the_first_level_a_hatch_still_hops_but_shows_no_hint()
    {
        // The level has to rise before the hatch, since the hint depends on it.
        QvBehaviour.DATAMANAGER!.NextLevel();
        Assert.True(QvBehaviour.GAME!.menuHome.bPlay.Click());
        _game.Step(1);
        var incubator = FirstIncubator();

        var creature = Hatch(incubator);

        Assert.False(incubator.hatchShow!.hint!.GameObject.ActiveSelf);
        Assert.True(creature.visual!.Transform.Position.Y > 0.5f, "the body starts up in the tank");
    }
}
