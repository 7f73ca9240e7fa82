namespace HatchLab.Engine.Audio;

/// <summary>
/// The ears of the scene, normally on the camera: 3D sources are measured from its position and panned along its
/// right vector. When several are enabled the last one enabled hears. It also passes the application's pause on to
/// the sound output, so every voice holds while the game is in the background.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private AudioSystem? _system;

    protected override void OnEnable()
    {
        _system = World.Current.GetOrAddSystem<AudioSystem>();
        _system.AddListener(this);
    }

    protected override void OnDisable()
    {
        _system?.RemoveListener(this);
        _system = null;
    }

    protected override void OnApplicationPause(bool paused) => _system?.SetApplicationPaused(paused);
}
