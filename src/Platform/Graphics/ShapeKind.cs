namespace DispatchDesk.Platform.Graphics;

/// <summary>The solid a <see cref="Shape"/> draws, each one unit across before its object's scale.</summary>
public enum ShapeKind
{
    /// <summary>A unit cube centred on the object.</summary>
    Box,
    /// <summary>A unit square in the object's XZ plane, facing +Y.</summary>
    Plane,
    /// <summary>A cylinder of unit diameter and unit height along the object's Y, centred on the object.</summary>
    Cylinder,
}
