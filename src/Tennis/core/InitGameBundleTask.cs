using System.Collections;

/// <summary>Requests the two start-up bundles and waits until both have arrived.</summary>
public class InitGameBundleTask : Task
{
    public override IEnumerator Exec()
    {
        App.ResMgr!.Init();
        while (!App.ResMgr.IsInit)
        {
            yield return null;
        }
    }
}
