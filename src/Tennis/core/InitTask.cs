/*
 * Runs start-up as one routine, yielding each waiting step before starting the next, with login
 * launched last.
 */
using System.Collections;
using Engine;

/// <summary>The start-up steps: tables, fixed-point self-test, bundles, connection, avatars, login.</summary>
public class InitTask : Task
{
    public override IEnumerator Exec()
    {
        BaseGDSData.RegisterGDSDataTables(App.GDSMgr!);
        yield return App.GDSMgr!.StartInit();
        // Reads table rows, so it has to come after the StartInit step.
        FixedPointSelfTest.Run(App.GDSMgr);
        yield return new InItBundleTask().Exec();
        yield return new InitGameBundleTask().Exec();
        App.TcpMgr!.Init();
        yield return Wait(0.5f);
        yield return new InitGUITask().Exec();
        App.LaunchLoginRoutine();
    }
}
