/*
 * Builds a showcase of shapes, hose tubes, particles and labels and hands it to a SceneRenderer.
 * The caller constructs the scene once, passes the current time to Populate to push one frame's
 * content, and calls Dispose at the end to release the tubes. Motion is worked out from that time
 * with sines, wrapped phases and a seeded hash, so no animation state carries over between frames;
 * just the tubes and their point buffer are reused. The helpers repeat world coordinates as
 * literals, so moving a machine also means moving its shadow, hose, particles and labels.
 */
using System.Numerics;
using HatchLab.Desktop.Rendering;
using Raylib_cs;
using static HatchLab.Desktop.Demo.DemoPalette;
using S = HatchLab.Desktop.Rendering.ShapeKind;

namespace HatchLab.Desktop.Demo;

/// <summary>
/// A laboratory-sized test scene for the renderer: tiled floor, walls, pumps, incubators, a computer,
/// creatures waiting in the queue, coin piles, hoses, bubbles and price signs. Everything is pushed
/// again every frame from the frame's time, as a scene walker would, and nothing allocates.
/// </summary>
internal sealed class DemoScene : IDisposable
{
    /// <summary>
    /// Sizes both the tubes and the _line buffer. Hose fills and passes the whole buffer, so the
    /// two must agree, and its division by Length - 1 needs at least 2 points.
    /// </summary>
    private const int HosePoints = 28;
    /// <summary>
    /// The order matters: pump i, pipe joint i, queued creature i and the label colours look up the
    /// same slot, and the first three belong to the unlocked pumps. The barrels wrap their index
    /// with a literal 5, so a change in length must be carried there too.
    /// </summary>
    private static readonly Color[] Fluids = [Force, Speed, Life, Dino, Monster];

    /// <summary>
    /// Supplied by the caller, which keeps ownership; Dispose does not touch it.
    /// </summary>
    private readonly SceneRenderer _renderer;
    /// <summary>
    /// Owned by the scene: created in the constructor, reshaped by Hose on each Populate, released
    /// in Dispose.
    /// </summary>
    private readonly RopeTube[] _hoses = new RopeTube[3];
    /// <summary>
    /// Scratch points shared by the hoses. Each Hose call overwrites them, so the contents mean
    /// nothing once that hose's tube has been updated.
    /// </summary>
    private readonly Vector3[] _line = new Vector3[HosePoints];

    public DemoScene(SceneRenderer renderer)
    {
        _renderer = renderer;
        for (int i = 0; i < _hoses.Length; i++)
            _hoses[i] = renderer.CreateTube(HosePoints, 10);
    }

    /// <summary>
    /// Stands 15.5 up and 12.9 in front of its target along +Z, so it looks down at about 50
    /// degrees. That is why models face +Z, and why UnitY works as the up vector: the view
    /// direction is never parallel to it. Each read builds a new value.
    /// </summary>
    public static Camera3D Camera => new()
    {
        Position = new Vector3(0f, 15.5f, 13.5f),
        Target = new Vector3(0f, 0f, 0.6f),
        Up = Vector3.UnitY,
        FovY = 42f,
        Projection = CameraProjection.Perspective,
    };

    /// <summary>
    /// Only adds content and clears nothing itself, so calling it twice for one frame would push
    /// everything twice. The time should not be negative, because the phases use % 1f, which keeps
    /// the sign and would give positions and sizes outside their 0 to 1 paths.
    /// </summary>
    public void Populate(float t)
    {
        var q = _renderer.Shapes;
        Floor(q);
        Walls(q);
        // Pumps stand 3 apart at x = -7.2, -4.2, -1.2, 1.8 and 4.8. Indices 3 and 4 are locked,
        // and the hoses, pump shadows and bubble sources are written for the first three alone, so
        // unlocking another pump means extending those as well.
        for (int i = 0; i < 5; i++)
            Pump(q, new Vector3(-7.2f + i * 3f, 0, -6.6f), Fluids[i], locked: i >= 3, t, i);
        // The progress values 0.64 and 0.28 are typed again in Labels for the percentage text;
        // change both places or the bar and the number will disagree.
        Incubator(q, new Vector3(-3.4f, 0, -1.2f), Force, Speed, 0.64f, t, 0);
        Incubator(q, new Vector3(3.0f, 0, -1.2f), Life, Monster, 0.28f, t, 1);
        Computer(q, new Vector3(-7.6f, 0, 3.6f));
        RobotBuilder(q, new Vector3(7.8f, 0, -5.8f), t);
        QueueArea(q, t);
        Props(q);
        Coins(q, t);
        Characters(q, t);
        Hoses(t);
        Emitters(t);
        Labels(t);
    }

    /// <summary>
    /// Lays 10 by 8 tiles at a pitch of 2 over one large slab. The slab's top is at y = -0.05 and
    /// the tile tops are at y = 0, so the slab shows through the gaps as grout and y = 0 is the
    /// ground level for the other helpers. The path slabs rise to 0.01 and run along z = 0.5, the
    /// centre line of the gate.
    /// </summary>
    private void Floor(RenderQueue q)
    {
        q.Push(S.Box, Matrix4x4.CreateScale(21f, 0.3f, 17f) * Matrix4x4.CreateTranslation(0, -0.2f, 0), Grout);
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 8; z++)
            {
                // Neighbouring tiles differ by one in x + z, so their parity alternates and gives
                // a checkerboard.
                var c = (x + z) % 2 == 0 ? FloorA : FloorB;
                // A tile is 1.94 wide on a pitch of 2, which leaves a 0.06 line of grout between
                // neighbours.
                q.Push(S.Box, Matrix4x4.CreateScale(1.94f, 0.2f, 1.94f) * Matrix4x4.CreateTranslation(-9f + x * 2f, -0.1f, -7f + z * 2f), c);
            }
        // The path to the arena, in the gate's colour.
        for (int i = 0; i < 3; i++)
            q.Push(S.Box, Matrix4x4.CreateScale(1.5f, 0.22f, 1.5f) * Matrix4x4.CreateTranslation(11f + i * 1.7f, -0.1f, 0.5f), FloorB);
    }

    private static void Walls(RenderQueue q)
    {
        var w = PartWriter.At(q, Vector3.Zero);
        // Back wall in bays, with pillars and a coloured trim.
        for (int i = 0; i < 5; i++)
        {
            // Bay centres run from -8 to 8 and each bay is 4 wide, so the panels meet without gaps
            // and cover x = -10 to 10.
            float x = -8f + i * 4f;
            w.Add(S.Box, new Vector3(x, 1.3f, -8.25f), new Vector3(4f, 2.6f, 0.5f), Wall);
            w.Add(S.Box, new Vector3(x, 0.2f, -7.95f), new Vector3(4f, 0.4f, 0.12f), WallTrim);
            // The pillar stands on the left edge of its bay, at x = -10, -6, -2, 2 and 6, hiding
            // the seam between panels.
            w.Add(S.Box, new Vector3(x - 2f, 1.4f, -8.05f), new Vector3(0.5f, 2.8f, 0.8f), MachineWhite);
        }
        // The loop places only left-hand pillars, so the right end of the last bay needs this one.
        w.Add(S.Box, new Vector3(10f, 1.4f, -8.05f), new Vector3(0.5f, 2.8f, 0.8f), MachineWhite);
        // Side walls; the right one opens onto the arena.
        w.Add(S.Box, new Vector3(-10.25f, 1.3f, 0f), new Vector3(0.5f, 2.6f, 16.5f), Wall);
        w.Add(S.Box, new Vector3(-9.95f, 0.2f, 0f), new Vector3(0.12f, 0.4f, 16.5f), WallTrim);
        // This piece ends at z = -0.95 and the next one starts at z = 2.0; the gap between them is
        // the gateway.
        w.Add(S.Box, new Vector3(10.25f, 1.3f, -4.6f), new Vector3(0.5f, 2.6f, 7.3f), Wall);
        w.Add(S.Box, new Vector3(10.25f, 1.3f, 5.0f), new Vector3(0.5f, 2.6f, 6.0f), Wall);
        for (int side = -1; side <= 1; side += 2)
        {
            // Puts the posts at z = -1.05 and 2.05. They are 0.5 thick, so they cover the cut ends
            // of the wall and leave an opening from -0.8 to 1.8.
            float z = 0.5f + side * 1.55f;
            // The dark bands that follow are 0.04 larger than the post in x and z, so they stand
            // proud of it instead of sharing its faces.
            w.Add(S.Box, new Vector3(10.25f, 1.5f, z), new Vector3(0.8f, 3.0f, 0.5f), Hazard);
            for (int s = 0; s < 3; s++)
                w.Add(S.Box, new Vector3(10.25f, 0.5f + s * 1f, z), new Vector3(0.84f, 0.3f, 0.54f), DarkMetal);
        }
        // The beam is 3.6 long around z = 0.5, from -1.3 to 2.3, which matches the outer faces of
        // the two posts.
        w.Add(S.Box, new Vector3(10.25f, 3.1f, 0.5f), new Vector3(0.8f, 0.4f, 3.6f), Hazard);
    }

    /// <summary>
    /// Draws either a still, half-transparent ghost over a floor pad or the full machine, whose
    /// fluid level and lamp move with time. The index only shifts the phase of those two sines, so
    /// pumps side by side do not move in step.
    /// </summary>
    private static void Pump(RenderQueue q, Vector3 at, Color fluid, bool locked, float t, int index)
    {
        var p = PartWriter.At(q, at);
        if (locked)
        {
            // A bought-later machine shows as its buy zone: a pad on the floor and a ghost of the pump.
            p.Add(S.Box, new Vector3(0, 0.03f, 0.9f), new Vector3(2.2f, 0.05f, 2.2f), Lighter(fluid, 0.35f));
            // Smaller than the coloured pad and 0.02 higher, so the colour remains visible as a
            // 0.2 wide border.
            p.Add(S.Box, new Vector3(0, 0.05f, 0.9f), new Vector3(1.8f, 0.05f, 1.8f), FloorA);
            p.Add(S.Cylinder, new Vector3(0, 1.0f, -0.2f), new Vector3(1.1f, 1.6f, 1.1f), WithAlpha(MachineWhite, 110));
            p.Add(S.Sphere, new Vector3(0, 1.8f, -0.2f), new Vector3(1.1f, 0.7f, 1.1f), WithAlpha(Lighter(fluid, 0.5f), 110));
            return;
        }
        p.Add(S.Box, new Vector3(0, 0.15f, 0), new Vector3(1.6f, 0.3f, 1.4f), Metal);
        p.Add(S.Cylinder, new Vector3(0, 1.1f, 0), new Vector3(1.1f, 1.6f, 1.1f), MachineWhite);
        // Swings between 0.67 and 0.83. The cylinder's centre is raised by half the level, so its
        // bottom stays at 0.45 while its top moves between 1.12 and 1.28.
        float level = 0.75f + 0.08f * MathF.Sin(t * 1.7f + index);
        // At 1.16 across it is slightly wider than the 1.1 body, otherwise the opaque body would
        // hide it.
        p.Add(S.Cylinder, new Vector3(0, 0.45f + level * 0.5f, 0), new Vector3(1.16f, level, 1.16f), fluid);
        p.Add(S.Cylinder, new Vector3(0, 1.92f, 0), new Vector3(1.2f, 0.1f, 1.2f), Metal);
        p.Add(S.Sphere, new Vector3(0, 2.0f, 0), new Vector3(1.0f, 0.55f, 1.0f), MachineWhite);
        // Maps the sine from -1..1 to 0..1, so the lamp is lightened by 0 to 0.25 and never
        // darkened.
        float blink = 0.5f + 0.5f * MathF.Sin(t * 4f + index * 1.3f);
        p.Add(S.Sphere, new Vector3(0, 2.3f, 0), new Vector3(0.32f, 0.32f, 0.32f), Lighter(fluid, 0.25f * blink));
        p.Add(S.Cylinder, new Vector3(0.72f, 0.75f, 0.15f), new Vector3(0.26f, 0.9f, 0.26f), DarkMetal);
        // The outlet ball. With the pump's position added, its x and z are the start point used in
        // Hoses: -7.2 + 0.72 = -6.48 and -6.6 + 0.15 = -6.45.
        p.Add(S.Sphere, new Vector3(0.72f, 1.22f, 0.15f), new Vector3(0.32f, 0.32f, 0.32f), fluid);
        p.Add(S.Box, new Vector3(0, 0.62f, 0.62f), new Vector3(0.6f, 0.36f, 0.08f), DarkMetal);
        p.Add(S.Sphere, new Vector3(-0.14f, 0.62f, 0.67f), new Vector3(0.12f, 0.12f, 0.06f), Speed);
        p.Add(S.Sphere, new Vector3(0.14f, 0.62f, 0.67f), new Vector3(0.12f, 0.12f, 0.06f), Life);
        for (int i = 0; i < 4; i++)
        {
            // Starts at 45 degrees and steps by 90, which puts one stud towards each corner of the
            // base; the different x and z radii follow its 1.6 by 1.4 outline.
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            p.Add(S.Cylinder, new Vector3(MathF.Cos(a) * 0.62f, 0.34f, MathF.Sin(a) * 0.55f), new Vector3(0.16f, 0.08f, 0.16f), MachineWhite);
        }
    }

    /// <summary>
    /// Expects progress between 0 and 1. It sets both the size of the creature inside and the
    /// length of the bar on the screen; index shifts the bobbing and turns the ring of sockets for
    /// the second incubator.
    /// </summary>
    private static void Incubator(RenderQueue q, Vector3 at, Color a, Color b, float progress, float t, int index)
    {
        var p = PartWriter.At(q, at);
        p.Add(S.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(2.6f, 0.4f, 2.6f), MachineWhite);
        p.Add(S.Cylinder, new Vector3(0, 0.42f, 0), new Vector3(2.7f, 0.08f, 2.7f), WallTrim);
        p.Add(S.Cylinder, new Vector3(0, 0.56f, 0), new Vector3(1.8f, 0.25f, 1.8f), Metal);
        p.Add(S.Cylinder, new Vector3(0, 1.45f, 0), new Vector3(1.45f, 1.5f, 1.45f), WithAlpha(Lighter(a, 0.15f), 150));
        float bob = 0.06f * MathF.Sin(t * 2f + index);
        // Gives a body of about 0.71 at progress 0.64 and 0.56 at 0.28. The head's size and height
        // are derived from the same number, so the two parts stay joined as it grows.
        float grow = 0.45f + 0.4f * progress;
        p.Add(S.Sphere, new Vector3(0, 1.35f + bob, 0), new Vector3(grow, grow * 0.95f, grow), Lighter(b, 0.2f));
        p.Add(S.Sphere, new Vector3(0, 1.35f + grow * 0.75f + bob, 0.05f), new Vector3(grow * 0.8f, grow * 0.8f, grow * 0.8f), Lighter(b, 0.3f));
        p.Add(S.Capsule, new Vector3(0, 1.55f, 0), new Vector3(1.8f, 1.05f, 1.8f), Glass);
        p.Add(S.Cylinder, new Vector3(0, 2.65f, 0), new Vector3(1.5f, 0.3f, 1.5f), MachineWhite);
        p.Add(S.Cylinder, new Vector3(0, 2.85f, 0), new Vector3(0.7f, 0.16f, 0.7f), Metal);
        p.Add(S.Sphere, new Vector3(0, 2.98f, 0), new Vector3(0.34f, 0.34f, 0.34f), a);
        // Sockets round the base, lit in the colour of the pump plugged into each.
        for (int s = 0; s < 3; s++)
        {
            // Spaces three sockets 90 degrees apart from 135 degrees, leaving the fourth side
            // empty; index 1 turns the whole set by another 45 degrees.
            float angle = MathF.PI * (0.75f + s * 0.5f) + (index == 1 ? MathF.PI * 0.25f : 0f);
            var socket = new Vector3(MathF.Cos(angle) * 1.45f, 0.35f, MathF.Sin(angle) * 1.45f);
            // The yaw is negated because a positive turn about Y carries +X towards -Z, while the
            // angle here runs from +X towards +Z. With the minus sign the box's X axis points
            // straight out from the centre.
            p.Add(S.Box, socket, new Vector3(0.4f, 0.5f, 0.4f), Metal, new Vector3(0, -angle * 180f / MathF.PI, 0));
            p.Add(S.Cylinder, socket + new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.1f, 0.3f), s == 2 ? Grey : s == 0 ? a : b);
        }
        // The progress screen in front.
        p.Add(S.Box, new Vector3(1.2f, 0.6f, 1.15f), new Vector3(0.12f, 1.2f, 0.12f), Metal);
        p.Add(S.Box, new Vector3(1.2f, 1.3f, 1.15f), new Vector3(1.0f, 0.55f, 0.12f), DarkMetal, new Vector3(-20, 0, 0));
        // The centre shifts as the width shrinks, so the left end stays at x = 0.8. At 0.64 the
        // bar is 0.512 wide around 1.056 and ends at 1.312; at 1 it fills 0.8 to 1.6. The tilt
        // must match the screen's.
        p.Add(S.Box, new Vector3(1.2f - 0.4f * (1 - progress), 1.3f, 1.22f), new Vector3(0.8f * progress, 0.16f, 0.04f), Speed, new Vector3(-20, 0, 0));
    }

    private static void Computer(RenderQueue q, Vector3 at)
    {
        var p = PartWriter.At(q, at, 20f);
        p.Add(S.Box, new Vector3(0, 0.85f, 0), new Vector3(2.2f, 0.12f, 1.1f), MachineWhite);
        p.Add(S.Box, new Vector3(-0.95f, 0.4f, 0), new Vector3(0.14f, 0.8f, 0.9f), Metal);
        p.Add(S.Box, new Vector3(0.95f, 0.4f, 0), new Vector3(0.14f, 0.8f, 0.9f), Metal);
        p.Add(S.Box, new Vector3(0, 1.0f, -0.25f), new Vector3(0.2f, 0.25f, 0.2f), Metal);
        p.Add(S.Box, new Vector3(0, 1.45f, -0.3f), new Vector3(1.3f, 0.8f, 0.1f), DarkMetal);
        // Frame, screen and text lines are thin boxes stepped forward in z, to -0.25, -0.22 and
        // -0.20 at their front faces, so each layer shows in front of the one behind.
        p.Add(S.Box, new Vector3(0, 1.45f, -0.24f), new Vector3(1.16f, 0.66f, 0.04f), Screen);
        p.Add(S.Box, new Vector3(-0.25f, 1.55f, -0.21f), new Vector3(0.5f, 0.1f, 0.02f), Lighter(Screen, 0.6f));
        p.Add(S.Box, new Vector3(0.1f, 1.35f, -0.21f), new Vector3(0.8f, 0.08f, 0.02f), Lighter(Screen, 0.4f));
        p.Add(S.Box, new Vector3(0, 0.94f, 0.2f), new Vector3(0.9f, 0.05f, 0.3f), Metal);
        p.Add(S.Cylinder, new Vector3(0, 0.3f, 1.0f), new Vector3(0.12f, 0.6f, 0.12f), Metal);
        p.Add(S.Cylinder, new Vector3(0, 0.62f, 1.0f), new Vector3(0.7f, 0.12f, 0.7f), Force);
    }

    private static void RobotBuilder(RenderQueue q, Vector3 at, float t)
    {
        var p = PartWriter.At(q, at, -15f);
        p.Add(S.Box, new Vector3(0, 0.04f, 1.3f), new Vector3(3.2f, 0.05f, 2.6f), Lighter(Grey, 0.4f));
        p.Add(S.Box, new Vector3(0, 0.07f, 1.3f), new Vector3(2.8f, 0.05f, 2.2f), FloorA);
        p.Add(S.Box, new Vector3(0, 0.6f, -0.4f), new Vector3(2.6f, 1.2f, 1.2f), WithAlpha(MachineWhite, 120));
        p.Add(S.Cylinder, new Vector3(-0.8f, 1.6f, -0.4f), new Vector3(0.5f, 0.8f, 0.5f), WithAlpha(Grey, 120));
        // Turned 180 degrees about X, so the cone stands upside down compared with the creatures'
        // upright horns.
        p.Add(S.Cone, new Vector3(0.6f, 1.6f, -0.4f), new Vector3(0.6f, 0.8f, 0.6f), WithAlpha(Grey, 120), new Vector3(180, 0, 0));
    }

    private static void QueueArea(RenderQueue q, float t)
    {
        var p = PartWriter.At(q, Vector3.Zero);
        for (int i = 0; i < 6; i++)
        {
            // Two columns by three rows: i % 2 picks the column and i / 2 the row, so i = 3 lands
            // at x = 8.5, z = 3.5. Characters, Emitters and Labels repeat this formula to line up
            // with the pads.
            var pad = new Vector3(6.6f + (i % 2) * 1.9f, 0.03f, 1.6f + (i / 2) * 1.9f);
            p.Add(S.Cylinder, pad, new Vector3(1.5f, 0.06f, 1.5f), Lighter(WallTrim, 0.3f));
            p.Add(S.Cylinder, pad + new Vector3(0, 0.02f, 0), new Vector3(1.25f, 0.06f, 1.25f), FloorA);
        }
    }

    private static void Props(RenderQueue q)
    {
        var p = PartWriter.At(q, Vector3.Zero);
        // Barrels in the back corners.
        Span<Vector3> barrels = [new(-9.2f, 0, -4.4f), new(-9.2f, 0, -3.2f), new(-8.1f, 0, -3.8f), new(9.3f, 0, 6.9f), new(8.2f, 0, 7.1f), new(9.3f, 0, -3.0f)];
        for (int i = 0; i < barrels.Length; i++)
        {
            // Six barrels share five colours, so the index wraps: 1, 2, 3, 4, 0, 1.
            var c = Fluids[(i + 1) % 5];
            p.Add(S.Cylinder, barrels[i] + new Vector3(0, 0.55f, 0), new Vector3(0.9f, 1.1f, 0.9f), c);
            p.Add(S.Cylinder, barrels[i] + new Vector3(0, 0.55f, 0), new Vector3(0.94f, 0.16f, 0.94f), MachineWhite);
            p.Add(S.Cylinder, barrels[i] + new Vector3(0, 1.12f, 0), new Vector3(0.7f, 0.06f, 0.7f), Darker(c, 0.2f));
        }
        // Crates by the computer.
        Span<Vector4> crates = [new(-9.0f, 0.4f, 6.6f, 10), new(-7.9f, 0.4f, 6.9f, -8), new(-8.5f, 1.2f, 6.7f, 25), new(-6.9f, 0.4f, 7.0f, 5)];
        foreach (var c in crates)
        {
            p.Add(S.Box, new Vector3(c.X, c.Y, c.Z), new Vector3(0.8f, 0.8f, 0.8f), Crate, new Vector3(0, c.W, 0));
            p.Add(S.Box, new Vector3(c.X, c.Y, c.Z), new Vector3(0.84f, 0.14f, 0.84f), Darker(Crate, 0.12f), new Vector3(0, c.W, 0));
        }
        // Potted plants.
        Span<Vector3> plants = [new(-9.1f, 0, -7.0f), new(9.1f, 0, -7.1f), new(-3.3f, 0, 6.8f), new(4.2f, 0, 6.8f), new(-0.3f, 0, -7.2f)];
        foreach (var pl in plants)
        {
            p.Add(S.Cylinder, pl + new Vector3(0, 0.3f, 0), new Vector3(0.7f, 0.6f, 0.7f), Pot);
            p.Add(S.Cylinder, pl + new Vector3(0, 0.62f, 0), new Vector3(0.76f, 0.1f, 0.76f), Darker(Pot, 0.1f));
            p.Add(S.Sphere, pl + new Vector3(0, 1.05f, 0), new Vector3(0.9f, 0.8f, 0.9f), Leaf);
            p.Add(S.Sphere, pl + new Vector3(0.25f, 1.4f, 0.1f), new Vector3(0.6f, 0.6f, 0.6f), Lighter(Leaf, 0.15f));
            p.Add(S.Sphere, pl + new Vector3(-0.2f, 1.35f, -0.15f), new Vector3(0.55f, 0.55f, 0.55f), Darker(Leaf, 0.08f));
        }
        // Pipes along the back wall joining the pumps.
        p.Add(S.Cylinder, new Vector3(-1.2f, 2.3f, -7.85f), new Vector3(0.22f, 14.5f, 0.22f), Metal, new Vector3(0, 0, 90));
        for (int i = 0; i < 5; i++)
            p.Add(S.Sphere, new Vector3(-7.2f + i * 3f, 2.3f, -7.85f), new Vector3(0.36f, 0.36f, 0.36f), Fluids[i]);
    }

    private static void Coins(RenderQueue q, float t)
    {
        Span<Vector3> piles = [new(-1.0f, 0, 5.2f), new(4.6f, 0, 4.6f), new(-5.4f, 0, 1.8f)];
        for (int pile = 0; pile < piles.Length; pile++)
        {
            for (int i = 0; i < 9; i++)
            {
                // Steps of 2.4 radians, about 137.5 degrees, spread the coins round the ring
                // without a visible pattern, and adding the pile number turns each pile
                // differently.
                float a = i * 2.4f + pile;
                float r = i < 3 ? 0.05f : 0.42f;
                // The first three coins form a stack near the middle at heights 0.05, 0.14 and
                // 0.23; the other six lie at radius 0.42 on the floor.
                var pos = piles[pile] + new Vector3(MathF.Cos(a) * r, 0.05f + (i < 3 ? i * 0.09f : 0f), MathF.Sin(a) * r);
                q.Push(S.Cylinder, Matrix4x4.CreateScale(0.5f, 0.08f, 0.5f) * Matrix4x4.CreateRotationZ(i < 3 ? 0 : 0.1f * (i % 3)) * Matrix4x4.CreateTranslation(pos), Coin);
            }
        }
        // Coins flying from the worker's stack to the next pump's price sign, one after the other.
        var from = new Vector3(0.8f, 1.6f, 2.4f);
        var to = new Vector3(1.8f, 0.3f, -5.7f);
        for (int i = 0; i < 4; i++)
        {
            // Four phases a quarter apart, each repeating after 1 / 1.2, about 0.83 time units, so
            // the coins follow one another evenly along the path.
            float s = (t * 1.2f + i * 0.25f) % 1f;
            // The sine is 0 at both ends and 1 halfway, so it lifts the straight path by up to 2.2
            // without moving its start or end.
            var pos = Vector3.Lerp(from, to, s) + new Vector3(0, MathF.Sin(s * MathF.PI) * 2.2f, 0);
            q.Push(S.Cylinder, Matrix4x4.CreateScale(0.42f, 0.07f, 0.42f) * Matrix4x4.CreateRotationX(1.2f + s * 5f) * Matrix4x4.CreateTranslation(pos), Coin);
        }
    }

    private void Characters(RenderQueue q, float t)
    {
        var shadows = _renderer.Shadows;
        var shadow = _renderer.Lighting.ShadowColour;
        // The worker walks a small loop in front of the incubators carrying a coin stack.
        float walk = t * 0.6f;
        // The position is taken at floor height and also used for the shadow; Person adds its step
        // bounce to its own copy, so the shadow stays on the ground.
        var worker = new Vector3(0.6f + MathF.Cos(walk) * 1.2f, 0, 2.6f + MathF.Sin(walk) * 0.8f);
        float heading = -walk * 180f / MathF.PI + 180f;
        Person(q, worker, heading, MachineWhite, Pants, Hair, t, carrying: true);
        shadows.Push(worker, 0.65f, 1f, shadow);
        // The assistant waits by the computer.
        var assistant = new Vector3(-5.9f, 0, 4.6f);
        Person(q, assistant, 200f, new Color(255, 160, 196, 255), new Color(90, 80, 130, 255), new Color(60, 42, 40, 255), t * 0.5f, carrying: false);
        shadows.Push(assistant, 0.6f, 1f, shadow);
        // Hatched creatures in the queue, and one walking to it.
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(6.6f + (i % 2) * 1.9f, 0.06f, 1.6f + (i / 2) * 1.9f);
            Creature(q, at, 200f + i * 12f, Fluids[i], i, t);
            shadows.Push(at, 0.55f, 0.9f, shadow);
        }
        // Runs from 0 to 1 in about 6.7 time units and then jumps back to the start. Labels
        // repeats this phase and both x and z end points so the level tag stays above the walker.
        float s = (t * 0.15f) % 1f;
        var walker = Vector3.Lerp(new Vector3(3.8f, 0, 0.8f), new Vector3(6.6f, 0, 5.4f), s);
        // Kind 5 wraps to 0 inside Creature and gets the antenna; the tripled time makes it hop
        // three times as fast as the queue.
        Creature(q, walker, 150f, Speed, 5, t * 3f);
        shadows.Push(walker, 0.55f, 0.9f, shadow);
        // Props cast soft shadows too.
        Span<Vector4> props = [new(-7.2f, 0, -6.6f, 1.0f), new(-4.2f, 0, -6.6f, 1.0f), new(-1.2f, 0, -6.6f, 1.0f),
            new(-3.4f, 0, -1.2f, 1.7f), new(3.0f, 0, -1.2f, 1.7f), new(-7.6f, 0, 3.6f, 1.3f), new(-1.0f, 0, 5.2f, 0.6f),
            new(4.6f, 0, 4.6f, 0.6f), new(-5.4f, 0, 1.8f, 0.6f)];
        foreach (var pr in props)
            shadows.Push(new Vector3(pr.X, 0, pr.Z), pr.W, 0.7f, shadow);
    }

    private static void Person(RenderQueue q, Vector3 at, float yaw, Color coat, Color pants, Color hair, float t, bool carrying)
    {
        // One sine drives the whole gait: the legs swing by opposite angles of up to 25 degrees,
        // and its absolute value lifts the body twice per cycle.
        float stride = MathF.Sin(t * 7f);
        var p = PartWriter.At(q, at + new Vector3(0, MathF.Abs(stride) * 0.05f, 0), yaw);
        p.Add(S.Capsule, new Vector3(-0.17f, 0.3f, 0), new Vector3(0.24f, 0.2f, 0.24f), pants, new Vector3(stride * 25f, 0, 0));
        p.Add(S.Capsule, new Vector3(0.17f, 0.3f, 0), new Vector3(0.24f, 0.2f, 0.24f), pants, new Vector3(-stride * 25f, 0, 0));
        p.Add(S.Capsule, new Vector3(0, 0.85f, 0), new Vector3(0.72f, 0.42f, 0.56f), coat);
        p.Add(S.Box, new Vector3(0, 0.95f, 0.26f), new Vector3(0.1f, 0.5f, 0.06f), Lighter(pants, 0.5f));
        // When carrying, both arms are held at -70 degrees, which points them forward under the
        // coin stack. Otherwise they swing in opposition to each other, like the legs.
        float arm = carrying ? -70f : stride * 30f;
        p.Add(S.Capsule, new Vector3(-0.44f, 0.9f, 0.05f), new Vector3(0.18f, 0.2f, 0.18f), coat, new Vector3(arm, 0, -12f));
        p.Add(S.Capsule, new Vector3(0.44f, 0.9f, 0.05f), new Vector3(0.18f, 0.2f, 0.18f), coat, new Vector3(carrying ? arm : -arm, 0, 12f));
        p.Add(S.Sphere, new Vector3(0, 1.62f, 0), new Vector3(0.82f, 0.8f, 0.8f), Skin);
        p.Add(S.Sphere, new Vector3(0, 1.8f, -0.06f), new Vector3(0.86f, 0.6f, 0.84f), hair);
        p.Add(S.Sphere, new Vector3(-0.15f, 1.62f, 0.36f), new Vector3(0.11f, 0.15f, 0.06f), Eye);
        p.Add(S.Sphere, new Vector3(0.15f, 1.62f, 0.36f), new Vector3(0.11f, 0.15f, 0.06f), Eye);
        p.Add(S.Sphere, new Vector3(0, 1.5f, 0.39f), new Vector3(0.1f, 0.07f, 0.05f), Darker(Skin, 0.15f));
        if (carrying)
            for (int i = 0; i < 6; i++)
                p.Add(S.Cylinder, new Vector3(0, 0.95f + i * 0.09f, 0.55f), new Vector3(0.42f, 0.08f, 0.42f), i % 2 == 0 ? Coin : CoinEdge);
    }

    private static void Creature(RenderQueue q, Vector3 at, float yaw, Color colour, int kind, float t)
    {
        // Clipping the sine at 0 keeps the creature on the ground for half of each cycle, then
        // lifts it by up to 0.12. The kind shifts the phase so the queue does not jump in unison.
        float hop = MathF.Max(0f, MathF.Sin(t * 3f + kind * 1.7f)) * 0.12f;
        var p = PartWriter.At(q, at + new Vector3(0, hop, 0), yaw, 0.9f);
        var light = Lighter(colour, 0.45f);
        p.Add(S.Capsule, new Vector3(-0.2f, 0.18f, 0), new Vector3(0.28f, 0.16f, 0.28f), Darker(colour, 0.15f));
        p.Add(S.Capsule, new Vector3(0.2f, 0.18f, 0), new Vector3(0.28f, 0.16f, 0.28f), Darker(colour, 0.15f));
        p.Add(S.Sphere, new Vector3(0, 0.6f, 0), new Vector3(0.86f, 0.8f, 0.76f), colour);
        p.Add(S.Sphere, new Vector3(0, 0.55f, 0.26f), new Vector3(0.52f, 0.5f, 0.3f), light);
        p.Add(S.Capsule, new Vector3(-0.46f, 0.62f, 0), new Vector3(0.2f, 0.18f, 0.2f), colour, new Vector3(0, 0, -35f));
        p.Add(S.Capsule, new Vector3(0.46f, 0.62f, 0), new Vector3(0.2f, 0.18f, 0.2f), colour, new Vector3(0, 0, 35f));
        p.Add(S.Sphere, new Vector3(0, 1.3f, 0.02f), new Vector3(0.9f, 0.84f, 0.84f), colour);
        p.Add(S.Sphere, new Vector3(-0.18f, 1.38f, 0.34f), new Vector3(0.24f, 0.26f, 0.14f), Color.White);
        p.Add(S.Sphere, new Vector3(0.18f, 1.38f, 0.34f), new Vector3(0.24f, 0.26f, 0.14f), Color.White);
        p.Add(S.Sphere, new Vector3(-0.17f, 1.37f, 0.4f), new Vector3(0.11f, 0.13f, 0.06f), Eye);
        p.Add(S.Sphere, new Vector3(0.17f, 1.37f, 0.4f), new Vector3(0.11f, 0.13f, 0.06f), Eye);
        switch (kind % 5)
        {
            case 3: // Dino: spikes down the back.
                for (int i = 0; i < 3; i++)
                    p.Add(S.Cone, new Vector3(0, 1.62f - i * 0.38f, -0.32f - i * 0.06f), new Vector3(0.2f, 0.26f, 0.2f), light, new Vector3(-50, 0, 0));
                break;
            case 4: // Monster: horns.
                p.Add(S.Cone, new Vector3(-0.26f, 1.72f, 0), new Vector3(0.16f, 0.34f, 0.16f), light, new Vector3(0, 0, 18));
                p.Add(S.Cone, new Vector3(0.26f, 1.72f, 0), new Vector3(0.16f, 0.34f, 0.16f), light, new Vector3(0, 0, -18));
                break;
            default: // Human-like creatures: a round antenna.
                p.Add(S.Cylinder, new Vector3(0, 1.8f, 0), new Vector3(0.05f, 0.24f, 0.05f), Darker(colour, 0.2f));
                p.Add(S.Sphere, new Vector3(0, 1.95f, 0), new Vector3(0.16f, 0.16f, 0.16f), light);
                break;
        }
    }

    private void Hoses(float t)
    {
        Hose(0, new Vector3(-6.48f, 1.2f, -6.45f), new Vector3(-4.3f, 0.65f, -2.1f), t, Force);
        Hose(1, new Vector3(-3.48f, 1.2f, -6.45f), new Vector3(-2.5f, 0.65f, -2.1f), t, Speed);
        Hose(2, new Vector3(-0.48f, 1.2f, -6.45f), new Vector3(1.97f, 0.65f, -2.23f), t, Life);
    }

    /// <summary>A hose that drops from the pump's outlet to the floor, lies along it and rises into the socket.</summary>
    private void Hose(int index, Vector3 from, Vector3 to, float t, Color colour)
    {
        // The hose's two ends must differ in x or z: if one were straight above the other, the
        // cross product below would be zero and normalising it would give NaN points.
        var line = _line.AsSpan();
        var mid = (from + to) * 0.5f;
        var side = Vector3.Normalize(Vector3.Cross(to - from, Vector3.UnitY));
        for (int i = 0; i < line.Length; i++)
        {
            float s = i / (float)(line.Length - 1);
            // Quadratic Bézier through a control point on the floor, with a small sideways wave.
            var floor = new Vector3(mid.X, -1.0f, mid.Z);
            var p = (1 - s) * (1 - s) * from + 2 * (1 - s) * s * floor + s * s * to;
            // The control point at y = -1 pulls the middle below ground, and this clamp flattens
            // it into a stretch lying on the floor. For the first hose at s = 0.5 the curve gives
            // 0.3 - 0.5 + 0.1625 = -0.0375, which becomes 0.1.
            p.Y = MathF.Max(p.Y, 0.1f);
            // The last factor is 0 at both ends, so the sideways bend, like the ripple after it,
            // fades out there and the hose stays attached.
            p += side * MathF.Sin(s * MathF.PI * 2f + index) * 0.35f * MathF.Sin(s * MathF.PI);
            // As time grows the crests move towards larger s, so the ripple runs from the pump to
            // the incubator.
            p.Y += 0.03f * MathF.Sin(s * 18f - t * 6f) * MathF.Sin(s * MathF.PI);
            line[i] = p;
        }
        // The new shape goes into the tube before the tube is added to the frame, and before the
        // next hose overwrites the shared points.
        _hoses[index].Update(line, 0.1f);
        _renderer.AddTube(_hoses[index], colour);
        _renderer.Shapes.Push(S.Sphere, Matrix4x4.CreateScale(0.26f) * Matrix4x4.CreateTranslation(to), colour);
    }

    private void Emitters(float t)
    {
        var particles = _renderer.Particles;
        // The entries below fill 19 of the 20 slots; raise both sizes together before adding more.
        Span<Vector3> sources = stackalloc Vector3[20];
        Span<Color> colours = stackalloc Color[20];
        int n = 0;
        // Bubbles in the incubators, over the working pumps, sparkles on coin piles, the gate and the queue.
        sources[n] = new(-3.4f, 0.8f, -1.2f); colours[n++] = Lighter(Force, 0.6f);
        sources[n] = new(3.0f, 0.8f, -1.2f); colours[n++] = Lighter(Life, 0.6f);
        for (int i = 0; i < 3; i++) { sources[n] = new(-7.2f + i * 3f, 2.4f, -6.6f); colours[n++] = Lighter(Fluids[i], 0.5f); }
        sources[n] = new(-1.0f, 0.2f, 5.2f); colours[n++] = new(255, 236, 150, 255);
        sources[n] = new(4.6f, 0.2f, 4.6f); colours[n++] = new(255, 236, 150, 255);
        sources[n] = new(-5.4f, 0.2f, 1.8f); colours[n++] = new(255, 236, 150, 255);
        for (int i = 0; i < 4; i++) { sources[n] = new(10.3f, 0.4f + i * 0.7f, -0.6f + i * 0.7f); colours[n++] = new(255, 230, 120, 255); }
        for (int i = 0; i < 5; i++) { sources[n] = new(6.6f + (i % 2) * 1.9f, 0.1f, 1.6f + (i / 2) * 1.9f); colours[n++] = Lighter(Fluids[i], 0.55f); }
        sources[n] = new(-7.6f, 1.6f, 3.2f); colours[n++] = Lighter(Screen, 0.5f);
        sources[n] = new(1.8f, 0.1f, -5.7f); colours[n++] = new(255, 236, 150, 255);

        for (int e = 0; e < n; e++)
        {
            // Depends on the fill order above: the two incubators and three pumps must stay the
            // first five entries to get the slower, larger and higher-rising bubbles.
            bool bubbles = e < 5;
            for (int i = 0; i < 16; i++)
            {
                // The same seed comes back for a given particle in each frame, so its angle,
                // spread and size hold steady while only its life advances. Offsets 0 to 3 from
                // the seed supply its separate random values.
                int seed = e * 97 + i * 13;
                float life = (t * (bubbles ? 0.35f : 0.6f) + Hash(seed)) % 1f;
                float angle = Hash(seed + 1) * MathF.PI * 2f;
                float spread = bubbles ? 0.45f : 0.6f;
                var pos = sources[e] + new Vector3(MathF.Cos(angle) * spread * Hash(seed + 2), life * (bubbles ? 1.8f : 1.2f), MathF.Sin(angle) * spread * Hash(seed + 2));
                // The sine makes the size 0 at birth and at the end of life, so the jump from top
                // back to source cannot be seen.
                float size = (bubbles ? 0.16f : 0.1f) * (0.6f + Hash(seed + 3)) * MathF.Sin(life * MathF.PI);
                // Stays at 230 for the first two thirds of the life and then falls linearly to 0;
                // at life 0.9 it is about 69.
                byte alpha = (byte)(230 * MathF.Min(1f, (1f - life) * 3f));
                particles.Push(pos, size, WithAlpha(colours[e], alpha));
            }
        }
    }

    private void Labels(float t)
    {
        var labels = _renderer.Labels;
        var white = Color.White;
        // The first two price signs float above the pads of the locked pumps, which lie 0.9 in
        // front of the machines at z = -6.6 + 0.9 = -5.7. The flying coins in Coins end at the
        // first of them.
        labels.Push(new Vector3(1.8f, 0.6f, -5.7f), "150", LabelStyle.Price, 0.5f, white);
        labels.Push(new Vector3(4.8f, 0.6f, -5.7f), "300", LabelStyle.Price, 0.5f, white);
        labels.Push(new Vector3(7.6f, 0.6f, -4.5f), "2 500", LabelStyle.Price, 0.5f, white);
        labels.Push(new Vector3(8.4f, 0.6f, 7.4f), "400", LabelStyle.Price, 0.45f, white);
        labels.Push(new Vector3(-9.2f, 1.6f, -1.0f), "5 000", LabelStyle.Price, 0.45f, white);
        labels.Push(new Vector3(11.6f, 0.8f, 0.5f), "ARENA ▶", LabelStyle.Tag, 0.42f, Life);
        ReadOnlySpan<string> pumpNames = ["Force", "Speed", "Life"];
        for (int i = 0; i < 3; i++)
            labels.Push(new Vector3(-7.2f + i * 3f, 3.0f, -6.6f), pumpNames[i], LabelStyle.Tag, 0.36f, Fluids[i]);
        // One buffer serves both number loops below and is rewritten on each pass, so a pushed
        // slice shows the right text only until the next pass. The longest text here, such as
        // "64%" or "Lv 3", is well within 16 characters.
        Span<char> buffer = stackalloc char[16];
        Span<float> progress = [0.64f, 0.28f];
        for (int i = 0; i < 2; i++)
        {
            int percent = (int)(progress[i] * 100f);
            percent.TryFormat(buffer, out int written);
            buffer[written++] = '%';
            labels.Push(new Vector3(i == 0 ? -2.2f : 4.2f, 2.1f, 0f), buffer[..written], LabelStyle.Tag, 0.36f, Speed);
        }
        for (int i = 0; i < 6; i++)
        {
            // The first five tags hang 2.2 above the queue pads and the sixth follows the walking
            // creature.
            var at = i < 5 ? new Vector3(6.6f + (i % 2) * 1.9f, 2.2f, 1.6f + (i / 2) * 1.9f)
                : Vector3.Lerp(new Vector3(3.8f, 2.2f, 0.8f), new Vector3(6.6f, 2.2f, 5.4f), (t * 0.15f) % 1f);
            "Lv ".CopyTo(buffer);
            (i % 3 + 1).TryFormat(buffer[3..], out int written);
            labels.Push(at, buffer[..(3 + written)], LabelStyle.Tag, 0.3f, i < 5 ? Fluids[i] : Speed);
        }
        labels.Push(new Vector3(7.6f, 0.2f, 8.0f), "5/6", LabelStyle.Tag, 0.34f, Force);
        // Floating "+10"s rising off coins the worker picks up.
        for (int i = 0; i < 4; i++)
        {
            // Each text rises 1.6 and shrinks from 0.4 to 0.28 over 2 time units, a quarter of a
            // cycle apart from its neighbours.
            float s = (t * 0.5f + i * 0.25f) % 1f;
            labels.Push(new Vector3(-1.0f + i * 0.3f, 1.0f + s * 1.6f, 5.0f), "+10", LabelStyle.Floating, 0.4f * (1f - s * 0.3f), Coin);
        }
        labels.Push(new Vector3(-7.6f, 2.5f, 3.4f), "Computer", LabelStyle.Tag, 0.3f, DarkMetal);
        labels.Push(new Vector3(-5.9f, 2.4f, 4.6f), "Mia", LabelStyle.Tag, 0.3f, new Color(236, 110, 160, 255));
        labels.Push(new Vector3(7.8f, 2.6f, -6.2f), "Robot builder", LabelStyle.Tag, 0.3f, Grey);
        labels.Push(new Vector3(-3.4f, 3.5f, -1.2f), "Force + Speed", LabelStyle.Floating, 0.34f, Color.White);
        labels.Push(new Vector3(3.0f, 3.5f, -1.2f), "Life + Monster", LabelStyle.Floating, 0.34f, Color.White);
        labels.Push(new Vector3(4.8f, 3.0f, -6.6f), "Dino", LabelStyle.Tag, 0.32f, Dino);
        labels.Push(new Vector3(1.8f, 3.0f, -6.6f), "Monster", LabelStyle.Tag, 0.32f, Monster);
    }

    /// <summary>A fixed pseudo-random value in [0, 1) for each seed: the demo's look does not depend on any random source.</summary>
    private static float Hash(int seed)
    {
        // Multiplications and shifts mix the bits, relying on uint overflow wrapping round. Seed 0
        // stays 0 throughout and returns 0.
        uint h = (uint)seed * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        // Keeps 24 bits and divides by 2 to the 24th. A float holds such integers exactly, so the
        // largest result is 16777215 / 16777216 and cannot round up to 1.
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>
    /// Releases only the tubes; Populate must not be called afterwards, since Hoses would update
    /// them again.
    /// </summary>
    public void Dispose()
    {
        foreach (var h in _hoses)
            h.Dispose();
    }
}
