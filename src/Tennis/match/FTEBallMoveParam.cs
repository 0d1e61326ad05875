namespace Tennis;

/// <summary>A tutorial launch with a given velocity from the machine.</summary>
public class FTEBallMoveParam
{
    public float startPosY;
    public float bounceAngle;
    public float bounceAtten = 0.6f;
    public float velX;
    public float velY = 2f;
    public float velZ = 20f;
}
