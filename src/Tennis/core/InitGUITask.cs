using System.Collections;

/// <summary>Starts the lobby avatar's loads.</summary>
public class InitGUITask : Task
{
    public override IEnumerator Exec()
    {
        App.AvatarMgr!.Init();
        yield break;
    }
}
