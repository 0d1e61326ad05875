using Engine;
using Engine.RaylibHost;

namespace Host.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        Log.Enabled = EngineEnv.IsDevelopmentBuild;
        Log.WriteToConsole = EngineEnv.IsDevelopmentBuild;
        using var window = new RaylibWindow(new WindowOptions
        {
            Title = "Tennis",
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
        });
        new GameObject("Startup").AddComponent<Startup>();
        window.Run();
        return 0;
    }
}
