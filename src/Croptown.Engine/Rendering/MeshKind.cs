namespace Croptown.Engine;

/// <summary>
/// The primitive meshes every model is composed of. Each is one unit in size, centred on its object's
/// origin, so the object's local scale gives its size in metres.
/// </summary>
public enum MeshKind
{
    /// <summary>1 × 1 × 1.</summary>
    Box,
    /// <summary>Diameter 1 across x and z, height 1 along y.</summary>
    Cylinder,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>Base of diameter 1 at y = −0.5, tip at y = +0.5.</summary>
    Cone,
    /// <summary>Diameter 1, height 2 along y including both rounded ends.</summary>
    Capsule,
    /// <summary>1 × 1 in x and z, facing +y, no thickness.</summary>
    Plane,
}
