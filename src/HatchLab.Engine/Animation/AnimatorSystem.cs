/*
 * Holds animators in a slot list and evaluates them in list order. Removal only leaves a null
 * hole, so indexes stay put during the loop; the holes are closed after it.
 */
namespace HatchLab.Engine.Animation;

/// <summary>Evaluates every enabled animator once per frame, after the behaviours' Update, in game time.</summary>
public sealed class AnimatorSystem : IWorldSystem
{
    private readonly List<Animator?> _animators = new(64);
    private int _holes;


    /// <summary>
    /// Five slots with two holes give 3.
    /// </summary>
    public int Count => _animators.Count - _holes;

    internal void Add(Animator a) => SlotList.Add(_animators, a, ref a._systemSlot);

    internal void Remove(Animator a)
    {
        if (SlotList.Vacate(_animators, ref a._systemSlot)) _holes++;
    }

    void IWorldSystem.Update(float deltaTime)
    {
        // Taken before the loop, so an animator added by an evaluation waits for the next frame.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            try
            {
                a.Evaluate(deltaTime);
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e, $"Animator on '{a.GameObject.Path}'");
            }
        }
        if (_holes == 0) return;
        // Closing holes shifts animators, so each stored slot is rewritten to match.
        SlotList.CloseHoles(_animators, static (a, slot) => a._systemSlot = slot);
        _holes = 0;
    }

    void IWorldSystem.Shutdown()
    {
        foreach (var a in _animators) if (a is not null) a._systemSlot = -1;
        _animators.Clear();
        _holes = 0;
    }
}
