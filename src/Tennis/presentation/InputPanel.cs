using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>The HUD element holding the spin toggle; every match starts with topspin.</summary>
public class InputPanel : Component
{
    public SwitchSpinButton? SwitchButton;
    public Button? m_SwitchSpinButton;
    public int m_SpinType;

    public int SpinType => m_SpinType;

    public override void Awake() => m_SwitchSpinButton = SwitchButton?.GameObject.GetComponent<Button>();

    public override void Start()
    {
        SwitchButton?.UpdateSpinIcon(m_SpinType);
        m_SwitchSpinButton?.OnClick.AddListener(SwitchSpinType);
    }

    /// <summary>The toggle's click: topspin and backspin in turn.</summary>
    public void SwitchSpinType()
    {
        m_SpinType = 1 - m_SpinType;
        SwitchButton?.UpdateSpinIcon(m_SpinType);
    }
}
