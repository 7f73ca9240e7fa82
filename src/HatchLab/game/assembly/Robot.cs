using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Tweening;

namespace HatchLab.Assembly;

/// <summary>
/// A robot made of interchangeable parts: arms, body, face, head and legs in six versions each, wings in seven and two
/// guns the game never shows. The current ID of each part picks the version shown (1, 2, 3, 4 and 6 that version,
/// anything else version 5) and the stats read: the robot's Force, Speed and Life are the sums over the five shown
/// parts. The builder's display robot and the robot fighter both carry one.
/// </summary>
public class Robot : QvBehaviour
{
    public const string POOF = "Poof";
    public const int DEFAULT_VERSION = 5;
    public const int WINGS_VERSIONS = 7;
    public static readonly Vector3 BUILD_PUNCH = new(1.4f);
    public const float BUILD_PUNCH_DURATION = 0.2f;

    public GameObject? armsV1, armsV2, armsV3, armsV4, armsV5, armsV6;
    public GameObject? bodyV1, bodyV2, bodyV3, bodyV4, bodyV5, bodyV6;
    public GameObject? faceV1, faceV2, faceV3, faceV4, faceV5, faceV6;
    public GameObject? headV1, headV2, headV3, headV4, headV5, headV6;
    public GameObject? legsV1, legsV2, legsV3, legsV4, legsV5, legsV6;
    public GameObject? wingsV1, wingsV2, wingsV3, wingsV4, wingsV5, wingsV6, wingsV7;
    public GameObject? gunV1, gunV2;

    public int currentArmsID, currentBodyID, currentFaceID, currentHeadID, currentLegsID, currentWingsID;

    /// <summary>Force, Speed and Life of every part version.</summary>
    public RobotStats? stats;

    private bool _idsChecked;

    protected override void Start()
    {
        CheckIds();
        HideAll();
        InitializeVisual();
    }

    /// <summary>The fighter calls this when it starts: it shows the parts the builder copied into it.</summary>
    public void Initialize() => InitializeVisual();

    /// <summary>Shows the current version of the five parts; hides nothing, and leaves wings and guns as they are.</summary>
    public void InitializeVisual()
    {
        Show(Version(RobotPart.Arms, currentArmsID));
        Show(Version(RobotPart.Body, currentBodyID));
        Show(Version(RobotPart.Face, currentFaceID));
        Show(Version(RobotPart.Head, currentHeadID));
        Show(Version(RobotPart.Legs, currentLegsID));
    }

    public void HideAll()
    {
        HideArm();
        HideBody();
        HideFace();
        HideHead();
        HideWings();
        HideLeg();
        HideGun();
    }

    public void HideArm() => HidePart(RobotPart.Arms);
    public void HideBody() => HidePart(RobotPart.Body);
    public void HideFace() => HidePart(RobotPart.Face);
    public void HideHead() => HidePart(RobotPart.Head);
    public void HideLeg() => HidePart(RobotPart.Legs);

    public void HideWings()
    {
        for (int v = 1; v <= WINGS_VERSIONS; v++) Hide(Wings(v));
    }

    public void HideGun()
    {
        Hide(gunV1);
        Hide(gunV2);
    }

    public void EnableLeg(FacultyType faculty) => currentLegsID = Rebuild(RobotPart.Legs, faculty);
    public void EnableBody(FacultyType faculty) => currentBodyID = Rebuild(RobotPart.Body, faculty);
    public void EnableArm(FacultyType faculty) => currentArmsID = Rebuild(RobotPart.Arms, faculty);

    /// <summary>Face and head are one build: the same version for both, the face shown first.</summary>
    public void EnableHead(FacultyType faculty)
    {
        HideFace();
        HideHead();
        int id = VersionFor(faculty);
        currentFaceID = id;
        currentHeadID = id;
        var face = Version(RobotPart.Face, id);
        var head = Version(RobotPart.Head, id);
        Show(face);
        Show(head);
        AnimateBuildPart(face);
        AnimateBuildPart(head);
    }

    private int Rebuild(RobotPart part, FacultyType faculty)
    {
        HidePart(part);
        int id = VersionFor(faculty);
        var shown = Version(part, id);
        Show(shown);
        AnimateBuildPart(shown);
        return id;
    }

    /// <summary>A puff where the part appears and a punch of its scale.</summary>
    public void AnimateBuildPart(GameObject? part)
    {
        if (!part.IsPresent()) return;
        game?.fxTool?.PlayNGetVfx(POOF, part.Transform.Position, Quaternion.Identity, 1f);
        part.Transform.TweenPunchScale(BUILD_PUNCH, BUILD_PUNCH_DURATION, 1, 1f);
    }

    /// <summary>The version a pump's faculty builds: Force 1, Speed 4, Life 3, anything else 5.</summary>
    public static int VersionFor(FacultyType faculty) => faculty switch
    {
        FacultyType.Force => 1,
        FacultyType.Speed => 4,
        FacultyType.Life => 3,
        _ => DEFAULT_VERSION,
    };

    /// <summary>The version an ID selects: 1, 2, 3, 4 and 6 themselves, anything else (0 included) 5.</summary>
    public static int VersionOf(int id) => id is >= 1 and <= 6 and not 5 ? id : DEFAULT_VERSION;

    public int GetForce() => Sum(0);
    public int GetSpeed() => Sum(1);
    public int GetLife() => Sum(2);

    private int Sum(int stat)
    {
        if (stats is null)
        {
            Log.Error($"{GameObject.Path}: the robot has no stat table; its stats read 0.");
            return 0;
        }
        return Stat(RobotPart.Arms, currentArmsID, stat) + Stat(RobotPart.Body, currentBodyID, stat) + Stat(RobotPart.Face, currentFaceID, stat)
            + Stat(RobotPart.Head, currentHeadID, stat) + Stat(RobotPart.Legs, currentLegsID, stat);
    }

    private int Stat(RobotPart part, int id, int stat)
    {
        int v = VersionOf(id);
        return stat switch
        {
            0 => stats!.Force(part, v),
            1 => stats!.Speed(part, v),
            _ => stats!.Life(part, v),
        };
    }

    /// <summary>IDs outside the versions that exist come from a damaged scene: they show version 5, said once.</summary>
    private void CheckIds()
    {
        if (_idsChecked) return;
        _idsChecked = true;
        Check("arms", currentArmsID, 6);
        Check("body", currentBodyID, 6);
        Check("face", currentFaceID, 6);
        Check("head", currentHeadID, 6);
        Check("legs", currentLegsID, 6);
        Check("wings", currentWingsID, WINGS_VERSIONS);
    }

    private void Check(string part, int id, int last)
    {
        if (id < 0 || id > last)
            Log.Warning($"{GameObject.Path}: {part} version {id} is outside 1 to {last}; version {DEFAULT_VERSION} is used.");
    }

    private void HidePart(RobotPart part)
    {
        for (int v = 1; v <= 6; v++) Hide(Version(part, v));
    }

    /// <summary>The scene object of a part at the version <paramref name="id"/> selects.</summary>
    public GameObject? Version(RobotPart part, int id) => (part, VersionOf(id)) switch
    {
        (RobotPart.Arms, 1) => armsV1, (RobotPart.Arms, 2) => armsV2, (RobotPart.Arms, 3) => armsV3,
        (RobotPart.Arms, 4) => armsV4, (RobotPart.Arms, 6) => armsV6, (RobotPart.Arms, _) => armsV5,
        (RobotPart.Body, 1) => bodyV1, (RobotPart.Body, 2) => bodyV2, (RobotPart.Body, 3) => bodyV3,
        (RobotPart.Body, 4) => bodyV4, (RobotPart.Body, 6) => bodyV6, (RobotPart.Body, _) => bodyV5,
        (RobotPart.Face, 1) => faceV1, (RobotPart.Face, 2) => faceV2, (RobotPart.Face, 3) => faceV3,
        (RobotPart.Face, 4) => faceV4, (RobotPart.Face, 6) => faceV6, (RobotPart.Face, _) => faceV5,
        (RobotPart.Head, 1) => headV1, (RobotPart.Head, 2) => headV2, (RobotPart.Head, 3) => headV3,
        (RobotPart.Head, 4) => headV4, (RobotPart.Head, 6) => headV6, (RobotPart.Head, _) => headV5,
        (RobotPart.Legs, 1) => legsV1, (RobotPart.Legs, 2) => legsV2, (RobotPart.Legs, 3) => legsV3,
        (RobotPart.Legs, 4) => legsV4, (RobotPart.Legs, 6) => legsV6, (RobotPart.Legs, _) => legsV5,
        _ => null,
    };

    private GameObject? Wings(int v) => v switch
    {
        1 => wingsV1, 2 => wingsV2, 3 => wingsV3, 4 => wingsV4, 5 => wingsV5, 6 => wingsV6, _ => wingsV7,
    };

    private static void Show(GameObject? part)
    {
        if (part.IsPresent()) part.SetActive(true);
    }

    private static void Hide(GameObject? part)
    {
        if (part.IsPresent()) part.SetActive(false);
    }
}
