#if DEBUG
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The close-up editor's panel: picks one of the four close-ups, shows its values, and previews the values as
/// typed on the edit scene. Nothing is saved: the save button does nothing. C shows and hides the panel.
/// </summary>
public class CloseupEditUI : Component
{
    public Transform? EditPanel;
    public Dropdown? AnimList;
    public InputField? Time;
    public InputField? Fov;
    public InputField? CameraPosX;
    public InputField? CameraPosY;
    public InputField? CameraPosZ;
    public InputField? LookAtX;
    public InputField? LookAtY;
    public InputField? LookAtZ;
    public InputField? AngularSpeed;
    public Toggle? IsScene;
    public Toggle? RelativeToBone;
    public Button? SaveButton;
    public Button? PlayButton;
    public CloseupEditScene? EditScene;
    public int m_SelectedIndex;
    public readonly List<string> anims = new() { "Opening", "ServeCloseup", "Win", "Lose" };

    public override void Start()
    {
        EditPanel ??= Transform.Find("EditPanel");
        EditScene ??= Utils.GetComponentOfParent<CloseupEditScene>(Transform);
        AnimList ??= Part<Dropdown>(nameof(AnimList));
        Time ??= Part<InputField>(nameof(Time));
        Fov ??= Part<InputField>(nameof(Fov));
        CameraPosX ??= Part<InputField>(nameof(CameraPosX));
        CameraPosY ??= Part<InputField>(nameof(CameraPosY));
        CameraPosZ ??= Part<InputField>(nameof(CameraPosZ));
        LookAtX ??= Part<InputField>(nameof(LookAtX));
        LookAtY ??= Part<InputField>(nameof(LookAtY));
        LookAtZ ??= Part<InputField>(nameof(LookAtZ));
        AngularSpeed ??= Part<InputField>(nameof(AngularSpeed));
        IsScene ??= Part<Toggle>(nameof(IsScene));
        RelativeToBone ??= Part<Toggle>(nameof(RelativeToBone));
        SaveButton ??= Part<Button>(nameof(SaveButton));
        PlayButton ??= Part<Button>(nameof(PlayButton));
        PlayButton?.OnClick.AddListener(PlayAnim);
        SaveButton?.OnClick.AddListener(SaveConfig);
        if (AnimList != null)
        {
            AnimList.ClearOptions();
            AnimList.AddOptions(anims);
        }
        OnSelectAnim(m_SelectedIndex);
        AnimList?.OnValueChanged.AddListener(OnSelectAnim);
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.C) && EditPanel != null)
        {
            EditPanel.GameObject.SetActive(!EditPanel.GameObject.ActiveSelf);
        }
    }

    public void OnSelectAnim(int index)
    {
        m_SelectedIndex = index;
        if (index >= 0 && index < anims.Count && CloseupMoveParam.Load(anims[index]) is { } param)
        {
            UpdateUI(param);
        }
    }

    public void UpdateUI(CloseupMoveParam param)
    {
        IsScene?.SetIsOnWithoutNotify(param.IsScene);
        RelativeToBone?.SetIsOnWithoutNotify(param.IsRelativeToBone);
        Set(Fov, param.Fov);
        Set(Time, param.Time);
        Set(CameraPosX, param.StartPos.X);
        Set(CameraPosY, param.StartPos.Y);
        Set(CameraPosZ, param.StartPos.Z);
        Set(LookAtX, param.LookAtPos.X);
        Set(LookAtY, param.LookAtPos.Y);
        Set(LookAtZ, param.LookAtPos.Z);
        Set(AngularSpeed, param.AngularVelocity);
    }

    /// <summary>A new set from the panel; a field that is not a number throws <see cref="FormatException"/>.</summary>
    public CloseupMoveParam GetParam() => new()
    {
        IsScene = IsScene?.IsOn ?? false,
        IsRelativeToBone = RelativeToBone?.IsOn ?? false,
        StartPos = new Vector3(Get(CameraPosX), Get(CameraPosY), Get(CameraPosZ)),
        LookAtPos = new Vector3(Get(LookAtX), Get(LookAtY), Get(LookAtZ)),
        Fov = Get(Fov),
        AngularVelocity = Get(AngularSpeed),
        Time = Get(Time),
    };

    public void PlayAnim()
    {
        CloseupMoveParam param;
        try
        {
            param = GetParam();
        }
        catch (FormatException ex)
        {
            Log.Warning("Close-up editor: " + ex.Message);
            return;
        }
        EditScene?.PlayAnim(anims[Math.Clamp(m_SelectedIndex, 0, anims.Count - 1)], param);
    }

    /// <summary>The editor saves nothing.</summary>
    public void SaveConfig()
    {
    }

    private static void Set(InputField? field, float value)
    {
        if (field != null)
        {
            field.Text = EditorFields.Text(value);
        }
    }

    private static float Get(InputField? field) => EditorFields.Parse(field?.Text ?? "");

    private T? Part<T>(string name) where T : class => Utils.GetComponentOfParentFromName<T>(Transform, name);
}
#endif
