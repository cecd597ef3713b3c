namespace Rollpath.Game;

/// <summary>Shapes of the jump ramp.</summary>
public enum JumpRampType { Flat = 1, Curved = 2, Circular = 3 }
