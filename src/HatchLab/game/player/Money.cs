using System.Numerics;
using HatchLab.Core;
using HatchLab.Engine;
using HatchLab.Engine.Randomness;
using HatchLab.Engine.Tweening;

namespace HatchLab.Players;

/// <summary>A coin worth 10 lying in the world; a spawned one hops away from its spawn point and slides to the worker.</summary>
public class Money : QvBehaviour
{
    public const float SLIDE_SPEED = 3f;

    /// <summary>Hops away from where it appears.</summary>
    public bool isJump;
    /// <summary>Slides to the worker.</summary>
    public bool isGoToPlayer;

    [NonSerialized] public Character? _character;
    /// <summary>Made by <see cref="Coins"/>: put away when collected, not destroyed.</summary>
    [NonSerialized] internal bool pooled;
    private Action? _collected;

    /// <summary>The pick-up tween's end: the coin has reached the worker.</summary>
    internal Action Collected => _collected ??= OnCollected;

    protected override void Start()
    {
        _character = PLAYER?.character;
        if (!isJump) return;
        var start = Transform.LocalPosition;
        var to = new Vector3(start.X + Rand.Range(-2.5f, 2.5f), start.Y + 0.75f, start.Z + Rand.Range(-2.5f, 2.5f));
        Transform.TweenLocalJump(to, 1f, 2, 1f);
        Transform.TweenRotate(new Vector3(0f, Rand.Range(0, 360), 0f), 1f);
    }

    protected override void Update()
    {
        if (!isGoToPlayer || !_character.IsPresent()) return;
        var here = Transform.Position;
        var worker = _character.Transform.Position;
        var toWorker = worker - here;
        float step = SLIDE_SPEED * Time.DeltaTime;
        float distance = toWorker.Length();
        Transform.Position = distance <= step ? worker : here + toWorker * (step / distance);
    }

    private void OnCollected()
    {
        _character?.PlayTakeMoney();
        if (pooled) Coins.PutAway(this);
        else Destroy(GameObject);
    }

    /// <summary>Back in the world as a fresh drop of <paramref name="template"/>: where it was collected no longer matters.</summary>
    internal void DropAgain(Money template, Vector3 position)
    {
        var t = Transform;
        t.KillTweens();
        t.SetParent(null, worldPositionStays: false);
        t.SetPositionAndRotation(position, Quaternion.Identity);
        t.LocalScale = template.Transform.LocalScale;
        if (GetComponent<Engine.Collider>() is { } trigger) trigger.Enabled = true;
        isJump = true;
        isGoToPlayer = true;
        StartAgainWhenEnabled();
        GameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        Transform.RewindTweens();
        base.OnDestroy();
    }
}
