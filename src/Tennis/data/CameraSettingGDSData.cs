/// <summary>Match camera limits. Read from the single-record table "camera".</summary>
public class CameraSettingGDSData : BaseGDSData
{
    public float max_distance_z;
    public float min_distance_z;
    public float max_height;
    public float init_position_z;
}
