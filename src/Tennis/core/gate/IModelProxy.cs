namespace MVC.interfaces;

/// <summary>A named holder of shared data.</summary>
public interface IModelProxy
{
    uint proxyId { get; }

    object? data { get; set; }

    void onRegister();

    void onRemove();
}
