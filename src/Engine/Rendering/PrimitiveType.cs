namespace Engine;

/// <summary>Built-in shapes: a 1 m cube, a 1 m sphere, a 1 m wide and 2 m tall cylinder and capsule, a 1 m plane (xz) and quad (xy).</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
