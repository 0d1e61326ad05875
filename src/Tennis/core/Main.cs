using Engine;

/// <summary>The persistent root component "Main": forwards the engine's moments to the application.</summary>
public class Main : Component
{
    public override void Update() => App.Update();

    public override void OnApplicationPause(bool paused) => App.OnApplicationPause(paused);

    public override void OnApplicationQuit() => App.DoCleanUp();
}
