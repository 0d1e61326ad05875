using Engine;

/// <summary>The development camera-parameter panel.</summary>
public class CameraMoveEditor : Component
{
    public object? Param { get; private set; }

    public void SetParam(object param) => Param = param;

    public void OnClose()
    {
    }
}
