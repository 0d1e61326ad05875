using Engine;

/// <summary>Base of every window: an id, show and hide.</summary>
public class UIBaseWindow : Component
{
    public EWindowID WindowID { get; set; }

    /// <summary>Resident windows are only hidden on close, never destroyed.</summary>
    public bool IsResident { get; set; }

    public bool IsShown { get; private set; }

    public virtual void Show(object? param)
    {
        IsShown = true;
        GameObject.SetActive(true);
    }

    public virtual void Hide()
    {
        IsShown = false;
        GameObject.SetActive(false);
        if (!IsResident)
        {
            GameObject.Destroy(GameObject);
        }
    }
}
