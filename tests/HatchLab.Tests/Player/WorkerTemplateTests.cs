/*
 * Drives the worker from the template library through input, physics, animation and sound
 * together, and checks distances, footsteps, leg poses and animator states. Lab sets up the
 * harness, floor, worker and stick; tests set a keyboard axis or call the control directly, then
 * let Run advance the world at sixty frames a second. Footsteps are counted from log lines, and
 * only the sound test boots the services to check their volume and pitch. Distances and step
 * counts are checked as ranges, not as exact numbers.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Input;
using HatchLab.Engine.Rendering;
using HatchLab.Players;
using HatchLab.Tests.Services;

namespace HatchLab.Tests.Players;

/// <summary>The shipped worker template, placed over a floor with a stick, as the first scene has it.</summary>
public class WorkerTemplateTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Step counts rest on this log text, so it has to change together with the message the worker
    /// writes.
    /// </summary>
    private const string StepLine = "[Worker] step Footstep";

    private sealed class Lab : IDisposable
    {
        public readonly ServicesHarness h = new();
        public readonly SilentAudioBackend audio = new();
        public readonly CharacterControl worker;
        public readonly Joystick joystick;

        public Lab(bool services)
        {
            // The backend is static and must be in place before the services boot, so that their
            // sounds land in this lab's recorder.
            AudioSystem.Backend = audio;
            // Without services the footstep log lines still appear, which is enough for tests that
            // only count steps.
            if (services)
            {
                h.Config.SoundEffect = true;
                h.Boot().dataManager!.SetSoundEffect(true);
            }
            var floor = new GameObject("Floor");
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, where the worker is
            // placed. It reaches 20 units each way, beyond the 15 allowed for the longest run.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
            var go = EngineObject.Instantiate(h.Library.LoadTemplate("Templates/Worker")!, Vector3.Zero, Quaternion.Identity, null);
            worker = go.GetComponent<CharacterControl>()!;
            var stick = new GameObject("Joystick");
            stick.SetActive(false);
            joystick = stick.AddComponent<Joystick>();
            stick.AddComponent<JoystickSetter>();
            stick.SetActive(true);
            h.World.Step(Frame);
        }

        public void Run(float seconds)
        {
            // Adding up frames gathers rounding errors, and the small margin keeps a tiny
            // shortfall from costing an extra frame: Run(Frame) makes one step and Run(1f) makes
            // sixty.
            for (float t = 0; t < seconds - 1e-4f; t += Frame) h.World.Step(Frame);
        }

        public int Steps => h.CountLogs(StepLine);

        public void Dispose()
        {
            // Leaves a fresh backend in the static slot, so later tests do not play into this
            // lab's recorder.
            AudioSystem.Backend = new SilentAudioBackend();
            h.Dispose();
        }
    }

    [Fact]
    public void The_worker_stands_still_and_silent_until_the_stick_moves_it_then_steps_in_time_with_its_run()
    {
        using var lab = new Lab(services: false);
        lab.Run(1f);
        Assert.Equal(0, lab.Steps);
        Assert.Equal(0f, lab.worker.Transform.Position.Y, 2);

        lab.joystick.SetAxisInput(AxisSource.Keyboard, new Vector2(0, 1));
        lab.Run(3f);
        // Three seconds at 5 would cover 15; the ramp averages half speed for 0.2 s and costs
        // about 0.5, which leaves roughly 14.5.
        var p = lab.worker.Transform.Position;
        // Top speed 5 after a fifth of a second; the floor holds the worker up.
        Assert.InRange(p.Z, 13f, 15f);
        Assert.Equal(0f, p.Y, 2);
        // The run clip strikes a foot twice a cycle of 0.6 s: about ten in three seconds.
        Assert.InRange(lab.Steps, 8, 11);

        lab.joystick.SetAxisInput(AxisSource.Keyboard, Vector2.Zero);
        // Gives the worker time to brake and finish its last footfall before the count is taken as
        // the baseline.
        lab.Run(0.5f);
        int after = lab.Steps;
        lab.Run(2f);
        Assert.Equal(after, lab.Steps);
    }

    [Fact]
    public void A_light_push_walks_slowly_with_slower_steps()
    {
        using var lab = new Lab(services: false);
        lab.joystick.SetAxisInput(AxisSource.Keyboard, new Vector2(0.3f, 0));
        // The settling speed solves s = (s + 0.5) × 0.8, which gives 2, so four seconds cover
        // about 8 units.
        lab.Run(4f);
        var p = lab.worker.Transform.Position;
        // A 0.3 push gives a factor of about 0.8 on both the speed (settling near 2 u/s) and the walk clip.
        Assert.InRange(p.X, 5f, 10f);
        Assert.InRange(lab.Steps, 4, 8);
        // A push of 0.3 lies beyond the dead zone, yet this is false: IsRunning asks for more than
        // the animator's run flag does.
        Assert.False(lab.worker.IsRunning());
    }

    [Fact]
    public void Footsteps_play_quietly_through_the_sound_manager_with_a_lowered_pitch()
    {
        using var lab = new Lab(services: true);
        // Sounds played during set-up are left out by counting from here.
        int before = lab.audio.PlayCount;
        lab.joystick.SetAxisInput(AxisSource.Keyboard, new Vector2(0, 1));
        lab.Run(2f);

        var voices = lab.audio.ActiveVoices();
        Assert.True(lab.audio.PlayCount - before >= 5, $"{lab.audio.PlayCount - before} sounds played");
        var steps = voices.Where(v => v.Clip!.Name.StartsWith("Footstep", StringComparison.Ordinal)).ToList();
        // Needed because Assert.All passes on an empty list. Only voices still active at this
        // moment are looked at, so a footstep has to be sounding when the run ends.
        Assert.NotEmpty(steps);
        Assert.All(steps, v =>
        {
            Assert.Equal(0.01f, v.Parameters.Volume, 4);
            Assert.InRange(v.Parameters.Pitch, 0.7f, 0.9f);
        });
    }

    [Fact]
    public void The_walk_swings_the_legs_of_the_model_and_standing_still_brings_them_back_together()
    {
        using var lab = new Lab(services: false);
        var model = lab.worker.GetComponentInChildren<ShapeModel>()!;
        int leg = model.IndexOf("leftLeg");
        // Taken before any input, as the pose that later frames are measured against.
        var rest = model.PartMatrix(leg);

        lab.joystick.SetAxisInput(AxisSource.Keyboard, new Vector2(0, 1));
        float widest = 0f;
        // Looks at every frame and keeps the largest shift, since a single look could catch the
        // leg just as it swings through its resting place.
        for (int i = 0; i < 60; i++)
        {
            lab.Run(Frame);
            // M42 and M43 hold the y and z translation of the part, so the sum tells how far the
            // leg has moved up or down and forward or back.
            widest = MathF.Max(widest, MathF.Abs(model.PartMatrix(leg).M42 - rest.M42) + MathF.Abs(model.PartMatrix(leg).M43 - rest.M43));
        }
        Assert.True(widest > 0.05f, $"the leg moved {widest}");

        lab.joystick.SetAxisInput(AxisSource.Keyboard, Vector2.Zero);
        // Long enough for the worker to brake and the legs to settle from the walk into the idle
        // pose.
        lab.Run(1.5f);
        var still = model.PartMatrix(leg);
        Assert.True(MathF.Abs(still.M43 - rest.M43) < 0.01f, $"the leg rests {still.M43 - rest.M43} off");
    }

    [Fact]
    public void The_worker_animator_answers_its_parameters_with_a_run_an_attack_and_a_hop_that_end_by_themselves()
    {
        using var lab = new Lab(services: false);
        var manager = lab.worker.GetAnimationManager()!;
        var animator = manager.animator!;
        Assert.True(animator.IsInState("Idle"));

        lab.worker.Move(0f, new Vector2(0, 1));
        lab.Run(0.3f);
        Assert.True(animator.IsInState("Move"));
        Assert.Equal(1f, animator.GetLayer(0).WeightOf("Run"), 3);

        // Attack and hop play on layer 1, over the movement on layer 0, and None is the state that
        // layer returns to when they end.
        lab.worker.Attack(1);
        lab.Run(0.1f);
        Assert.True(animator.IsInState("Attack", 1));
        Assert.True(animator.GetLayer(1).WeightOf("Slam") > 0.9f);
        lab.Run(1f);
        Assert.True(animator.IsInState("None", 1));

        // A fixed seed makes the forty draws below the same on each run, so the check for all the
        // variants cannot fail by chance.
        Engine.Randomness.Rand.Seed(11);
        var variants = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            manager.JumpAnimation();
            variants.Add(animator.GetFloat(AnimationManager.JUMP_ANIM));
        }
        // Subset says that nothing outside 0 to 3 was drawn, and Superset that 1, 2 and 3 each
        // came up; 0 is allowed but not required.
        Assert.Subset(new HashSet<float> { 0, 1, 2, 3 }, variants);
        Assert.Superset(new HashSet<float> { 1, 2, 3 }, variants);
        // The jumps above only set parameters; the animator needs a frame to enter the state.
        lab.Run(Frame);
        Assert.True(animator.IsInState("Jump", 1));
        lab.Run(1f);
        Assert.True(animator.IsInState("None", 1));
    }
}
