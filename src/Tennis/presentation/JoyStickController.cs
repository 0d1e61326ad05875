using System.Numerics;

namespace Tennis;

/// <summary>The on-screen joystick; its velocity x and z are the stick's offset, -1..1 per axis.</summary>
public class JoyStickController
{
    public Vector3 Velocity;

    public void Reset() => Velocity = Vector3.Zero;
}
