/// <summary>What every game-data table offers.</summary>
public interface IBaseGDSData
{
    bool Inited { get; set; }
}
