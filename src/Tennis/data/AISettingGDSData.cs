/// <summary>The computer opponents ("ai").</summary>
public class AISettingGDSData : BaseArrayGDSData<AISettingGDSItem>
{
    public AISettingGDSData()
    {
    }

    public AISettingGDSData(AISettingGDSItem[] items) : base(items)
    {
    }

    /// <summary>The first row with this id, or null.</summary>
    public AISettingGDSItem? GetData(int id) => First(r => r.id == id);
}
