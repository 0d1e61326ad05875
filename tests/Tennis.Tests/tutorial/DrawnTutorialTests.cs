using System.Numerics;
using Engine;
using Engine.RaylibHost;
using GameServer;

namespace Tennis.Tests.tutorial;

/// <summary>
/// A new profile in a real window against the local server: from the login into the practice court, the whole
/// tutorial played with clicks and drags through the window's input source, to the first matchmaking, with a
/// screenshot of each tutorial window and of the circular overlay.
/// </summary>
public sealed class DrawnTutorialTests
{
    [DisplayFact]
    public void A_new_profile_plays_the_tutorial_by_input_alone_to_its_first_matchmaking()
    {
        ProcessState.ResetForTests();
        string data = Path.Combine(Path.GetTempPath(), "tennis-fte-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        EngineEnv.PersistentDataPath = data;
        KeyValueSettings.Shared = new KeyValueSettings(Path.Combine(data, "settings.json"));
        string screens = presentation.DrawnMatchTests.ScreensDir();
        try
        {
            using var server = LocalGameServer.Start(new GameServerOptions { Port = 0, UdpPort = 0, HttpPort = 0, DataFolder = Path.Combine(data, "server") });
            using var window = new RaylibWindow(new WindowOptions { Width = 1280, Height = 720, Title = "tutorial" });
            var input = new ScriptedInput();
            window.Host.Input = input;
            App.GameServerPortOverride = server.Port;
            global::Host.Desktop.JavaSide.DesktopJavaRuntime.Install(window.Host);
            App.Start();
            var shots = new List<string>();
            var p = new TutorialPlayer(window.Host, input, name =>
            {
                string path = Path.Combine(screens, "fte-" + name + ".png");
                File.Delete(path);
                window.Renderer.RequestScreenshot(path);
                window.Host.RunFrames(1);
                Assert.True(File.Exists(path), path);
                shots.Add(path);
            });
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (App.FteMgr is not { Executing: true })
            {
                Assert.True(watch.Elapsed.TotalSeconds < 60, "the login did not lead into the tutorial");
                p.Frames(1);
            }
            Assert.IsType<PracticeMatch>(Match.Current);
            Assert.False(App.UIWindowManager!.IsShown(EWindowID.EWindowMain));

            p.PlayToEnd(TimeSpan.FromMinutes(10));

            Assert.True(App.PlayerMgr!.FTEMatching);
            Assert.Equal(50, App.GameMgr!.MatchFee);
            Assert.True(p.Until(() => TutorialPlayer.Opened<UIGameModeMatchWindow>(EWindowID.EWindowGameMatch) != null), "no matchmaking screen");
            p.Wait(1f);
            p.ShotOnce("matchmaking");
            // The windows the script never opens, for a look: the catch lesson and the circular overlay.
            App.UIWindowManager.ShowWindow(EWindowID.EWindowFTECatchTeaching);
            Assert.True(p.Until(() => TutorialPlayer.Opened<UIFteCatchTeachingWindow>(EWindowID.EWindowFTECatchTeaching) != null));
            p.ShotOnce("catch-teaching");
            App.UIWindowManager.CloseWindow(EWindowID.EWindowFTECatchTeaching);
            p.Wait(0.5f);
            var overlay = (UIGuideCircleMaskWindow)App.UIWindowManager.ShowWindow(EWindowID.EWindowGuideCircleMask)!;
            // Round the own player's card (window points are pixels from the lower left).
            overlay.ChangeTarget(new Vector2(310f, 370f), 190f);
            p.Wait(0.8f);
            p.ShotOnce("guide-circle");
            Assert.Equal(p.Seen.Count, shots.Count);
        }
        finally
        {
            ProcessState.ResetForTests();
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
