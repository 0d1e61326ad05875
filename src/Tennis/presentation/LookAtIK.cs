using System.Numerics;
using Engine;

namespace Tennis;

/// <summary>
/// Turns the head towards a target about the vertical axis only, on top of the animated pose, after
/// the animation of every frame. Purely visual: nothing here is read by the match.
/// </summary>
public class LookAtIK : Component
{
    public string HeadPath = "";
    public float YawLimit = 40f;

    public Transform? Head;
    public Transform? m_Player;
    public Transform? m_Target;
    public Vector3 m_Axis = Vector3.UnitZ;

    public override void Awake()
    {
        Head ??= HeadPath.Length > 0 ? Transform.Find(HeadPath) : null;
    }

    public void Init(Transform player, int sign)
    {
        m_Player = player;
        if (Head != null)
        {
            m_Axis = Vector3.Transform(player.Forward, Quaternion.Inverse(Head.Rotation));
        }
    }

    public void StartIK(Transform? target) => m_Target = target;

    public override void LateUpdate()
    {
        if (Head == null || m_Target == null || m_Target.GameObject.IsDestroyed)
        {
            return;
        }
        Vector3 d = m_Target.Position - Head.Position;
        if (d.LengthSquared() < 1e-10f)
        {
            return;
        }
        d = Vector3.Normalize(d);
        d.Y = 0f;
        Vector3 f = Vector3.Normalize(Vector3.Transform(m_Axis, Head.Rotation));
        f.Y = 0f;
        if (d.LengthSquared() < 1e-8f || f.LengthSquared() < 1e-8f)
        {
            return;
        }
        Quaternion q = FromTo(f, d);
        Vector3 e = EulerMath.ToEuler(q);
        float yaw = e.Y >= 170f ? e.Y - 360f : e.Y;
        yaw = Math.Clamp(yaw, -YawLimit, YawLimit);
        Head.Rotation = EulerMath.FromEuler(new Vector3(e.X, yaw, 0f)) * Head.Rotation;
    }

    // The shortest rotation turning a onto b (neither need be unit length).
    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        float dot = Vector3.Dot(a, b);
        if (dot < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
