using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>The spin toggle's look: the topspin icon for 0, the backspin icon for 1.</summary>
public class SwitchSpinButton : Component
{
    public Image? topSpin;
    public Image? backSpin;

    public void UpdateSpinIcon(int spinType)
    {
        topSpin?.GameObject.SetActive(spinType == 0);
        backSpin?.GameObject.SetActive(spinType == 1);
    }
}
