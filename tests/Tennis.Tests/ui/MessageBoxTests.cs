/*
 * Exercises the message box from PopupMan.Ask to the answer its callback receives. The tests start
 * the app on a TestGame, ask a question, run frames until the box has opened, then answer by a
 * direct button event, a simulated pointer or the back key. The answer arrives some frames after
 * the input, so frames run again before it is checked, and PopupMan.Current is null once the box
 * is gone. The last class checks the layout of the box and of the screen canvases at several
 * window sizes.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis.Tests.ui;

public sealed class MessageBoxTests
{
    /// <summary>
    /// Invokes the button's event directly, so this covers the box's own handling without hit
    /// testing; the pointer tests below cover the way through the event system.
    /// </summary>
    [Fact]
    public void The_message_box_template_shows_its_text_and_buttons_and_routes_clicks()
    {
        using var game = new TestGame();
        App.Start();
        EDialogResult answer = EDialogResult.None;
        Assert.NotNull(PopupMan.Ask(PopupMan.QuitText, EMessageBoxButtons.OKCancel, "OK", "CANCEL", r => answer = r));
        game.Host.RunFrames(15);
        UIMessageBox box = PopupMan.Current!;
        Assert.Equal(PopupMan.QuitText, box.Message);
        UiText text = box.Transform.Find("Panel/Message")!.GameObject.GetComponent<UiText>()!;
        RectTransform rect = text.GameObject.GetComponent<RectTransform>()!;
        Assert.True(rect.Size.X > 100 && rect.Size.Y >= text.PreferredHeight - 0.5f, "text rectangle " + rect.Size);
        Assert.True(box.IsCancelShown);
        Assert.Equal("CANCEL", box.CancelLabel);

        // A second box is refused while one is open.
        Assert.Null(PopupMan.Ask("other", EMessageBoxButtons.OK, "OK", "", null));
        box.Transform.Find("Panel/Buttons/ButtonCancel")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        // The click alone must not answer yet: the callback runs during the following frames, by
        // the end of which the box has gone as well.
        Assert.Equal(EDialogResult.None, answer);
        game.Host.RunFrames(15);
        Assert.Equal(EDialogResult.Cancel, answer);
        Assert.Null(PopupMan.Current);
        Assert.Contains(UIMessageBox.ButtonSound, App.AudioMgr!.PlayedSounds);
    }
}

public sealed class MessageBoxPointerTests
{
    // Screen canvases place their objects in pixels, y up, as touches are.
    private static Vector2 OkButtonOnScreen()
    {
        RectTransform ok = PopupMan.Current!.Transform.Find("Panel/Buttons/ButtonOk")!.GameObject.GetComponent<RectTransform>()!;
        // Rect.Center is in the button's own space, so it goes through the transform to become a
        // screen point. This hits the middle whatever the button's pivot is.
        Vector3 centre = ok.Transform.TransformPoint(new Vector3(ok.Rect.Center, 0f));
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>
    /// The screen size is set before App.Start so that the expected place is known: the only button
    /// of an OK box sits around x = 640, half of 1280. Press and release use the same touch id and
    /// point, one frame apart, to count as a click.
    /// </summary>
    [Fact]
    public void A_mouse_click_on_OK_reaches_the_box_through_the_event_system()
    {
        using var game = new TestGame();
        var input = new ScriptedInput();
        game.Host.Input = input;
        Screen.Width = 1280;
        Screen.Height = 720;
        App.Start();
        EDialogResult answer = EDialogResult.None;
        Assert.NotNull(PopupMan.Ask(PopupMan.NetworkErrorText, EMessageBoxButtons.OK, "Retry", "Quit", r => answer = r));
        game.Host.RunFrames(15);
        Vector2 at = OkButtonOnScreen();
        Assert.InRange(at.X, 600f, 680f);
        input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        game.Host.RunFrames(1);
        input.AddTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        game.Host.RunFrames(15);
        Assert.Equal(EDialogResult.OK, answer);
        Assert.Null(PopupMan.Current);
    }

    /// <summary>
    /// Within one frame the button is already up again when input is read, so a check of the held
    /// state alone would miss the click; the press and release edges must both be kept until the
    /// next frame.
    /// </summary>
    [Fact]
    public void A_mouse_press_and_release_within_one_frame_still_click_OK()
    {
        using var game = new TestGame();
        var input = new ScriptedInput();
        game.Host.Input = input;
        Screen.Width = 1280;
        Screen.Height = 720;
        App.Start();
        bool ok = false;
        Assert.NotNull(PopupMan.Ask(PopupMan.NetworkErrorText, EMessageBoxButtons.OK, "Retry", "Quit", r => ok = r == EDialogResult.OK));
        game.Host.RunFrames(15);
        Vector2 at = OkButtonOnScreen();
        // A touchpad tap: both edges arrive before the next frame.
        input.PressMouse(at);
        input.ReleaseMouse(at);
        game.Host.RunFrames(15);
        Assert.True(ok);
        Assert.Null(PopupMan.Current);
    }
}

public sealed class MessageBoxBackKeyTests
{
    /// <summary>
    /// Gives the press and the release a frame each, so the game sees the key go down and the key
    /// is up again before the test continues.
    /// </summary>
    private static void PressBack(ScriptedInput input, TestGame game)
    {
        input.PressKey(KeyCode.Escape);
        game.Host.RunFrames(1);
        input.ReleaseKey(KeyCode.Escape);
        game.Host.RunFrames(1);
    }

    /// <summary>
    /// Nothing listens on the chosen free port at first, so the connection fails and the box
    /// appears. The server starts on that same port only afterwards, which means the login can only
    /// come from the retry.
    /// </summary>
    [Fact]
    public void The_back_key_on_the_connection_lost_box_retries_and_logs_in_once_the_server_is_back()
    {
        using var game = new TestGame();
        var input = new ScriptedInput();
        game.Host.Input = input;
        int port = Tennis.Tests.Host.LocalServerBootstrapTests.FreePort();
        App.GameServerPortOverride = port;
        global::Host.Desktop.JavaSide.DesktopJavaRuntime.Install(game.Host);
        App.Start();
        Assert.True(game.PumpUntil(() => PopupMan.Current?.Message == PopupMan.NetworkErrorText, TimeSpan.FromSeconds(10)));
        // The back key waits for the box's opening animation.
        Assert.True(game.PumpUntil(() => PopupMan.Current?.WinPopupState == EWinPopupState.Opened, TimeSpan.FromSeconds(5)));
        Assert.NotEqual(EGameState.Login, App.GameMgr!.GameState);

        // Declared after the game and therefore disposed before it; its data folder lies inside
        // the game's.
        using var server = GameServer.LocalGameServer.Start(new GameServer.GameServerOptions { Port = port, DataFolder = Path.Combine(game.DataDir, "server") });
        PressBack(input, game);

        Assert.True(game.PumpUntil(() => App.GameMgr.GameState == EGameState.Login, TimeSpan.FromSeconds(10)), "no login after the back key");
        Assert.Contains(server.Requests, r => r.Message?.MessageType == MessageType.CLogin);
        Assert.Null(PopupMan.Current);
    }

    /// <summary>
    /// Counts the answers instead of keeping the last one, so a callback that runs twice or with
    /// both results fails. The back key here means CANCEL, and the host must not be asked to quit.
    /// </summary>
    [Fact]
    public void The_back_key_on_a_two_button_box_answers_its_second_button()
    {
        using var game = new TestGame();
        var input = new ScriptedInput();
        game.Host.Input = input;
        App.Start();
        int ok = 0, cancel = 0;
        Assert.NotNull(PopupMan.Ask(PopupMan.QuitText, EMessageBoxButtons.OKCancel, "OK", "CANCEL", r =>
        {
            ok += r == EDialogResult.OK ? 1 : 0;
            cancel += r == EDialogResult.Cancel ? 1 : 0;
        }));
        game.Host.RunFrames(15);
        PressBack(input, game);
        game.Host.RunFrames(15);
        Assert.Equal((0, 1), (ok, cancel));
        Assert.Null(PopupMan.Current);
        Assert.False(game.Host.QuitRequested);
    }
}

public sealed class MessageBoxFitTests
{
    /// <summary>
    /// The sizes include narrower and wider shapes than the 16:9 reference, as well as smaller and
    /// larger windows of the same shape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(800, 600)]
    [InlineData(1600, 450)]
    [InlineData(900, 900)]
    [InlineData(3840, 2160)]
    public void Screen_canvases_show_their_whole_reference_and_the_message_box_stays_inside_at_any_window_size(int w, int h)
    {
        using var game = new TestGame();
        Screen.Width = 1280;
        Screen.Height = 720;
        App.Start();
        Assert.NotNull(PopupMan.Ask(PopupMan.NetworkErrorText, EMessageBoxButtons.OKCancel, "Retry", "CANCEL", null));
        game.Host.RunFrames(15);
        // A resize after the box opened, as a player drags the window.
        Screen.Width = w;
        Screen.Height = h;
        game.Host.RunFrames(2);
        UIMessageBox box = PopupMan.Current!;
        var c = new System.Numerics.Vector3[4];
        foreach (string part in new[] { "Panel", "Panel/Message", "Panel/Buttons/ButtonOk", "Panel/Buttons/ButtonCancel" })
        {
            RectTransform rt = box.Transform.Find(part)!.GameObject.GetComponent<RectTransform>()!;
            // Corner 0 is the lower left and corner 2 the upper right, in screen pixels, so these
            // two are enough to test against the window's edges.
            rt.GetWorldCorners(c);
            Assert.True(c[0].X >= -0.01f && c[0].Y >= -0.01f && c[2].X <= w + 0.01f && c[2].Y <= h + 0.01f,
                part + " at " + w + "x" + h + ": " + c[0] + " to " + c[2]);
        }
        // Every screen canvas of the game shows at least its whole 1280x720 reference in UI units, so a window
        // laid out in that rectangle is never cropped by the screen's edges.
        var roots = game.Host.Scenes.ActiveScene.RootObjects.Concat(game.Host.Scenes.PersistentScene.RootObjects).ToList();
        // Nested canvases follow their root and world-space ones are not sized by the window, so
        // neither is held to the reference size.
        var canvases = roots.SelectMany(r => r.GetComponentsInChildren<Canvas>()).Where(cv => cv.IsRootCanvas && cv.RenderMode != RenderMode.WorldSpace).ToList();
        // Without this, an empty list would let the loop below pass without checking anything.
        Assert.True(canvases.Count >= 2, "screen canvases: " + canvases.Count);
        foreach (Canvas cv in canvases)
        {
            // Both bounds hold only if the scale is no larger than the smaller ratio. At 800x600
            // the ratios are 0.625 and 0.833, and 0.625 shows 1280x960 units; at 1600x450 it shows
            // 2560x720.
            System.Numerics.Vector2 size = cv.RectTransform.Size;
            Assert.True(size.X >= 1279.9f && size.Y >= 719.9f, cv.GameObject.Name + " shows " + size + " units at " + w + "x" + h);
        }
        UiText text = box.Transform.Find("Panel/Message")!.GameObject.GetComponent<UiText>()!;
        float height = text.GameObject.GetComponent<RectTransform>()!.Size.Y;
        Assert.True(text.PreferredHeight <= height, "the text needs " + text.PreferredHeight + " of " + height);
    }
}
