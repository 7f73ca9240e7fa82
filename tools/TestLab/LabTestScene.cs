/*
 * Assembles a laboratory out of primitive shapes, world texts and canvases at fixed coordinates.
 * Build creates the motion and lighting components, then calls one builder per area; each makes
 * its own models through ModelWriter, and those with moving parts register them with the motion
 * object, which Build returns. World positions set directly on a Transform pass through
 * ModelWriter.Mirror first. Several builders repeat the same coordinates or figures, such as the
 * pump spacing, the queue grid and the incubator progress, so moving one thing usually means
 * editing its label or partner too.
 */
using System.Numerics;
using HatchLab.Engine;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.UI;
using Raylib_cs;
using static HatchLab.TestLab.TestPalette;
using S = HatchLab.Engine.Rendering.ShapeKind;

namespace HatchLab.TestLab;

/// <summary>
/// The laboratory the app shows when the content has no first scene yet, and the renderer's test and benchmark
/// scene: tiled floor, walls, pumps, incubators, a computer, creatures in the queue, coin piles, price signs.
/// Everything is made of engine objects (shape models, shadows, world texts, lighting) so it goes through the
/// same path as content scenes; <see cref="TestSceneMotion"/> moves what moves.
/// </summary>
internal static class LabTestScene
{
    /// <summary>
    /// The order matters: pumps, pipe joints, barrels, creatures and boards pick colours by index,
    /// and Creature gives kinds 3 and 4 the dino and monster shapes to match. The loops count to 5
    /// or wrap with % 5, so a shorter array would throw.
    /// </summary>
    public static readonly Color[] Fluids = [Force, Speed, Life, Dino, Monster];

    /// <summary>
    /// Builds the scene in the current world and returns the object that animates it; <paramref name="extraBoards"/>
    /// adds that many more world canvases (the benchmark's load).
    /// </summary>
    public static TestSceneMotion Build(int extraBoards = 0)
    {
        var root = new GameObject("TestLab");
        // Created before the builders run, because they hand their moving parts to it.
        var motion = root.AddComponent<TestSceneMotion>();
        var lighting = root.AddComponent<SceneLighting>();
        lighting.fogStart = 26f;

        Floor();
        Walls();
        // Pumps stand 3 units apart from x = -7.2 to 4.8. Props and Labels repeat this formula for
        // the pipe joints and name tags, so the spacing must change in each place. Indexes 3 and 4
        // are the locked ones.
        for (int i = 0; i < 5; i++)
            Pump(motion, new Vector3(-7.2f + i * 3f, 0, -6.6f), Fluids[i], locked: i >= 3, i);
        // The progress values 0.64 and 0.28 size the embryo and the screen bar only; the "64%" and
        // "28%" tags in Labels are separate literals and must be changed along with them.
        Incubator(motion, new Vector3(-3.4f, 0, -1.2f), Force, Speed, 0.64f, 0);
        Incubator(motion, new Vector3(3.0f, 0, -1.2f), Life, Monster, 0.28f, 1);
        Computer(new Vector3(-7.6f, 0, 3.6f));
        RobotBuilder(new Vector3(7.8f, 0, -5.8f));
        QueueArea();
        Props();
        Coins(motion);
        Characters(motion);
        Labels(motion);
        for (int i = 0; i < extraBoards; i++)
        {
            var board = new GameObject("Board" + i);
            // Eight boards to a row, 2.4 apart; each further row is 0.5 higher and 1.2 lower in z,
            // so rows don't cover one another. Board 24 is in row 3, column 0: x = -8.5, y = 4.9,
            // z = 3.2.
            board.Transform.Position = ModelWriter.Mirror(new Vector3(-8.5f + (i % 8) * 2.4f, 3.4f + (i / 8) * 0.5f, 6.8f - (i / 8) * 1.2f));
            // Multiplying by 37 scatters the fill levels without a random source, so each run
            // draws the same load: boards 0, 1, 2 and 3 get 0.3, 0.559, 0.818 and 0.377. The
            // result stays below 1.
            LifeBar(board, 0.3f + 0.7f * ((i * 37) % 100) / 100f, Fluids[i % 5]);
        }
        return motion;
    }

    /// <summary>A world canvas turned to the camera: a dark rounded track and a coloured fill showing <paramref name="fraction"/>.</summary>
    public static Canvas LifeBar(GameObject on, float fraction, Color colour)
    {
        var canvas = on.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        // At 100 pixels per unit this is 110 by 18 pixels. The track's corner radius of 9 is half
        // that height, which rounds its ends fully; the fill, inset by 3 on each side, is 12 high
        // and so uses 6. Change the size and both radii need to follow.
        canvas.worldSize = new Vector2(1.1f, 0.18f);
        canvas.pixelsPerUnit = 100;
        canvas.faceCamera = true;
        var track = new GameObject("Track");
        track.Transform.SetParent(on.Transform, false);
        // Image and the engine's Color are written out in full because Raylib_cs, imported above,
        // has types of the same names.
        var trackImage = track.AddComponent<HatchLab.Engine.UI.Image>();
        trackImage.shape = ImageShape.RoundedRect;
        trackImage.cornerRadius = 9;
        trackImage.color = new HatchLab.Engine.Mathematics.Color(0.12f, 0.15f, 0.27f, 0.75f);
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(track.Transform, false);
        fill.AddComponent<UIRect>().Stretch(3, 3, 3, 3);
        var fillImage = fill.AddComponent<HatchLab.Engine.UI.Image>();
        fillImage.shape = ImageShape.RoundedRect;
        fillImage.cornerRadius = 6;
        fillImage.fillMethod = FillMethod.Horizontal;
        // The fill keeps its full rectangle and is cut horizontally to this share, so callers pass
        // 0 to 1.
        fillImage.FillAmount = fraction;
        fillImage.color = ModelWriter.ToEngine(colour);
        return canvas;
    }

    private static void Floor()
    {
        var w = ModelWriter.Create("Floor", Vector3.Zero);
        // The slab's top lies at y = -0.05, just under the tiles, whose tops are at 0. It shows
        // through as grout in the 0.06 gaps left by 1.94 tiles on a 2.0 grid. The other builders
        // treat y = 0 as the floor.
        w.Add(S.Box, new Vector3(0, -0.2f, 0), new Vector3(21f, 0.3f, 17f), Grout);
        // Ten by eight tiles centred on the origin; the parity of x + z gives the chequered
        // pattern.
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 8; z++)
                w.Add(S.Box, new Vector3(-9f + x * 2f, -0.1f, -7f + z * 2f), new Vector3(1.94f, 0.2f, 1.94f), (x + z) % 2 == 0 ? FloorA : FloorB);
        // The path to the arena, in the gate's colour.
        for (int i = 0; i < 3; i++)
            w.Add(S.RoundedBox, new Vector3(11f + i * 1.7f, -0.1f, 0.5f), new Vector3(1.5f, 0.22f, 1.5f), FloorB);
    }

    private static void Walls()
    {
        var w = ModelWriter.Create("Walls", Vector3.Zero);
        // Back wall in bays, with pillars and a coloured trim.
        for (int i = 0; i < 5; i++)
        {
            // Five bays, each 4 wide, cover x = -10 to 10 without a gap.
            float x = -8f + i * 4f;
            w.Add(S.Box, new Vector3(x, 1.3f, -8.25f), new Vector3(4f, 2.6f, 0.5f), Wall);
            w.Add(S.Box, new Vector3(x, 0.2f, -7.95f), new Vector3(4f, 0.4f, 0.12f), WallTrim);
            // Each bay brings only the pillar on its left edge, at x = -10, -6, -2, 2 and 6, so
            // the one that closes the row at x = 10 is added after the loop.
            w.Add(S.RoundedBox, new Vector3(x - 2f, 1.4f, -8.05f), new Vector3(0.5f, 2.8f, 0.8f), MachineWhite);
        }
        w.Add(S.RoundedBox, new Vector3(10f, 1.4f, -8.05f), new Vector3(0.5f, 2.8f, 0.8f), MachineWhite);
        // Side walls; the right one opens onto the arena.
        w.Add(S.Box, new Vector3(-10.25f, 1.3f, 0f), new Vector3(0.5f, 2.6f, 16.5f), Wall);
        w.Add(S.Box, new Vector3(-9.95f, 0.2f, 0f), new Vector3(0.12f, 0.4f, 16.5f), WallTrim);
        // The two right-hand pieces end at z = -0.95 and begin again at z = 2.0. The gate posts
        // below cover both cut ends, and the path laid in Floor runs through the gap at z = 0.5.
        w.Add(S.Box, new Vector3(10.25f, 1.3f, -4.6f), new Vector3(0.5f, 2.6f, 7.3f), Wall);
        w.Add(S.Box, new Vector3(10.25f, 1.3f, 5.0f), new Vector3(0.5f, 2.6f, 6.0f), Wall);
        for (int side = -1; side <= 1; side += 2)
        {
            // The posts stand at z = -1.05 and 2.05, either side of the gate's centre at 0.5.
            float z = 0.5f + side * 1.55f;
            w.Add(S.Box, new Vector3(10.25f, 1.5f, z), new Vector3(0.8f, 3.0f, 0.5f), Hazard);
            // The bands are 0.04 larger than the post in x and z, so their faces stand proud of it
            // instead of sharing a plane and flickering.
            for (int s = 0; s < 3; s++)
                w.Add(S.Box, new Vector3(10.25f, 0.5f + s * 1f, z), new Vector3(0.84f, 0.3f, 0.54f), DarkMetal);
        }
        // The beam is 3.6 long, which reaches exactly to the outer faces of both posts, z = -1.3
        // and 2.3. It starts at y = 2.9, sinking 0.1 into their tops.
        w.Add(S.Box, new Vector3(10.25f, 3.1f, 0.5f), new Vector3(0.8f, 0.4f, 3.6f), Hazard);
    }

    /// <summary>
    /// Builds one pump around the point at, with part positions relative to it. A locked pump
    /// returns early, so it has no shadow and registers no lamp with the motion object.
    /// </summary>
    private static void Pump(TestSceneMotion motion, Vector3 at, Color fluid, bool locked, int index)
    {
        var p = ModelWriter.Create("Pump" + index, at);
        if (locked)
        {
            // A bought-later machine shows as its buy zone: a pad on the floor and a ghost of the pump.
            p.Add(S.RoundedBox, new Vector3(0, 0.03f, 0.9f), new Vector3(2.2f, 0.05f, 2.2f), Lighter(fluid, 0.35f));
            // Smaller and 0.02 higher than the pad beneath, which leaves a coloured border 0.2
            // wide around a floor-coloured middle.
            p.Add(S.RoundedBox, new Vector3(0, 0.05f, 0.9f), new Vector3(1.8f, 0.05f, 1.8f), FloorA);
            p.Add(S.Cylinder, new Vector3(0, 1.0f, -0.2f), new Vector3(1.1f, 1.6f, 1.1f), WithAlpha(MachineWhite, 110));
            p.Add(S.Sphere, new Vector3(0, 1.8f, -0.2f), new Vector3(1.1f, 0.7f, 1.1f), WithAlpha(Lighter(fluid, 0.5f), 110));
            return;
        }
        Shadow(p.Object, 1.0f, 0.7f);
        p.Add(S.RoundedBox, new Vector3(0, 0.15f, 0), new Vector3(1.6f, 0.3f, 1.4f), Metal);
        p.Add(S.Cylinder, new Vector3(0, 1.1f, 0), new Vector3(1.1f, 1.6f, 1.1f), MachineWhite, Vector3.Zero, ShapeMaterial.Glossy);
        // Varies the fill level a little from pump to pump: indexes 0, 1 and 2 give about 0.83,
        // 0.78 and 0.71.
        float level = 0.75f + 0.08f * MathF.Sin(1.7f + index);
        // The centre rises by half the level, so the column's bottom stays at y = 0.45 whatever
        // its height. At 1.16 it is wider than the 1.1 tank; a narrower one would vanish inside
        // the opaque white cylinder.
        p.Add(S.Cylinder, new Vector3(0, 0.45f + level * 0.5f, 0), new Vector3(1.16f, level, 1.16f), fluid, Vector3.Zero, ShapeMaterial.Glossy);
        p.Add(S.Cylinder, new Vector3(0, 1.92f, 0), new Vector3(1.2f, 0.1f, 1.2f), Metal);
        p.Add(S.Sphere, new Vector3(0, 2.0f, 0), new Vector3(1.0f, 0.55f, 1.0f), MachineWhite);
        // The name is the key that IndexOf looks up at the end of this method, so both strings
        // must change together.
        p.Add(S.Sphere, new Vector3(0, 2.3f, 0), new Vector3(0.32f, 0.32f, 0.32f), fluid, Vector3.Zero, ShapeMaterial.Emissive, name: "lamp");
        p.Add(S.Cylinder, new Vector3(0.72f, 0.75f, 0.15f), new Vector3(0.26f, 0.9f, 0.26f), DarkMetal);
        p.Add(S.Sphere, new Vector3(0.72f, 1.22f, 0.15f), new Vector3(0.32f, 0.32f, 0.32f), fluid);
        p.Add(S.RoundedBox, new Vector3(0, 0.62f, 0.62f), new Vector3(0.6f, 0.36f, 0.08f), DarkMetal);
        p.Add(S.Sphere, new Vector3(-0.14f, 0.62f, 0.67f), new Vector3(0.12f, 0.12f, 0.06f), Speed, Vector3.Zero, ShapeMaterial.Emissive);
        p.Add(S.Sphere, new Vector3(0.14f, 0.62f, 0.67f), new Vector3(0.12f, 0.12f, 0.06f), Life, Vector3.Zero, ShapeMaterial.Emissive);
        // Four bolts at 45, 135, 225 and 315 degrees. The radii differ, 0.62 in x and 0.55 in z,
        // because the base is wider than it is deep; at y = 0.34 they rest on its top at 0.3.
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            p.Add(S.Cylinder, new Vector3(MathF.Cos(a) * 0.62f, 0.34f, MathF.Sin(a) * 0.55f), new Vector3(0.16f, 0.08f, 0.16f), MachineWhite);
        }
        // The lamp is found by name rather than by a fixed number, so parts can be added or
        // reordered above without breaking the animation.
        motion.AddLamp(p.Model, p.Model.IndexOf("lamp"), ModelWriter.ToEngine(fluid), index);
    }

    /// <summary>
    /// Builds one incubator for fluids a and b. Fluid a tints the tank and top lamp, b the embryo,
    /// and progress from 0 to 1 sets the embryo's size and the length of the screen bar.
    /// </summary>
    private static void Incubator(TestSceneMotion motion, Vector3 at, Color a, Color b, float progress, int index)
    {
        var p = ModelWriter.Create("Incubator" + index, at);
        Shadow(p.Object, 1.7f, 0.7f);
        p.Add(S.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(2.6f, 0.4f, 2.6f), MachineWhite);
        p.Add(S.Cylinder, new Vector3(0, 0.42f, 0), new Vector3(2.7f, 0.08f, 2.7f), WallTrim);
        p.Add(S.Cylinder, new Vector3(0, 0.56f, 0), new Vector3(1.8f, 0.25f, 1.8f), Metal);
        p.Add(S.Cylinder, new Vector3(0, 1.45f, 0), new Vector3(1.45f, 1.5f, 1.45f), WithAlpha(Lighter(a, 0.15f), 150), Vector3.Zero, ShapeMaterial.Emissive);
        // The embryo never shrinks to nothing: progress 0 gives 0.45 and 1 gives 0.85. The first
        // incubator, at 0.64, gets about 0.71.
        float grow = 0.45f + 0.4f * progress;
        // Both spheres carry the pose group "fetus", the name passed to AddBobber below, so that
        // body and head move as one.
        p.Add(S.Sphere, new Vector3(0, 1.35f, 0), new Vector3(grow, grow * 0.95f, grow), Lighter(b, 0.2f), Vector3.Zero, poseGroup: "fetus");
        // The head's height and size scale with grow, which keeps it seated on the body at any
        // progress.
        p.Add(S.Sphere, new Vector3(0, 1.35f + grow * 0.75f, 0.05f), new Vector3(grow * 0.8f, grow * 0.8f, grow * 0.8f), Lighter(b, 0.3f), Vector3.Zero, poseGroup: "fetus");
        p.Add(S.Capsule, new Vector3(0, 1.55f, 0), new Vector3(1.8f, 1.05f, 1.8f), Glass, Vector3.Zero, ShapeMaterial.Glossy);
        p.Add(S.Cylinder, new Vector3(0, 2.65f, 0), new Vector3(1.5f, 0.3f, 1.5f), MachineWhite);
        p.Add(S.Cylinder, new Vector3(0, 2.85f, 0), new Vector3(0.7f, 0.16f, 0.7f), Metal);
        p.Add(S.Sphere, new Vector3(0, 2.98f, 0), new Vector3(0.34f, 0.34f, 0.34f), a, Vector3.Zero, ShapeMaterial.Emissive);
        // Sockets round the base, lit in the colour of the pump plugged into each.
        for (int s = 0; s < 3; s++)
        {
            // The three sockets sit 90 degrees apart, at 135, 225 and 315 degrees; the incubator
            // with index 1 is turned by a further 45 degrees.
            float angle = MathF.PI * (0.75f + s * 0.5f) + (index == 1 ? MathF.PI * 0.25f : 0f);
            var socket = new Vector3(MathF.Cos(angle) * 1.45f, 0.35f, MathF.Sin(angle) * 1.45f);
            // The yaw is the negated angle in degrees, so each block turns with its place on the
            // ring.
            p.Add(S.RoundedBox, socket, new Vector3(0.4f, 0.5f, 0.4f), Metal, new Vector3(0, -angle * 180f / MathF.PI, 0));
            // Sockets 0 and 1 show fluids a and b; the third is grey, with nothing plugged in.
            p.Add(S.Cylinder, socket + new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.1f, 0.3f), s == 2 ? Grey : s == 0 ? a : b, Vector3.Zero, ShapeMaterial.Emissive);
        }
        // The progress screen in front.
        p.Add(S.Box, new Vector3(1.2f, 0.6f, 1.15f), new Vector3(0.12f, 1.2f, 0.12f), Metal);
        p.Add(S.RoundedBox, new Vector3(1.2f, 1.3f, 1.15f), new Vector3(1.0f, 0.55f, 0.12f), DarkMetal, new Vector3(-20, 0, 0));
        // A box grows from its centre, so the centre moves left by half the missing width to hold
        // the left end at x = 0.8. At 0.64 the bar is 0.512 wide and centred on 1.056. It takes
        // the same -20 degree tilt as the screen behind it.
        p.Add(S.Box, new Vector3(1.2f - 0.4f * (1 - progress), 1.3f, 1.22f), new Vector3(0.8f * progress, 0.16f, 0.04f), Speed, new Vector3(-20, 0, 0), ShapeMaterial.Emissive);
        motion.AddBobber(p.Model, "fetus", index);
    }

    private static void Computer(Vector3 at)
    {
        // Part positions are relative to the desk, and the last argument turns the whole group by
        // 20 degrees, so the stool stays in front of the screen.
        var p = ModelWriter.Create("Computer", at, 20f);
        Shadow(p.Object, 1.3f, 0.7f);
        p.Add(S.RoundedBox, new Vector3(0, 0.85f, 0), new Vector3(2.2f, 0.12f, 1.1f), MachineWhite);
        p.Add(S.Box, new Vector3(-0.95f, 0.4f, 0), new Vector3(0.14f, 0.8f, 0.9f), Metal);
        p.Add(S.Box, new Vector3(0.95f, 0.4f, 0), new Vector3(0.14f, 0.8f, 0.9f), Metal);
        p.Add(S.Box, new Vector3(0, 1.0f, -0.25f), new Vector3(0.2f, 0.25f, 0.2f), Metal);
        p.Add(S.RoundedBox, new Vector3(0, 1.45f, -0.3f), new Vector3(1.3f, 0.8f, 0.1f), DarkMetal);
        // The screen and the two text lines after it each reach a little further in z than the
        // layer behind, with fronts at -0.25, -0.22 and -0.20, so that none is hidden or shares a
        // plane with another.
        p.Add(S.Box, new Vector3(0, 1.45f, -0.24f), new Vector3(1.16f, 0.66f, 0.04f), ScreenBlue, Vector3.Zero, ShapeMaterial.Emissive);
        p.Add(S.Box, new Vector3(-0.25f, 1.55f, -0.21f), new Vector3(0.5f, 0.1f, 0.02f), Lighter(ScreenBlue, 0.6f), Vector3.Zero, ShapeMaterial.Unlit);
        p.Add(S.Box, new Vector3(0.1f, 1.35f, -0.21f), new Vector3(0.8f, 0.08f, 0.02f), Lighter(ScreenBlue, 0.4f), Vector3.Zero, ShapeMaterial.Unlit);
        p.Add(S.Box, new Vector3(0, 0.94f, 0.2f), new Vector3(0.9f, 0.05f, 0.3f), Metal);
        p.Add(S.Cylinder, new Vector3(0, 0.3f, 1.0f), new Vector3(0.12f, 0.6f, 0.12f), Metal);
        // The stool's seat, on the post added just before.
        p.Add(S.Cylinder, new Vector3(0, 0.62f, 1.0f), new Vector3(0.7f, 0.12f, 0.7f), Force);
    }

    /// <summary>
    /// Drawn like a locked pump: a bordered pad with a translucent ghost of the machine behind it.
    /// It has no shadow and nothing that moves, so it does not take the motion object.
    /// </summary>
    private static void RobotBuilder(Vector3 at)
    {
        var p = ModelWriter.Create("RobotBuilder", at, -15f);
        p.Add(S.RoundedBox, new Vector3(0, 0.04f, 1.3f), new Vector3(3.2f, 0.05f, 2.6f), Lighter(Grey, 0.4f));
        p.Add(S.RoundedBox, new Vector3(0, 0.07f, 1.3f), new Vector3(2.8f, 0.05f, 2.2f), FloorA);
        p.Add(S.RoundedBox, new Vector3(0, 0.6f, -0.4f), new Vector3(2.6f, 1.2f, 1.2f), WithAlpha(MachineWhite, 120));
        p.Add(S.Cylinder, new Vector3(-0.8f, 1.6f, -0.4f), new Vector3(0.5f, 0.8f, 0.5f), WithAlpha(Grey, 120));
        // Turned by 180 degrees so that the cone points down, like a funnel.
        p.Add(S.Cone, new Vector3(0.6f, 1.6f, -0.4f), new Vector3(0.6f, 0.8f, 0.6f), WithAlpha(Grey, 120), new Vector3(180, 0, 0));
    }

    private static void QueueArea()
    {
        var p = ModelWriter.Create("Queue", Vector3.Zero);
        for (int i = 0; i < 6; i++)
        {
            // Two columns and three rows, 1.9 apart: i % 2 picks the column and i / 2, an integer
            // division, the row, so pad 3 is at x = 8.5, z = 3.5. Characters repeats this formula
            // to stand the creatures on the pads.
            var pad = new Vector3(6.6f + (i % 2) * 1.9f, 0.03f, 1.6f + (i / 2) * 1.9f);
            p.Add(S.Cylinder, pad, new Vector3(1.5f, 0.06f, 1.5f), Lighter(WallTrim, 0.3f));
            // Raised by 0.02 so that the floor-coloured disc shows above the wider one and leaves
            // a coloured ring.
            p.Add(S.Cylinder, pad + new Vector3(0, 0.02f, 0), new Vector3(1.25f, 0.06f, 1.25f), FloorA);
        }
    }

    private static void Props()
    {
        var p = ModelWriter.Create("Props", Vector3.Zero);
        // Barrels in the back corners.
        Span<Vector3> barrels = [new(-9.2f, 0, -4.4f), new(-9.2f, 0, -3.2f), new(-8.1f, 0, -3.8f), new(9.3f, 0, 6.9f), new(8.2f, 0, 7.1f), new(9.3f, 0, -3.0f)];
        for (int i = 0; i < barrels.Length; i++)
        {
            // Starts one colour on and wraps round, so barrels 0 to 5 are Speed, Life, Dino,
            // Monster, Force and Speed.
            var c = Fluids[(i + 1) % 5];
            p.Add(S.Cylinder, barrels[i] + new Vector3(0, 0.55f, 0), new Vector3(0.9f, 1.1f, 0.9f), c, Vector3.Zero, ShapeMaterial.Glossy);
            // Slightly wider than the barrel, 0.94 against 0.9, so the band shows around it.
            p.Add(S.Cylinder, barrels[i] + new Vector3(0, 0.55f, 0), new Vector3(0.94f, 0.16f, 0.94f), MachineWhite);
            p.Add(S.Cylinder, barrels[i] + new Vector3(0, 1.12f, 0), new Vector3(0.7f, 0.06f, 0.7f), Darker(c, 0.2f));
        }
        // Crates by the computer.
        Span<Vector4> crates = [new(-9.0f, 0.4f, 6.6f, 10), new(-7.9f, 0.4f, 6.9f, -8), new(-8.5f, 1.2f, 6.7f, 25), new(-6.9f, 0.4f, 7.0f, 5)];
        // X, Y and Z are the crate's centre and W its yaw in degrees. The crates are 0.8 high, so
        // a centre at 0.4 stands on the floor and the one at 1.2 rests on top of the others.
        foreach (var c in crates)
        {
            p.Add(S.RoundedBox, new Vector3(c.X, c.Y, c.Z), new Vector3(0.8f, 0.8f, 0.8f), Crate, new Vector3(0, c.W, 0));
            // The strap must take the crate's yaw as well, or its corners would poke out at
            // another angle.
            p.Add(S.Box, new Vector3(c.X, c.Y, c.Z), new Vector3(0.84f, 0.14f, 0.84f), Darker(Crate, 0.12f), new Vector3(0, c.W, 0));
        }
        // Potted plants.
        Span<Vector3> plants = [new(-9.1f, 0, -7.0f), new(9.1f, 0, -7.1f), new(-3.3f, 0, 6.8f), new(4.2f, 0, 6.8f), new(-0.3f, 0, -7.2f)];
        foreach (var pl in plants)
        {
            p.Add(S.Cylinder, pl + new Vector3(0, 0.3f, 0), new Vector3(0.7f, 0.6f, 0.7f), Pot);
            p.Add(S.Cylinder, pl + new Vector3(0, 0.62f, 0), new Vector3(0.76f, 0.1f, 0.76f), Darker(Pot, 0.1f));
            // Three overlapping spheres in different shades and off-centre positions make the
            // foliage look uneven.
            p.Add(S.Sphere, pl + new Vector3(0, 1.05f, 0), new Vector3(0.9f, 0.8f, 0.9f), Leaf);
            p.Add(S.Sphere, pl + new Vector3(0.25f, 1.4f, 0.1f), new Vector3(0.6f, 0.6f, 0.6f), Lighter(Leaf, 0.15f));
            p.Add(S.Sphere, pl + new Vector3(-0.2f, 1.35f, -0.15f), new Vector3(0.55f, 0.55f, 0.55f), Darker(Leaf, 0.08f));
        }
        // Pipes along the back wall joining the pumps.
        p.Add(S.Cylinder, new Vector3(-1.2f, 2.3f, -7.85f), new Vector3(0.22f, 14.5f, 0.22f), Metal, new Vector3(0, 0, 90), ShapeMaterial.Glossy);
        // A joint above each pump, at the same x as in Build. They are 0.36 across against the
        // pipe's 0.22, so they show as coloured knobs.
        for (int i = 0; i < 5; i++)
            p.Add(S.Sphere, new Vector3(-7.2f + i * 3f, 2.3f, -7.85f), new Vector3(0.36f, 0.36f, 0.36f), Fluids[i]);
    }

    private static void Coins(TestSceneMotion motion)
    {
        Span<Vector3> piles = [new(-1.0f, 0, 5.2f), new(4.6f, 0, 4.6f), new(-5.4f, 0, 1.8f)];
        for (int pile = 0; pile < piles.Length; pile++)
        {
            var p = ModelWriter.Create("CoinPile" + pile, piles[pile]);
            Shadow(p.Object, 0.6f, 0.7f);
            // Coins 0 to 2 form a stack in the middle and 3 to 8 lie around it on the floor.
            for (int i = 0; i < 9; i++)
            {
                // A step of 2.4 radians, about 137.5 degrees, keeps successive coins from lining
                // up; adding the pile number turns each pile so that they don't look alike.
                float a = i * 2.4f + pile;
                float r = i < 3 ? 0.05f : 0.42f;
                // Stacked coins are 0.09 apart and 0.08 thick, so a thin gap separates them. The
                // loose ones share the height 0.05.
                var pos = new Vector3(MathF.Cos(a) * r, 0.05f + (i < 3 ? i * 0.09f : 0f), MathF.Sin(a) * r);
                // The loose coins lean by 0, 5.7 or 11.4 degrees depending on i % 3, while the
                // stack stays level.
                p.Add(S.Cylinder, pos, new Vector3(0.5f, 0.08f, 0.5f), Coin, new Vector3(0, 0, i < 3 ? 0 : 5.7f * (i % 3)), ShapeMaterial.Glossy);
            }
        }
        // Coins flying from the worker's stack to the next pump's price sign, one after the other.
        for (int i = 0; i < 4; i++)
        {
            var p = ModelWriter.Create("FlyingCoin" + i, Vector3.Zero);
            p.Add(S.Cylinder, Vector3.Zero, new Vector3(0.42f, 0.07f, 0.42f), Coin, Vector3.Zero, ShapeMaterial.Glossy);
            Shadow(p.Object, 0.25f, 0.8f);
            // The coin is built at the origin and only its transform is handed over; the index
            // tells the motion object which of the four it is.
            motion.AddFlyingCoin(p.Object.Transform, i);
        }
    }

    private static void Characters(TestSceneMotion motion)
    {
        // The worker walks a small loop in front of the incubators carrying a coin stack.
        var worker = Person("Worker", Vector3.Zero, 0, MachineWhite, Pants, Hair, carrying: true);
        Shadow(worker.Object, 0.65f, 1f);
        // People are registered by model, which holds their joints, whereas creatures and flying
        // coins are registered by transform.
        motion.SetWorker(worker.Model);
        // The assistant waits by the computer.
        var assistant = Person("Assistant", new Vector3(-5.9f, 0, 4.6f), 200f, new Color(255, 160, 196, 255), new Color(90, 80, 130, 255), new Color(60, 42, 40, 255), carrying: false);
        Shadow(assistant.Object, 0.6f, 1f);
        motion.AddIdler(assistant.Model);
        // Hatched creatures in the queue, and one walking to it.
        for (int i = 0; i < 5; i++)
        {
            // The same grid as in QueueArea, raised by 0.06 to stand on the pads. Five creatures
            // on six pads leave the last one free, which the literal "5/6" tag in Labels repeats.
            var at = new Vector3(6.6f + (i % 2) * 1.9f, 0.06f, 1.6f + (i / 2) * 1.9f);
            // The yaw grows by 12 degrees per creature, from 200 to 248, so they don't stand in
            // step. The index doubles as the kind, which pairs each body shape with its fluid
            // colour.
            var creature = Creature("Creature" + i, at, 200f + i * 12f, Fluids[i], i);
            Shadow(creature.Object, 0.6f, 0.9f);
            // The levels run 1, 2, 3, 1, 2. The offset of 2.6 puts the pill above the life bar at
            // 2.25.
            Label(creature.Object, "Lv " + (i % 3 + 1), WorldTextStyle.Pill, 0.3f, Color.White, Fluids[i], new Vector3(0, 2.6f, 0));
            var bar = new GameObject("LifeBar");
            // The bar gets an object of its own, because LifeBar puts a canvas on whatever it is
            // given; as a child it follows the creature when it hops.
            bar.Transform.SetParent(creature.Object.Transform, false);
            bar.Transform.LocalPosition = new Vector3(0, 2.25f, 0);
            // The bars show 1, 0.85, 0.7, 0.55 and 0.4, so different fill lengths are on view at
            // once.
            LifeBar(bar, 1f - i * 0.15f, Speed);
            motion.AddHopper(creature.Object.Transform, i);
        }
        // Kind 5 wraps to 0 in Creature, which gives the antenna. It has no life bar, so its label
        // can sit lower than those in the queue.
        var walker = Creature("Walker", Vector3.Zero, 150f, Speed, 5);
        Shadow(walker.Object, 0.6f, 0.9f);
        Label(walker.Object, "Lv 1", WorldTextStyle.Pill, 0.3f, Color.White, Speed, new Vector3(0, 2.3f, 0));
        motion.SetWalker(walker.Object.Transform);
    }

    /// <summary>
    /// Builds a person standing on the point at. Limbs are tied to their joints by name: the pose
    /// groups "leftLeg", "rightLeg", "leftArm" and "rightArm" must match the joints declared first,
    /// or a limb loses its pivot.
    /// </summary>
    private static ModelWriter Person(string name, Vector3 at, float yaw, Color coat, Color pants, Color hair, bool carrying)
    {
        var p = ModelWriter.Create(name, at, yaw);
        // Pivots lie at hip and shoulder, above the centres of the limbs, so that legs and arms
        // swing from their upper ends.
        p.Joint("leftLeg", new Vector3(-0.17f, 0.5f, 0));
        p.Joint("rightLeg", new Vector3(0.17f, 0.5f, 0));
        p.Joint("leftArm", new Vector3(-0.44f, 1.1f, 0.05f));
        p.Joint("rightArm", new Vector3(0.44f, 1.1f, 0.05f));
        p.Add(S.Capsule, new Vector3(-0.17f, 0.3f, 0), new Vector3(0.24f, 0.2f, 0.24f), pants, Vector3.Zero, poseGroup: "leftLeg");
        p.Add(S.Capsule, new Vector3(0.17f, 0.3f, 0), new Vector3(0.24f, 0.2f, 0.24f), pants, Vector3.Zero, poseGroup: "rightLeg");
        p.Add(S.Capsule, new Vector3(0, 0.85f, 0), new Vector3(0.72f, 0.42f, 0.56f), coat, Vector3.Zero, poseGroup: "body");
        p.Add(S.Box, new Vector3(0, 0.95f, 0.26f), new Vector3(0.1f, 0.5f, 0.06f), Lighter(pants, 0.5f), Vector3.Zero, poseGroup: "body");
        // Carrying pitches both arms by 70 degrees to reach the coin stack in front of the chest.
        float arm = carrying ? -70f : 0f;
        p.Add(S.Capsule, new Vector3(-0.44f, 0.9f, 0.05f), new Vector3(0.18f, 0.2f, 0.18f), coat, new Vector3(arm, 0, -12f), poseGroup: "leftArm");
        p.Add(S.Capsule, new Vector3(0.44f, 0.9f, 0.05f), new Vector3(0.18f, 0.2f, 0.18f), coat, new Vector3(arm, 0, 12f), poseGroup: "rightArm");
        p.Add(S.Sphere, new Vector3(0, 1.62f, 0), new Vector3(0.82f, 0.8f, 0.8f), Skin, Vector3.Zero, poseGroup: "head");
        // Larger than the head but set higher and further back, so it covers the crown and leaves
        // the face free.
        p.Add(S.Sphere, new Vector3(0, 1.8f, -0.06f), new Vector3(0.86f, 0.6f, 0.84f), hair, Vector3.Zero, poseGroup: "head");
        p.Add(S.Sphere, new Vector3(-0.15f, 1.62f, 0.36f), new Vector3(0.11f, 0.15f, 0.06f), Eye, Vector3.Zero, ShapeMaterial.Glossy, poseGroup: "head");
        p.Add(S.Sphere, new Vector3(0.15f, 1.62f, 0.36f), new Vector3(0.11f, 0.15f, 0.06f), Eye, Vector3.Zero, ShapeMaterial.Glossy, poseGroup: "head");
        p.Add(S.Sphere, new Vector3(0, 1.5f, 0.39f), new Vector3(0.1f, 0.07f, 0.05f), Darker(Skin, 0.15f), Vector3.Zero, poseGroup: "head");
        // Six coins from y = 0.95 to 1.40 in alternating shades, so that single coins can be told
        // apart. They belong to the "body" group and therefore move with the torso, not with the
        // arms.
        if (carrying)
            for (int i = 0; i < 6; i++)
                p.Add(S.Cylinder, new Vector3(0, 0.95f + i * 0.09f, 0.55f), new Vector3(0.42f, 0.08f, 0.42f), i % 2 == 0 ? Coin : CoinEdge, Vector3.Zero, ShapeMaterial.Glossy, poseGroup: "body");
        return p;
    }

    /// <summary>
    /// Builds a creature on the same scheme as Person, with leg joints only. The kind, taken modulo
    /// 5, chooses just the head decoration; the colour is passed separately, so callers keep the
    /// two in agreement.
    /// </summary>
    private static ModelWriter Creature(string name, Vector3 at, float yaw, Color colour, int kind)
    {
        var p = ModelWriter.Create(name, at, yaw, 0.9f);
        var light = Lighter(colour, 0.45f);
        p.Joint("leftLeg", new Vector3(-0.2f, 0.34f, 0));
        p.Joint("rightLeg", new Vector3(0.2f, 0.34f, 0));
        p.Add(S.Capsule, new Vector3(-0.2f, 0.18f, 0), new Vector3(0.28f, 0.16f, 0.28f), Darker(colour, 0.15f), Vector3.Zero, poseGroup: "leftLeg");
        p.Add(S.Capsule, new Vector3(0.2f, 0.18f, 0), new Vector3(0.28f, 0.16f, 0.28f), Darker(colour, 0.15f), Vector3.Zero, poseGroup: "rightLeg");
        p.Add(S.Sphere, new Vector3(0, 0.6f, 0), new Vector3(0.86f, 0.8f, 0.76f), colour, Vector3.Zero, poseGroup: "body");
        // The belly patch reaches z = 0.41, just beyond the body's 0.38, and so shows on the front
        // only.
        p.Add(S.Sphere, new Vector3(0, 0.55f, 0.26f), new Vector3(0.52f, 0.5f, 0.3f), light, Vector3.Zero, poseGroup: "body");
        p.Add(S.Capsule, new Vector3(-0.46f, 0.62f, 0), new Vector3(0.2f, 0.18f, 0.2f), colour, new Vector3(0, 0, -35f), poseGroup: "leftArm");
        p.Add(S.Capsule, new Vector3(0.46f, 0.62f, 0), new Vector3(0.2f, 0.18f, 0.2f), colour, new Vector3(0, 0, 35f), poseGroup: "rightArm");
        p.Add(S.Sphere, new Vector3(0, 1.3f, 0.02f), new Vector3(0.9f, 0.84f, 0.84f), colour, Vector3.Zero, poseGroup: "head");
        p.Add(S.Sphere, new Vector3(-0.18f, 1.38f, 0.34f), new Vector3(0.24f, 0.26f, 0.14f), Color.White, Vector3.Zero, poseGroup: "head");
        p.Add(S.Sphere, new Vector3(0.18f, 1.38f, 0.34f), new Vector3(0.24f, 0.26f, 0.14f), Color.White, Vector3.Zero, poseGroup: "head");
        // The pupils reach z = 0.43 against 0.41 for the whites, so they stay visible, and sit
        // slightly closer together.
        p.Add(S.Sphere, new Vector3(-0.17f, 1.37f, 0.4f), new Vector3(0.11f, 0.13f, 0.06f), Eye, Vector3.Zero, ShapeMaterial.Glossy, poseGroup: "head");
        p.Add(S.Sphere, new Vector3(0.17f, 1.37f, 0.4f), new Vector3(0.11f, 0.13f, 0.06f), Eye, Vector3.Zero, ShapeMaterial.Glossy, poseGroup: "head");
        switch (kind % 5)
        {
            // The spikes step down and back from the head at y = 1.62, 1.24 and 0.86, yet they are
            // in the "head" group, so the lower ones follow the head as well.
            case 3: // Dino: spikes down the back.
                for (int i = 0; i < 3; i++)
                    p.Add(S.Cone, new Vector3(0, 1.62f - i * 0.38f, -0.32f - i * 0.06f), new Vector3(0.2f, 0.26f, 0.2f), light, new Vector3(-50, 0, 0), poseGroup: "head");
                break;
            case 4: // Monster: horns.
                // The horns mirror each other in x, which is why their tilts have opposite signs.
                p.Add(S.Cone, new Vector3(-0.26f, 1.72f, 0), new Vector3(0.16f, 0.34f, 0.16f), light, new Vector3(0, 0, 18), poseGroup: "head");
                p.Add(S.Cone, new Vector3(0.26f, 1.72f, 0), new Vector3(0.16f, 0.34f, 0.16f), light, new Vector3(0, 0, -18), poseGroup: "head");
                break;
            // Kinds 0, 1 and 2 end up here, as does the walker's 5.
            default: // Human-like creatures: a round antenna.
                p.Add(S.Cylinder, new Vector3(0, 1.8f, 0), new Vector3(0.05f, 0.24f, 0.05f), Darker(colour, 0.2f), Vector3.Zero, poseGroup: "head");
                p.Add(S.Sphere, new Vector3(0, 1.95f, 0), new Vector3(0.16f, 0.16f, 0.16f), light, Vector3.Zero, ShapeMaterial.Emissive, poseGroup: "head");
                break;
        }
        return p;
    }

    private static void Labels(TestSceneMotion motion)
    {
        var white = Color.White;
        var ink = new Color(44, 52, 84, 255);
        // Prices are plain text placed by hand and are not linked to the machines beside them.
        Sign("150", new Vector3(1.8f, 0.6f, -5.7f), 0.5f);
        Sign("300", new Vector3(4.8f, 0.6f, -5.7f), 0.5f);
        Sign("2 500", new Vector3(7.6f, 0.6f, -4.5f), 0.5f);
        Sign("400", new Vector3(8.4f, 0.6f, 7.4f), 0.45f);
        Sign("5 000", new Vector3(-9.2f, 1.6f, -1.0f), 0.45f);
        Tag("ARENA ▶", new Vector3(11.6f, 0.8f, 0.5f), 0.42f, Life);
        ReadOnlySpan<string> pumpNames = ["Force", "Speed", "Life"];
        // The names follow the order of the first three entries in Fluids, and the x formula is
        // the one used for the pumps in Build.
        for (int i = 0; i < 3; i++)
            Tag(pumpNames[i], new Vector3(-7.2f + i * 3f, 3.0f, -6.6f), 0.36f, Fluids[i]);
        // These two hang over the incubators' screens, which stand 1.2 to the right of each
        // machine, and repeat the progress passed in Build.
        Tag("64%", new Vector3(-2.2f, 2.1f, 0f), 0.36f, Speed);
        Tag("28%", new Vector3(4.2f, 2.1f, 0f), 0.36f, Speed);
        Tag("5/6", new Vector3(7.6f, 0.2f, 8.0f), 0.34f, Force);
        // Painted on the floor: a flat text, turned to lie face up.
        var floorSign = Label(new GameObject("Floor sign"), "HATCH LAB", WorldTextStyle.Plain, 0.6f, Darker(WallTrim, 0.25f), white, Vector3.Zero);
        // With billboarding on, the text would turn to the camera and lose the rotation set below.
        floorSign.billboard = false;
        // Lifted by 0.02 because the tile tops are at y = 0 and would otherwise share a plane with
        // the text.
        floorSign.Transform.Position = ModelWriter.Mirror(new Vector3(3.6f, 0.02f, 2.2f));
        floorSign.Transform.Rotation = HatchLab.Engine.Mathematics.Mathx.Euler(90, 0, 0);
        Tag("Computer", new Vector3(-7.6f, 2.5f, 3.4f), 0.3f, DarkMetal);
        // Hangs above the assistant placed in Characters, so the two positions go together.
        // LabScene reads NameTag after Build to wire up the Rename button; if it is left unset,
        // the button gets no listener.
        motion.NameTag = Tag("Mia", new Vector3(-5.9f, 2.4f, 4.6f), 0.3f, new Color(236, 110, 160, 255)).GameObject.AddComponent<TestNameTag>();
        Tag("Robot builder", new Vector3(7.8f, 2.6f, -6.2f), 0.3f, Grey);
        Tag("Dino", new Vector3(4.8f, 3.0f, -6.6f), 0.32f, Dino);
        Tag("Monster", new Vector3(1.8f, 3.0f, -6.6f), 0.32f, Monster);
        Tag("Force + Speed", new Vector3(-3.4f, 3.6f, -1.2f), 0.3f, ink);
        Tag("Life + Monster", new Vector3(3.0f, 3.6f, -1.2f), 0.3f, ink);
        // Floating "+10"s rising off coins the worker picks up.
        for (int i = 0; i < 4; i++)
            motion.AddRisingText(Floating("+10", Vector3.Zero, 0.4f, Coin), new Vector3(-1.0f + i * 0.3f, 1.0f, 5.0f), i);

        // The three helpers below create an object per text and place the object itself, so they
        // pass a zero offset to Label.
        void Sign(string text, Vector3 at, float size)
        {
            var t = Label(new GameObject("Price " + text), text, WorldTextStyle.Panel, size, ink, white, Vector3.Zero);
            t.icon = WorldTextIcon.Coin;
            t.Transform.Position = ModelWriter.Mirror(at);
        }
        // Returns the text so that a caller can attach more to its object, as the name tag does.
        WorldText Tag(string text, Vector3 at, float size, Color accent)
        {
            var t = Label(new GameObject("Tag " + text), text, WorldTextStyle.Pill, size, white, accent, Vector3.Zero);
            t.Transform.Position = ModelWriter.Mirror(at);
            return t;
        }
        // The rising texts start at the origin; the point they rise from goes to AddRisingText
        // separately.
        WorldText Floating(string text, Vector3 at, float size, Color colour)
        {
            var t = Label(new GameObject("Text " + text), text, WorldTextStyle.Shadowed, size, colour, white, Vector3.Zero);
            t.Transform.Position = ModelWriter.Mirror(at);
            return t;
        }
    }

    /// <summary>
    /// Adds a text to an object and converts drawing colours and coordinates to the engine's. Used
    /// in two ways: on a creature, with an offset that keeps the text above it as it moves, or on a
    /// fresh object that the caller positions.
    /// </summary>
    private static WorldText Label(GameObject on, string text, WorldTextStyle style, float size, Color colour, Color background, Vector3 offset)
    {
        var t = on.AddComponent<WorldText>();
        t.text = text;
        t.style = style;
        t.size = size;
        t.color = ModelWriter.ToEngine(colour);
        t.background = ModelWriter.ToEngine(background);
        t.offset = ModelWriter.Mirror(offset);
        return t;
    }

    /// <summary>
    /// The caster sits on the object itself, so the shadow of a moving figure or coin goes along
    /// with it.
    /// </summary>
    private static void Shadow(GameObject on, float radius, float strength)
    {
        var s = on.AddComponent<ShadowCaster>();
        s.radius = radius;
        s.strength = strength;
    }
}
