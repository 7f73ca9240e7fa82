/*
 * Tests the queue in front of the fight: which of its layouts is shown, how the level is saved and
 * what the label counts. The nested Queue builds a zone with three layouts and an upgrade spot
 * inside a HatcheryScene, and every test works through it. The saved level counts from 1 while the
 * layouts are indexed from 0, so level 3 is layout 2. Each change of layout must also hand its
 * slots to the laboratory as the stack list, or creatures would go on using the old ones.
 */
using System.Numerics;
using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Storage;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Lab;

public sealed class PrepareFightZoneTests
{
    /// <summary>A queue of three layouts (3, 6 and 9 slots) with its label and its upgrade spot, started.</summary>
    private sealed class Queue : IDisposable
    {
        public HatcheryScene Scene { get; }
        public PrepareFightZone Zone { get; }
        public UpgradePrepareFightZone Spot { get; }
        public WorldText Label { get; }

        /// <summary>
        /// A null savedLevel leaves the scene's own starting level, which shows the first layout; a
        /// number plays the part of an earlier session's save.
        /// </summary>
        public Queue(int? savedLevel = null)
        {
            Scene = new HatcheryScene(stackLevel: savedLevel);
            var go = new GameObject("Queue");
            // Kept inactive while the label and layouts are attached, so the zone starts only once
            // everything it reads is there. The spot below is built the same way.
            go.SetActive(false);
            Zone = go.AddComponent<PrepareFightZone>();
            Label = new GameObject("Count").AddComponent<WorldText>();
            Zone.tCreatureQuantity = Label;
            for (int i = 0; i < 3; i++)
            {
                var layout = new GameObject("Layout" + i).AddComponent<StackFightZone>();
                layout.Transform.SetParent(go.Transform, false);
                layout.prepareFightZone = Zone;
                // Gives 3, 6 and 9 slots for i = 0, 1 and 2.
                layout.stacks = HatcheryScene.Slots("L" + i + "Slot", 3 * (i + 1));
                var box = layout.GameObject.AddComponent<BoxCollider>();
                box.size = new Vector3(4, 2, 4);
                box.isTrigger = true;
                Zone.stackFightZones.Add(layout);
            }
            go.SetActive(true);
            var spotObject = new GameObject("Spot");
            spotObject.SetActive(false);
            Spot = spotObject.AddComponent<UpgradePrepareFightZone>();
            Spot.prepareFightZone = Zone;
            spotObject.SetActive(true);
            Scene.Step();
        }

        /// <summary>
        /// Index of the first active layout, or -1 when none is active; it does not show whether
        /// others are active too.
        /// </summary>
        public int Shown() => Zone.stackFightZones.FindIndex(z => z.GameObject.ActiveSelf);

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void The_queue_grows_one_layout_per_upgrade_and_the_spot_goes_at_the_last_one_even_after_a_restart()
    {
        using (var q = new Queue())
        {
            Assert.Equal(0, q.Shown());
            Assert.Same(q.Zone.stackFightZones[0].stacks, q.Scene.Lab.stackList);
            Assert.Equal("0/3", q.Label.text);
            Assert.True(q.Spot.GameObject.ActiveSelf);

            int poofs = q.Scene.LivePoofs();
            q.Spot.Upgrade();
            Assert.Equal(1, q.Shown());
            // Shown stops at the first active layout, so the count makes sure the old one was
            // hidden.
            Assert.Equal(1, q.Zone.stackFightZones.Count(z => z.GameObject.ActiveSelf));
            Assert.Same(q.Zone.stackFightZones[1].stacks, q.Scene.Lab.stackList);
            // No step has run since the upgrade, so the upgrade itself must have rewritten the
            // label.
            Assert.Equal("0/6", q.Label.text);
            Assert.True(q.Spot.GameObject.ActiveSelf);
            Assert.Equal(poofs + 1, q.Scene.LivePoofs());

            q.Spot.Upgrade();
            Assert.Equal(2, q.Shown());
            Assert.Equal("0/9", q.Label.text);
            Assert.False(q.Spot.GameObject.ActiveSelf);
            // Two upgrades from level 1 give 3, read straight from the stored preferences.
            Assert.Equal(3, Prefs.GetInt("STACKLEVEL1", 0));
        }
        // The first queue is disposed by now; the restart is played by a new scene given the level
        // just saved.
        using (var restarted = new Queue(savedLevel: 3))
        {
            Assert.Equal(2, restarted.Shown());
            Assert.Same(restarted.Zone.stackFightZones[2].stacks, restarted.Scene.Lab.stackList);
            Assert.False(restarted.Spot.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Levels 0 and -4 fall back to layout 0 and 7 to layout 2, so both ends of the range are
    /// covered.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    [InlineData(7, 2)]
    public void A_saved_stack_level_without_a_layout_shows_the_nearest_one_is_saved_back_and_logged_once(int saved, int shown)
    {
        using var log = new LogCapture();
        using var q = new Queue(savedLevel: saved);

        Assert.Equal(shown, q.Shown());
        Assert.Same(q.Zone.stackFightZones[shown].stacks, q.Scene.Lab.stackList);
        // The corrected level replaces the bad one: a saved 7 becomes 3, and -4 becomes 1.
        Assert.Equal(shown + 1, q.Scene.Data.GetStackLevel());
        Assert.Single(log.Sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"saved stack level {saved}", StringComparison.Ordinal));
        // The spot is offered only while a larger layout remains, so it is gone for 7 and present
        // for 0 and -4.
        Assert.Equal(shown < 2, q.Spot.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_upgrade_at_the_last_layout_keeps_the_level_and_the_layout()
    {
        using var q = new Queue(savedLevel: 3);

        Assert.False(q.Zone.CanUpgradeStackSize());
        // Called directly although the check above says no, then again through the spot: neither
        // route may push the level past 3.
        q.Zone.UpgradeStackSize();
        q.Spot.Upgrade();

        Assert.Equal(3, q.Scene.Data.GetStackLevel());
        Assert.Equal(2, q.Shown());
        Assert.Same(q.Zone.stackFightZones[2].stacks, q.Scene.Lab.stackList);
        Assert.Equal("0/9", q.Label.text);
    }

    [Fact]
    public void The_label_counts_the_slots_taken_wherever_their_creatures_walk_and_agrees_with_who_finds_a_slot()
    {
        using var q = new Queue();
        var lab = q.Scene.Lab;
        Creature Hatch(string name)
        {
            // Creatures stand far from the layout: what counts is the slot, not where the creature is.
            var creature = new GameObject(name) { Tag = "Creature" }.AddComponent<Creature>();
            creature.Transform.Position = new Vector3(40, 0, 40);
            // Stands in for a creature's own request: it is queued when a slot is free and put
            // aside otherwise.
            if (lab.GetStackTransform() is null) lab.AddToTrash(creature);
            else lab.AddToStack(creature);
            return creature;
        }

        var first = Hatch("First");
        Hatch("Second");
        q.Scene.Step();
        Assert.Equal("2/3", q.Label.text);

        Hatch("Third");
        Hatch("Aside");
        q.Scene.Step();
        // The fourth found the queue full: the label says so.
        Assert.Equal("3/3", q.Label.text);
        Assert.Single(lab.trashCreatures);

        // Marching out to the arena keeps the slots; a fighter that falls gives its slot back.
        lab.creatures.Remove(first);
        q.Scene.Step();
        // The count follows the laboratory's list, so one removal takes 3/3 to 2/3 and a slot is
        // offered again.
        Assert.Equal("2/3", q.Label.text);
        Assert.NotNull(lab.GetStackTransform());

        q.Zone.UpgradeStackSize();
        q.Scene.Step();
        // The two creatures still queued are carried over; only the capacity changes, from 3 to 6.
        Assert.Equal("2/6", q.Label.text);

        lab.CleanLaboratory();
        q.Scene.Step();
        // Cleaning empties the queue but keeps the upgrade, so the capacity stays at 6.
        Assert.Equal("0/6", q.Label.text);
        Assert.Equal(0, q.Zone.creatureQuantity);
        // Every count of a capacity shown is made with it, so a fight makes none.
        Assert.All(Enumerable.Range(0, 33), count => Assert.True(PrepareFightZone.HasQuantityText(count, 6), $"{count}/6"));
    }
}
