namespace HatchLab.Engine;

/// <summary>
/// An engine service stepped by the world loop (physics, navigation, animation, tweens...), in the order
/// <see cref="SystemOrder"/> declares.
/// </summary>
internal interface IWorldSystem
{
    /// <summary>After the behaviours' FixedUpdate, once per physics step.</summary>
    void FixedStep(float fixedDeltaTime) { }

    /// <summary>After the behaviours' Update, before the wait routines resume.</summary>
    void Update(float deltaTime) { }

    /// <summary>After the behaviours' LateUpdate.</summary>
    void LateUpdate(float deltaTime) { }

    /// <summary>When the world is torn down or replaced.</summary>
    void Shutdown() { }
}
