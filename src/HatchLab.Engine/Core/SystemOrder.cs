using HatchLab.Engine.Animation;
using HatchLab.Engine.Audio;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Input;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Particles;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.Ropes;
using HatchLab.Engine.Tweening;
using HatchLab.Engine.UI;

namespace HatchLab.Engine;

/// <summary>
/// The one order in which the engine's systems run within each phase of the frame, after the behaviours of that
/// phase. The host has routed the frame's input before the step begins; then bodies move, agents walk and
/// animators play, tweens, hoses and particles follow what moved, the camera frames the result, the canvases lay
/// out for that view and take the pointer, and sound is placed last, from where the camera ended.
/// </summary>
internal static class SystemOrder
{
    private static readonly Type[] Order =
    [
        typeof(PhysicsWorld),
        typeof(RenderRegistry),
        typeof(NavigationWorld),
        typeof(AnimatorSystem),
        typeof(TweenSystem),
        typeof(RopeSystem),
        typeof(ParticleSystem),
        typeof(CameraSystem),
        typeof(UISystem),
        typeof(UIInputSystem),
        typeof(InputSystem),
        typeof(AudioSystem),
    ];

    /// <summary>The place of a system type; one the engine does not list runs after all of these.</summary>
    public static int PlaceOf(Type systemType)
    {
        int i = Array.IndexOf(Order, systemType);
        return i < 0 ? Order.Length : i;
    }
}
