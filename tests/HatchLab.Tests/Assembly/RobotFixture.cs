using System.Globalization;
using System.Text;
using HatchLab.Assembly;
using HatchLab.Engine;

namespace HatchLab.Tests.Assembly;

/// <summary>
/// A robot built in code: one empty object per part version, and a stat table whose values tell where they come
/// from (Force = version × 100 + part, Speed = that + 1000, Life = that + 2000). Wings and guns carry 50 000 so any sum
/// that counts them shows it.
/// </summary>
internal static class RobotFixture
{
    public static readonly string[] Parts = ["arms", "body", "face", "head", "legs"];

    public static int Force(int part, int version) => version * 100 + part;

    /// <summary>The stat table JSON, with <paramref name="patch"/> applied to the text of version <paramref name="patchVersion"/>.</summary>
    public static string StatsJson(Func<string, string>? patch = null, int patchVersion = 3)
    {
        var sb = new StringBuilder("{ \"//\": \"test table\"");
        for (int v = 1; v <= 6; v++)
        {
            var row = new StringBuilder();
            for (int p = 0; p < Parts.Length; p++)
            {
                int f = Force(p, v);
                row.Append(CultureInfo.InvariantCulture, $"\"{Parts[p]}\": [{f}, {f + 1000}, {f + 2000}], ");
            }
            row.Append("\"wings\": [50000, 50000, 50000], \"gun\": [50000, 50000, 50000]");
            var text = row.ToString();
            if (patch is not null && v == patchVersion) text = patch(text);
            sb.Append(CultureInfo.InvariantCulture, $", \"V{v}\": {{ {text} }}");
        }
        return sb.Append('}').ToString();
    }

    /// <summary>A started robot (one frame run) with <paramref name="ids"/> as its current IDs (arms, body, face, head, legs).</summary>
    public static Robot Create(Action step, params int[] ids)
    {
        var go = new GameObject("Robot");
        go.SetActive(false);
        var robot = go.AddComponent<Robot>();
        robot.stats = RobotStats.Read(StatsJson(), "test/RobotStats.json");
        foreach (var part in Parts)
            for (int v = 1; v <= 6; v++) SetField(robot, part + "V" + v, Child(go, part + v));
        for (int v = 1; v <= 7; v++) SetField(robot, "wingsV" + v, Child(go, "wings" + v));
        robot.gunV1 = Child(go, "gun1");
        robot.gunV2 = Child(go, "gun2");
        if (ids.Length == 5)
        {
            robot.currentArmsID = ids[0];
            robot.currentBodyID = ids[1];
            robot.currentFaceID = ids[2];
            robot.currentHeadID = ids[3];
            robot.currentLegsID = ids[4];
        }
        go.SetActive(true);
        step();
        return robot;
    }

    public static GameObject Part(Robot robot, string part, int version) =>
        (GameObject)typeof(Robot).GetField(part + "V" + version)!.GetValue(robot)!;

    /// <summary>The versions of <paramref name="part"/> that are shown.</summary>
    public static int[] Shown(Robot robot, string part)
    {
        int last = part == "wings" ? 7 : part == "gun" ? 2 : 6;
        return Enumerable.Range(1, last).Where(v => Part(robot, part, v).ActiveSelf).ToArray();
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static void SetField(Robot robot, string name, GameObject value) => typeof(Robot).GetField(name)!.SetValue(robot, value);
}
