using Engine;
using Engine.UI;

/// <summary>The practice editor's input panel: serve requests and the two parameter panels (Space serves, Q and C toggle).</summary>
public class PracticeInputController : Component
{
    public PracticePropertyEditor? EditorPanel;
    public CameraMoveEditor? CameraEditPanel;
    public Button? configButton;
    public Button? serveButton;
    public bool m_ServeTouched;
    public bool m_IsEditorShow = true;
    public bool m_IsCameraEditShow;

    public override void Start()
    {
        configButton ??= Utils.GetComponentOfParentFromName<Button>(Transform, nameof(configButton));
        serveButton ??= Utils.GetComponentOfParentFromName<Button>(Transform, nameof(serveButton));
        configButton?.OnClick.AddListener(OnConfigClicked);
        serveButton?.OnClick.AddListener(OnServeClicked);
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space))
        {
            m_ServeTouched = true;
        }
        if (Input.GetKeyDown(KeyCode.Q))
        {
            OnConfigClicked();
        }
        if (Input.GetKeyDown(KeyCode.C))
        {
            ToggleCamera();
        }
    }

    /// <summary>Toggles the ball panel; a shown panel applies its values before it hides.</summary>
    public void OnConfigClicked()
    {
        if (m_IsEditorShow)
        {
            EditorPanel?.OnClose();
        }
        m_IsEditorShow = !m_IsEditorShow;
        EditorPanel?.GameObject.SetActive(m_IsEditorShow);
    }

    public void ToggleCamera()
    {
        if (m_IsCameraEditShow)
        {
            CameraEditPanel?.OnClose();
        }
        m_IsCameraEditShow = !m_IsCameraEditShow;
        CameraEditPanel?.GameObject.SetActive(m_IsCameraEditShow);
    }

    public void OnServeClicked() => m_ServeTouched = true;

    /// <summary>The serve request, cleared by reading it.</summary>
    public bool ServeTouched()
    {
        bool touched = m_ServeTouched;
        m_ServeTouched = false;
        return touched;
    }
}
