/*
 * Checks the display robot, which maps part IDs to visible versions and summed stats, and the stat
 * table those sums are read from. RobotTests uses the fixture's made-up table, where a force is
 * version × 100 + part index, so a wrong part or version changes the total. Its robots have run
 * one frame before a test touches them, and tests then change an ID directly or through an Enable
 * call. RobotStatsTests reads the shipped table and deliberately damaged copies of the made-up
 * one, checking that an error names the file and the JSON path.
 */
using HatchLab.Assembly;
using HatchLab.Core;
using HatchLab.Engine.Content;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Tweening;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Assembly;

public sealed class RobotTests : IDisposable
{
    private readonly HatcheryScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The step is passed in so that the robot's first frame runs inside this test's scene, after
    /// its IDs and stats are set.
    /// </summary>
    private Robot Create(params int[] ids) => RobotFixture.Create(() => _scene.Step(), ids);

    [Fact]
    public void IDs_of_zero_show_version_5_everywhere_and_wings_and_guns_stay_hidden_and_never_count()
    {
        var robot = Create(0, 0, 0, 0, 0);

        foreach (var part in RobotFixture.Parts) Assert.Equal([5], RobotFixture.Shown(robot, part));
        Assert.Empty(RobotFixture.Shown(robot, "wings"));
        Assert.Empty(RobotFixture.Shown(robot, "gun"));
        // Version 5 gives 500 + 501 + 502 + 503 + 504 = 2510. Speed and life lie 1000 and 2000
        // higher per part, hence 5000 and 10000 over five parts. One counted wing or gun would add
        // 50000.
        int force = Enumerable.Range(0, 5).Sum(p => RobotFixture.Force(p, 5));
        Assert.Equal(force, robot.GetForce());
        Assert.Equal(force + 5000, robot.GetSpeed());
        Assert.Equal(force + 10000, robot.GetLife());
    }

    [Fact]
    public void Stats_sum_the_version_each_ID_selects_part_by_part()
    {
        // arms 1, body 4, face 3, head 3, legs 0 → 5; an unknown 9 is version 5 too.
        var robot = Create(1, 4, 3, 3, 0);
        // 100 + 401 + 302 + 303 + 504 = 1610.
        int expected = RobotFixture.Force(0, 1) + RobotFixture.Force(1, 4) + RobotFixture.Force(2, 3) + RobotFixture.Force(3, 3) + RobotFixture.Force(4, 5);
        Assert.Equal(expected, robot.GetForce());

        // No visual call follows, so the sum must be taken from the current IDs on request: 1610 -
        // 401 + 501 = 1710.
        robot.currentBodyID = 9;
        Assert.Equal(expected - RobotFixture.Force(1, 4) + RobotFixture.Force(1, 5), robot.GetForce());
    }

    /// <summary>
    /// Only the three pure faculties have a version of their own; Placebo and the mixed ones share
    /// version 5. The robot starts in version 2, which none of the rows yields, so a build that did
    /// nothing would be caught.
    /// </summary>
    [Theory]
    [InlineData(FacultyType.Force, 1)]
    [InlineData(FacultyType.Speed, 4)]
    [InlineData(FacultyType.Life, 3)]
    [InlineData(FacultyType.Placebo, 5)]
    [InlineData(FacultyType.SpeedForce, 5)]
    [InlineData(FacultyType.SpeedLife, 5)]
    [InlineData(FacultyType.ForceLife, 5)]
    public void A_leg_build_shows_only_the_version_of_the_faculty_with_a_puff_and_a_punch(FacultyType faculty, int version)
    {
        var robot = Create(2, 2, 2, 2, 2);
        int poofs = _scene.LivePoofs();

        robot.EnableLeg(faculty);

        Assert.Equal(version, robot.currentLegsID);
        Assert.Equal([version], RobotFixture.Shown(robot, "legs"));
        Assert.Equal([2], RobotFixture.Shown(robot, "arms"));
        Assert.Equal(poofs + 1, _scene.LivePoofs());
        Assert.True(Tweens.IsTweening(RobotFixture.Part(robot, "legs", version).Transform));
    }

    [Fact]
    public void A_head_build_rebuilds_face_and_head_in_the_same_version_each_with_its_puff_and_punch()
    {
        // Face and head start in different versions, 2 and 6, neither of them the Speed result, so
        // both must really change to reach 4.
        var robot = Create(5, 5, 2, 6, 5);
        int poofs = _scene.LivePoofs();

        robot.EnableHead(FacultyType.Speed);

        Assert.Equal((4, 4), (robot.currentFaceID, robot.currentHeadID));
        Assert.Equal([4], RobotFixture.Shown(robot, "face"));
        Assert.Equal([4], RobotFixture.Shown(robot, "head"));
        Assert.Equal(poofs + 2, _scene.LivePoofs());
        Assert.True(Tweens.IsTweening(RobotFixture.Part(robot, "face", 4).Transform));
        Assert.True(Tweens.IsTweening(RobotFixture.Part(robot, "head", 4).Transform));
    }

    /// <summary>
    /// InitializeVisual switches parts on and hides nothing, so repeating it is harmless but
    /// changing an ID first leaves two versions visible. Code that swaps a part has to go through
    /// an Enable method.
    /// </summary>
    [Fact]
    public void InitializeVisual_only_adds_the_current_versions()
    {
        var robot = Create(1, 1, 1, 1, 1);
        robot.InitializeVisual();
        Assert.Equal([1], RobotFixture.Shown(robot, "arms"));

        // The builder's copy sets an ID without hiding; the old version stays until an Enable hides it.
        robot.currentArmsID = 3;
        robot.InitializeVisual();
        Assert.Equal([1, 3], RobotFixture.Shown(robot, "arms"));
        robot.EnableArm(FacultyType.Life);
        Assert.Equal([3], RobotFixture.Shown(robot, "arms"));
    }

    [Fact]
    public void An_ID_outside_the_versions_is_logged_and_shows_version_5()
    {
        // Opened before the robot is created, because the warnings are logged during its creation
        // and first frame.
        using var log = new LogCapture();
        var robot = Create(9, 1, 1, 1, -2);

        Assert.Equal([5], RobotFixture.Shown(robot, "arms"));
        Assert.Equal([5], RobotFixture.Shown(robot, "legs"));
        Assert.True(log.Sink.Contains(LogLevel.Warning, "arms version 9"));
        Assert.True(log.Sink.Contains(LogLevel.Warning, "legs version -2"));
    }
}

public class RobotStatsTests
{
    /// <summary>
    /// Goes through the enum rather than a list of names, so wings and gun must have values too
    /// although the robot's sums leave them out.
    /// </summary>
    [Fact]
    public void The_shipped_table_has_every_value()
    {
        var file = Path.Combine(ContentLibrary.FindDefaultRoot(), "Data", "RobotStats.json");
        var stats = RobotStats.Read(File.ReadAllText(file), "content/Data/RobotStats.json");
        for (int v = 1; v <= 6; v++)
            foreach (RobotPart part in Enum.GetValues<RobotPart>())
                Assert.True(stats.Life(part, v) > 0 && stats.Force(part, v) > 0);
    }

    [Fact]
    public void A_placed_robot_fighter_reads_the_shipped_table()
    {
        using var scene = new HatcheryScene();
        var library = GameContent.Open(ContentLibrary.FindDefaultRoot());
        var stats = library.Load<RobotStats>("Data/RobotStats")!;
        var fighter = Engine.EngineObject.Instantiate(library.LoadTemplate("Templates/Creatures/Robot")!).GetComponent<Robot>()!;

        int force = Enum.GetValues<RobotPart>().Where(p => p is not (RobotPart.Wings or RobotPart.Gun)).Sum(p => stats.Force(p, 5));
        // Same instance, not just equal values: the library hands the template's robot the table
        // it returned from Load. The expected force uses version 5, which the IDs in the shipped
        // template lead to.
        Assert.Same(stats, fighter.stats);
        Assert.Equal(force, fighter.GetForce());
    }

    /// <summary>
    /// In version 3 the head has part index 3, so its row is 303, 1303, 2303 and occurs once in the
    /// patched text. A short or absent row is reported at the part, a bad element at its index, and
    /// an unknown part under its own name. 2.5 is refused as well, so values must be whole numbers.
    /// The row that drops the head also takes its comma, which keeps the JSON valid.
    /// </summary>
    [Theory]
    [InlineData("[303, 1303, 2303]", "[303, 1303]", "$.V3.head")]
    [InlineData("[303, 1303, 2303]", "[303, \"fast\", 2303]", "$.V3.head[1]")]
    [InlineData("[303, 1303, 2303]", "[303, 1303, 2.5]", "$.V3.head[2]")]
    [InlineData("\"head\": [303, 1303, 2303], ", "", "$.V3.head")]
    [InlineData("\"wings\"", "\"tail\": [1, 1, 1], \"wings\"", "$.V3.tail")]
    public void A_missing_or_non_numeric_value_names_the_file_and_its_path(string find, string replace, string path)
    {
        // Replace returns the text unchanged when nothing matches, so the search strings must
        // follow the fixture's spacing exactly or Read will not throw.
        var json = RobotFixture.StatsJson(text => text.Replace(find, replace, StringComparison.Ordinal));

        var e = Assert.Throws<ContentException>(() => RobotStats.Read(json, "content/Data/RobotStats.json"));

        Assert.Equal("content/Data/RobotStats.json", e.File);
        Assert.Equal(path, e.JsonPath);
    }

    [Fact]
    public void A_missing_version_is_refused()
    {
        // Renaming the key keeps the JSON well formed. The reader passes over keys starting with
        // //, as it does for the table's own note, so the error is the absent V6 and not an
        // unknown key.
        var json = RobotFixture.StatsJson().Replace("\"V6\"", "\"//V6\"", StringComparison.Ordinal);
        var e = Assert.Throws<ContentException>(() => RobotStats.Read(json, "t.json"));
        Assert.Equal("$.V6", e.JsonPath);
    }
}
