namespace Trusswork.Engine.Physics;

/// <summary>Translations and rotations a body may make, about world axes.</summary>
[Flags]
public enum AllowedMotion
{
    None = 0,
    LinearX = 1 << 0,
    LinearY = 1 << 1,
    LinearZ = 1 << 2,
    AngularX = 1 << 3,
    AngularY = 1 << 4,
    AngularZ = 1 << 5,
    Linear = LinearX | LinearY | LinearZ,
    Angular = AngularX | AngularY | AngularZ,

    /// <summary>Moving in the XY plane and turning about Z: the plane the levels are drawn in.</summary>
    PlaneXY = LinearX | LinearY | AngularZ,
    PlaneXZ = LinearX | LinearZ | AngularY,
    PlaneYZ = LinearY | LinearZ | AngularX,
    All = Linear | Angular,
}
