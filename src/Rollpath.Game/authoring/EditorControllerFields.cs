namespace Rollpath.Game;

// Values of the pieces that only the authoring tools keep on the controllers: the preset panels write them, the
// level builder fills them from the level file, and the edit step hands them to the piece's level values.

public partial class ControllerConveyor
{
    public bool haveEndBump = true;
}

public partial class ControllerConveyorSlope
{
    public bool haveEndBump = true;
}

public partial class ControllerPlatformBalance
{
    public bool includeNuts;
}

public partial class ControllerPlatformHinge
{
    public float platformAngle;
}

public partial class ControllerPropeller
{
    public float startAngle;
    public int bladesCount = 1;
    public float bladeWidth = 1f;
    public float hubSize = 1f;
}

public partial class ControllerRoller
{
    public bool includeNuts;
    public bool isElliptical;
}

public partial class ControllerCheckPointSpawn
{
    /// <summary>The handle of the checkpoint this spawn marker belongs to.</summary>
    public RemoteControl? platformRC;
}

public partial class ControllerPlatformMobileTarget
{
    public RemoteControl? platformRC;
}

public partial class ControllerPlatformMobileSlopeTarget
{
    public RemoteControl? platformRC;
}

public partial class ControllerFloorSlope
{
    /// <summary>The recorded slope angle (edit time only; the layout recomputes it from the size).</summary>
    public float unghiRampa;
}

public partial class ControllerConveyorSlope
{
    public float unghiRampa;
}

public partial class ControllerPipeSlope
{
    public float unghiRampa;
}

public partial class ControllerPipeCorner
{
    public float unghiRampa;
}

public partial class ControllerPlatformMobileSlope
{
    public float unghiRampa;
}

// a click on a belt's or a propeller's part selects the piece
[Rollpath.Engine.Editor.SelectionBase]
public partial class ControllerConveyor { }

[Rollpath.Engine.Editor.SelectionBase]
public partial class ControllerPropeller { }
