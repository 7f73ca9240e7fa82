/*
 * Moves a test scene as a function of game time. Setup code registers models and transforms
 * through the Add and Set methods, and Animate then computes poses, positions and tints from the
 * time t, a stored start point and an index that shifts the phase. Start poses the scene at zero
 * and Update repeats the work with the current game time. Motion is not summed from frame to
 * frame; the one event it remembers is the end time set by Celebrate.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Rendering;

namespace HatchLab.TestLab;

/// <summary>
/// Keeps the test laboratory alive: the worker walks a loop swinging legs and arms through pose groups, the
/// queue's creatures hop, one creature walks to the queue, coins fly to a price sign, "+10"s rise, pump lamps
/// blink and the fetuses bob. Everything follows game time, so a given frame of a fixed-step run always looks the same.
/// </summary>
internal sealed class TestSceneMotion : Behaviour
{
    private readonly List<(ShapeModel Model, int Part, Color Colour, int Index)> _lamps = new();
    private readonly List<(ShapeModel Model, string Group, int Index)> _bobbers = new();
    private readonly List<(Transform Coin, int Index)> _coins = new();
    /// <summary>
    /// Home is the position at the moment of registration, so a creature must stand in its place
    /// before AddHopper is called.
    /// </summary>
    private readonly List<(Transform Creature, Vector3 Home, int Index)> _hoppers = new();
    private readonly List<(Transform Text, Vector3 From, int Index)> _risers = new();
    private readonly List<ShapeModel> _idlers = new();
    private ShapeModel? _worker;
    /// <summary>
    /// Starting below zero keeps the party off at time 0.
    /// </summary>
    private float _celebrateUntil = -1f;
    private Transform? _walker;

    /// <summary>Mia's name, which the HUD's rename button retypes.</summary>
    public TestNameTag? NameTag { get; set; }

    public void AddLamp(ShapeModel model, int part, Color colour, int index) => _lamps.Add((model, part, colour, index));
    public void AddBobber(ShapeModel model, string group, int index) => _bobbers.Add((model, group, index));
    public void AddFlyingCoin(Transform coin, int index) => _coins.Add((coin, index));
    public void AddHopper(Transform creature, int index) => _hoppers.Add((creature, creature.LocalPosition, index));
    /// <summary>
    /// The start point is given unmirrored and stored mirrored, whereas AddHopper takes a local
    /// position as it stands.
    /// </summary>
    public void AddRisingText(WorldText text, Vector3 from, int index) => _risers.Add((text.Transform, ModelWriter.Mirror(from), index));
    public void AddIdler(ShapeModel model) => _idlers.Add(model);
    public void SetWorker(ShapeModel worker) => _worker = worker;
    public void SetWalker(Transform walker) => _walker = walker;

    /// <summary>The queue's creatures jump higher and glow for a second (the fight button's feedback).</summary>
    public void Celebrate() => _celebrateUntil = Time.GameTime + 1f;

    protected override void Start() => Animate(0f);

    protected override void Update() => Animate(Time.GameTime);

    private void Animate(float t)
    {
        foreach (var (model, part, colour, index) in _lamps)
        {
            // Blink runs from 0 to 1, and each index lags its neighbour by 1.3 radians. Mixing
            // from the stored colour, not the current one, keeps the lamp from drifting to white.
            float blink = 0.5f + 0.5f * MathF.Sin(t * 4f + index * 1.3f);
            model.SetColor(part, Color.Lerp(colour, Color.White, 0.35f * blink));
        }
        foreach (var (model, group, index) in _bobbers)
            model.SetPose(group, Quaternion.Identity, new Vector3(0, 0.06f * MathF.Sin(t * 2f + index), 0));

        if (_worker is { } worker)
        {
            // One lap is 2π radians at 0.6 per second, about 10.5 seconds, on an ellipse around
            // (0.6, 2.6) with radii 1.2 and 0.8.
            float walk = t * 0.6f;
            var at = ModelWriter.Mirror(new Vector3(0.6f + MathF.Cos(walk) * 1.2f, 0, 2.6f + MathF.Sin(walk) * 0.8f));
            float stride = MathF.Sin(t * 7f);
            // The absolute value lifts the body twice per leg cycle, once for each step.
            worker.Transform.LocalPosition = at + new Vector3(0, MathF.Abs(stride) * 0.05f, 0);
            // Heading along the loop's tangent.
            var ahead = ModelWriter.Mirror(new Vector3(-MathF.Sin(walk) * 1.2f, 0, MathF.Cos(walk) * 0.8f));
            // The heading is the derivative of the ellipse above, so its radii must change
            // together with those of the position.
            worker.Transform.LocalRotation = Mathx.LookRotation(ahead);
            Stride(worker, stride * 25f, carrying: true);
        }
        foreach (var idler in _idlers)
            Stride(idler, 0f, carrying: false, breathe: MathF.Sin(t * 1.5f) * 6f);

        bool party = t < _celebrateUntil;
        foreach (var (creature, home, index) in _hoppers)
        {
            // Negative sine values are cut to zero, so a creature rests on the ground for half of
            // each cycle.
            float hop = MathF.Max(0f, MathF.Sin(t * (party ? 12f : 3f) + index * 1.7f)) * (party ? 0.6f : 0.12f);
            creature.LocalPosition = home + new Vector3(0, hop, 0);
            // Writing white outside the party is what ends the glow.
            creature.GetComponent<ShapeModel>()!.tint = party ? new Color(1.25f, 1.25f, 1.1f) : Color.White;
        }

        if (_walker is { } walker)
        {
            // Runs from 0 to 1 in about 6.7 seconds, then the walker jumps back to the start.
            float s = (t * 0.15f) % 1f;
            var from = ModelWriter.Mirror(new Vector3(3.8f, 0, 0.8f));
            var to = ModelWriter.Mirror(new Vector3(6.6f, 0, 5.4f));
            walker.LocalPosition = Vector3.Lerp(from, to, s) + new Vector3(0, MathF.Max(0f, MathF.Sin(t * 9f)) * 0.1f, 0);
            walker.LocalRotation = Mathx.LookRotation(to - from);
            var model = walker.GetComponent<ShapeModel>()!;
            float swing = MathF.Sin(t * 9f) * 30f;
            model.SetPose("leftLeg", Mathx.Euler(swing, 0, 0));
            model.SetPose("rightLeg", Mathx.Euler(-swing, 0, 0));
        }

        var coinFrom = ModelWriter.Mirror(new Vector3(0.8f, 1.6f, 2.4f));
        var coinTo = ModelWriter.Mirror(new Vector3(1.8f, 0.3f, -5.7f));
        foreach (var (coin, index) in _coins)
        {
            // A quarter step per index spaces four coins evenly; index 4 would coincide with index
            // 0.
            float s = (t * 1.2f + index * 0.25f) % 1f;
            // The sine is zero at both ends, so the arc leaves the end points alone and adds 2.2
            // at the middle.
            coin.LocalPosition = Vector3.Lerp(coinFrom, coinTo, s) + new Vector3(0, MathF.Sin(s * MathF.PI) * 2.2f, 0);
            // 57.3 turns radians into degrees: the pitch goes from about -69 to -355 degrees
            // during the flight.
            coin.LocalRotation = Mathx.Euler(-(1.2f + s * 5f) * 57.3f, 0, 0);
        }

        foreach (var (text, from, index) in _risers)
        {
            float s = (t * 0.5f + index * 0.25f) % 1f;
            text.LocalPosition = from + new Vector3(0, s * 1.6f, 0);
            var label = text.GetComponent<WorldText>()!;
            label.size = 0.4f * (1f - s * 0.3f);
            // Alpha stays 1 until s reaches two thirds, then falls to 0; at s = 0.9 it is 0.3.
            label.color = label.color.WithAlpha(MathF.Min(1f, (1f - s) * 3f));
        }
    }

    /// <summary>Legs swing opposite each other; arms either hold the coin stack or swing against the legs.</summary>
    private static void Stride(ShapeModel model, float legDegrees, bool carrying, float breathe = 0f)
    {
        model.SetPose("leftLeg", Mathx.Euler(legDegrees, 0, 0));
        model.SetPose("rightLeg", Mathx.Euler(-legDegrees, 0, 0));
        // Legs at 10 degrees give arms of -12 and 12. With still legs, only breathe moves the
        // arms, in opposite directions.
        float arm = carrying ? 0f : -legDegrees * 1.2f + breathe;
        model.SetPose("leftArm", Mathx.Euler(arm, 0, 0));
        model.SetPose("rightArm", Mathx.Euler(carrying ? 0f : legDegrees * 1.2f - breathe, 0, 0));
    }
}
