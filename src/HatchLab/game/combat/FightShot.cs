using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Content;
using HatchLab.Engine.Mathematics;

namespace HatchLab.Combat;

/// <summary>
/// The player sees every fight: from the launch until the result card the fight shot drives the view and frames the
/// living fighters (the creatures marching out of the laboratory, then the arena), sliding and widening as they move
/// and fall. The worker still walks; the result card gives the worker's shot back. Sits on the fight shot's object.
/// </summary>
public class FightShot : QvBehaviour
{
    /// <summary>The shot this behaviour places; the virtual camera on this object when not set.</summary>
    public VirtualCamera? shot;
    /// <summary>Downward tilt of the view, in degrees.</summary>
    [InRange(10, 90)] public float pitch = 50f;
    /// <summary>Share of the view's half-width and half-height the fighters may take: the rest is margin.</summary>
    [NotNegative] public float fill = 0.75f;
    /// <summary>Never closer than this to the middle of the fight.</summary>
    [Min(1)] public float minDistance = 12f;
    /// <summary>Seconds the shot takes to close most of a gap as fighters move; 0 sticks to them.</summary>
    [Min(0)] public float damping = 0.8f;
    /// <summary>Height of a fighter's head above its feet: both ends stay in view.</summary>
    [Min(0)] public float fighterHeight = 1.8f;

    [NonSerialized] private readonly List<Vector3> _points = new(64);
    [NonSerialized] private bool _placed;

    protected override void Awake()
    {
        base.Awake();
        if (!shot.IsPresent()) shot = GetComponent<VirtualCamera>();
    }

    protected override void LateUpdate()
    {
        var fight = GAME.IsPresent() ? GAME.currentMapManager?.fightManager : null;
        bool on = fight.IsPresent() && fight.IsUnderWay && GAME!.state == Game.States.Playing && shot.IsPresent();
        var rig = CAM;
        if (!on || !rig.IsPresent())
        {
            _placed = false;
            return;
        }
        // Other callers (a tutorial hop, a panel closing) switch shots as they go; during a fight the view is the fight's.
        if (!ReferenceEquals(rig.currentCam, shot)) rig.SwitchToFightCam();
        if (!Gather(fight!)) return;
        Place(Time.DeltaTime);
    }

    private bool Gather(FightManager fight)
    {
        _points.Clear();
        var up = new Vector3(0f, fighterHeight, 0f);
        foreach (var enemy in fight.enemies)
        {
            if (!enemy.IsPresent()) continue;
            _points.Add(enemy.Transform.Position);
            _points.Add(enemy.Transform.Position + up);
        }
        foreach (var creature in fight.creatures)
        {
            if (!creature.IsPresent()) continue;
            _points.Add(creature.Transform.Position);
            _points.Add(creature.Transform.Position + up);
        }
        return _points.Count > 0;
    }

    private void Place(float dt)
    {
        Vector3 min = _points[0], max = _points[0];
        foreach (var p in _points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        var rotation = Mathx.Euler(pitch, 0f, 0f);
        float aspect = (float)Screen.Width / Screen.Height;
        float fov = Camera.VerticalFieldOfViewFor(shot!.FieldOfView, aspect);
        float distance = GroupFraming.DistanceToFit(centre, rotation, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points), fov, aspect, fill, minDistance);
        var desired = centre - Mathx.Forward(rotation) * distance;
        var t = shot.Transform;
        var at = _placed && damping > 0f ? Vector3.Lerp(t.Position, desired, 1f - MathF.Exp(-3f * dt / damping)) : desired;
        _placed = true;
        t.SetPositionAndRotation(at, rotation);
    }
}
