/// <summary>Ball physics constants. Read from the single-record table "physics".</summary>
public class PhysicsSettingGDSData : BaseGDSData
{
    public float gravity;
    public float scroll_accl;

    public float GetGravity() => gravity;
}
