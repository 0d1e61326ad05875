using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// A lobby-sized canvas (a header, a footer and a masked, scrolled list of 60 rows of six graphics, 362 in all, with
/// layout groups, a fitter and shadows) beside a small score canvas, with a player of the 3D world, on one core: the
/// cost of a frame with a finger held on the screen (the frame loop with its event system, the screen canvases' draw
/// commands and a raycast), for a frame that changes nothing, one that changes a label of the lobby, one that moves
/// a ball from the player's hand to the world and back (the scene's shape changes, no canvas does) and one that
/// changes the score canvas's label; min, median and max of rounds, the bytes allocated per frame and the lobby
/// canvas's layout runs per frame (those of the whole canvas, and the objects the partial ones visited), graphics
/// turned into draw commands anew and objects the draw builds and ray target collections walked.
/// </summary>
public static class UiCanvasBench
{
    private const int Rows = 60;
    private const int Rounds = 7;
    private const int FramesPerRound = 400;

    public static void Run()
    {
        bool pinned = Measure.PinToOneCore();
        Screen.Width = 1280;
        Screen.Height = 720;
        var input = new ScriptedInput();
        var host = new EngineHost(new ManualClock(1.0 / 60)) { Input = input };
        new GameObject("EventSystem").AddComponent<EventSystem>();
        (List<UiText> labels, Canvas lobby) = BuildLobby();
        UiText score = BuildScore();
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(new GameObject("Player").Transform);
        var ball = new GameObject("Ball");
        var hits = new List<RaycastResult>();
        var finger = new Vector2(640f, 360f);
        int frame = 0;
        long commands = 0;
        void Frame(Change change)
        {
            switch (change)
            {
                case Change.LobbyLabel:
                    // Each label in turn, to another text than it had the last time round.
                    labels[frame % Rows].Text = "Player " + (frame / Rows & 1);
                    break;
                case Change.BallInHand:
                    ball.Transform.SetParent((frame & 1) == 0 ? hand.Transform : null);
                    break;
                case Change.ScoreLabel:
                    score.Text = (frame & 1) == 0 ? "15 - 0" : "30 - 0";
                    break;
            }
            input.AddTouch(new Touch(0, finger, Vector2.Zero, frame == 0 ? TouchPhase.Began : TouchPhase.Stationary));
            host.RunFrames(1);
            // As the window's UI pass reads them.
            IReadOnlyList<Canvas> roots = Canvas.ActiveRootCanvases;
            for (int c = 0; c < roots.Count; c++)
            {
                commands += roots[c].DrawCommands.Count;
            }
            UiRaycaster.RaycastAll(finger, hits);
            frame++;
        }
        Measure.WarmUpUntilSteady(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                Frame((Change)(i % 4));
            }
        }, 1.0);
        string Measured(Change change)
        {
            (int layouts, int whole, int visits, int drawn, int walked, int collected) =
                (lobby.LayoutRuns, lobby.WholeLayoutRuns, lobby.LayoutVisits, lobby.GraphicsDrawn, lobby.ObjectsDrawWalked, lobby.ObjectsTargetWalked);
            string text = Rounds_(() => Frame(change)).Text;
            double frames = Rounds * FramesPerRound;
            return $"{text}, {(lobby.LayoutRuns - layouts) / frames:F2} lobby layouts ({(lobby.WholeLayoutRuns - whole) / frames:F2} of the whole canvas, " +
                $"{(lobby.LayoutVisits - visits) / frames:F1} objects visited by the others), {(lobby.GraphicsDrawn - drawn) / frames:F1} lobby graphics drawn anew, " +
                $"{(lobby.ObjectsDrawWalked - walked) / frames:F1} and {(lobby.ObjectsTargetWalked - collected) / frames:F1} lobby objects walked by the draw and the ray targets";
        }
        string unchanged = Measured(Change.None);
        string changed = Measured(Change.LobbyLabel);
        string world = Measured(Change.BallInHand);
        string other = Measured(Change.ScoreLabel);
        Console.WriteLine($"lobby canvas        {(pinned ? "one core" : "cores not pinned")}, {Rows * 6 + 2} graphics, {Rounds} rounds of {FramesPerRound} frames, " +
            $"{hits.Count} hits under the finger: unchanged frame {unchanged}; one lobby label changed {changed}; " +
            $"a ball in and out of a hand {world}; the score canvas's label changed {other}");
    }

    private enum Change
    {
        None,
        LobbyLabel,
        BallInHand,
        ScoreLabel,
    }

    private static (string Text, double Median) Rounds_(Action frame)
    {
        var micros = new List<double>();
        long allocated = 0;
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < FramesPerRound; i++)
            {
                frame();
            }
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            micros.Add(watch.Elapsed.TotalMilliseconds * 1000.0 / FramesPerRound);
        }
        double median = Measure.Median(micros);
        return ($"min {micros.Min():F1} / median {median:F1} / max {micros.Max():F1} us, {(double)allocated / (Rounds * FramesPerRound):F0} bytes", median);
    }

    /// <summary>A header, a scrolled list of rows (icon, name, score with a shadow, a button with its label) and a footer.</summary>
    private static (List<UiText>, Canvas) BuildLobby()
    {
        var canvasGo = new GameObject("UIMainCanvas");
        Canvas canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        canvas.ApplyScreenGeometry();
        RectTransform header = Rect(canvas.Transform, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 80));
        header.GameObject.AddComponent<Image>();
        RectTransform view = Rect(canvas.Transform, "View", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-40, -200));
        view.GameObject.AddComponent<RectMask2D>();
        RectTransform content = Rect(view.Transform, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0));
        VerticalLayoutGroup list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 4;
        list.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var labels = new List<UiText>();
        for (int i = 0; i < Rows; i++)
        {
            RectTransform row = Rect(content.Transform, "Row" + i, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(1200, 70));
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 70;
            row.GameObject.AddComponent<Image>();
            HorizontalLayoutGroup cells = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            cells.Padding = new RectOffset(8, 8, 6, 6);
            cells.Spacing = 10;
            Rect(row.Transform, "Icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(58, 58)).GameObject.AddComponent<Image>();
            UiText name = Rect(row.Transform, "Name", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 40)).GameObject.AddComponent<UiText>();
            name.Text = "Player " + i;
            name.FontSize = 24;
            labels.Add(name);
            UiText score = Rect(row.Transform, "Score", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 40)).GameObject.AddComponent<UiText>();
            score.Text = (1000 + i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture);
            score.GameObject.AddComponent<Shadow>();
            RectTransform button = Rect(row.Transform, "Button", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(160, 50));
            button.GameObject.AddComponent<Image>();
            UiText caption = Rect(button.Transform, "Caption", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f), Vector2.Zero).GameObject.AddComponent<UiText>();
            caption.Text = "Challenge";
            caption.Alignment = TextAnchor.MiddleCenter;
        }
        RectTransform footer = Rect(canvas.Transform, "Footer", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 100));
        footer.GameObject.AddComponent<Image>();
        return (labels, canvas);
    }

    /// <summary>A score panel on a canvas of its own, drawn over the lobby.</summary>
    private static UiText BuildScore()
    {
        var canvasGo = new GameObject("ScoreCanvas");
        Canvas canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = 1;
        canvasGo.AddComponent<CanvasScaler>();
        canvas.ApplyScreenGeometry();
        RectTransform panel = Rect(canvas.Transform, "Panel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(240, 60));
        panel.GameObject.AddComponent<Image>();
        UiText text = Rect(panel.Transform, "Score", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f), Vector2.Zero).GameObject.AddComponent<UiText>();
        text.Text = "0 - 0";
        return text;
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }
}
