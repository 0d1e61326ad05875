using System.Collections;

/// <summary>Loads the bundle manifest and waits until it has arrived.</summary>
public class InItBundleTask : Task
{
    public override IEnumerator Exec()
    {
        App.BundleMgr!.Initialize();
        while (App.BundleMgr.InitTaskCount > 0)
        {
            yield return null;
        }
    }
}
