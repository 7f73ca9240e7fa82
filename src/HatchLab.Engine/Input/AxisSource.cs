namespace HatchLab.Engine.Input;

/// <summary>Where a stick value comes from. The on-screen stick is <see cref="Pointer"/>; the host feeds the others.</summary>
public enum AxisSource { Pointer, Keyboard, Gamepad }
