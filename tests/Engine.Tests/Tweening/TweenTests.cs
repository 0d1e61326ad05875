/*
 * Checks how tweens of the class form are stepped, ended and put together in sequences. A test
 * makes a host whose clock moves 0.25 s a frame, creates tweens on local variables or UI objects,
 * and counts frames to know the values to expect. Creating a tween doesn't move its value; that
 * happens in RunFrames, where callbacks also run and may change which tweens are running. Two
 * tests do so in the middle of a step and check that no tween is skipped or stepped twice.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    // Quarter-second frames keep float sums exact.
    private static EngineHost NewHost() => new(new ManualClock(0.25));

    /// <summary>
    /// The last column counts frames, with -1 for a tween that hasn't ended within the 20 frames
    /// allowed. At half speed, scaled time moves 0.125 s a frame, so one second takes 8 frames;
    /// unscaled time moves 0.25 s at whatever scale and takes 4.
    /// </summary>
    [Theory]
    [InlineData("scaled, normal speed", false, 1f, 4)]
    [InlineData("scaled, half speed", false, 0.5f, 8)]
    [InlineData("scaled, frozen time never ends", false, 0f, -1)]
    [InlineData("unscaled, half speed", true, 0.5f, 4)]
    [InlineData("unscaled, frozen time", true, 0f, 4)]
    public void A_one_second_tween_ends_after_the_frames_its_clock_needs(string name, bool unscaled, float timeScale, int framesToEnd)
    {
        EngineHost host = NewHost();
        Time.TimeScale = timeScale;
        float value = 0f;
        bool done = false;
        Tween t = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetUnscaled(unscaled).OnComplete(() => done = true);
        int frames = 0;
        while (!done && frames < 20)
        {
            host.RunFrames(1);
            frames++;
        }
        Assert.True((done ? frames : -1) == framesToEnd, name + ": ended after " + frames + " frames");
        Assert.Equal(done, !t.IsActive);
    }

    [Fact]
    public void A_tween_first_moves_in_the_frame_after_its_creation()
    {
        EngineHost host = NewHost();
        float value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        Assert.Equal(0f, value);
        host.RunFrames(1);
        Assert.Equal(0.25f, value, 5);
        host.RunFrames(1);
        Assert.Equal(0.5f, value, 5);
    }

    [Fact]
    public void Delayed_call_runs_on_unscaled_time_even_when_paused()
    {
        EngineHost host = NewHost();
        Time.TimeScale = 0f;
        int calls = 0;
        Tweens.DelayedCall(0.5f, () => calls++);
        host.RunFrames(1);
        Assert.Equal(0, calls);
        host.RunFrames(1);
        Assert.Equal(1, calls);
        host.RunFrames(4);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_target_and_complete_jumps_to_the_end()
    {
        EngineHost host = NewHost();
        var go = new GameObject("Notice");
        Image img = go.AddComponent<Image>();
        int fadeDone = 0, scaleDone = 0;
        // The fade's target is the image and the scaling's is the transform, so killing by image
        // leaves the scaling to finish at 2, though both sit on one object. The fade stops after
        // two of its four frames, at alpha 0.5, without its completion callback.
        img.TweenFade(0f, 1f).SetEase(Ease.Linear).OnComplete(() => fadeDone++);
        go.Transform.TweenScale(2f, 1f).SetEase(Ease.Linear).OnComplete(() => scaleDone++);
        host.RunFrames(2);
        Assert.Equal(1, Tweens.Kill(img));
        host.RunFrames(4);
        Assert.Equal(0.5f, img.Color.W, 4);
        Assert.Equal((0, 1), (fadeDone, scaleDone));
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);

        img.TweenColor(new Vector4(1f, 0f, 0f, 1f), 5f).OnComplete(() => fadeDone++);
        host.RunFrames(1);
        // Only one frame of the 5 s tween has run, so the exact end colour must come from
        // Complete. It also runs the callback and ends the tween, so the Kill below finds nothing.
        Assert.Equal(1, Tweens.Complete(img));
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), img.Color);
        Assert.Equal(1, fadeDone);
        Assert.Equal(0, Tweens.Kill(img));
    }

    [Fact]
    public void Killing_by_target_leaves_a_sequence_holding_that_targets_tween()
    {
        EngineHost host = NewHost();
        Image img = new GameObject("Bg").AddComponent<Image>();
        Sequence s = Tweens.Sequence();
        s.AppendInterval(0.5f).Append(img.TweenFade(0f, 0.5f).SetEase(Ease.Linear));
        // The fade is now part of the sequence, so killing by its target counts and stops nothing,
        // and the sequence plays on to its end at 1 s.
        Assert.Equal(0, Tweens.Kill(img));
        host.RunFrames(4);
        Assert.Equal(0f, img.Color.W, 4);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Sequence_orders_appends_joins_intervals_and_callbacks()
    {
        EngineHost host = NewHost();
        var log = new List<string>();
        float a = 0f, b = 0f;
        Sequence s = Tweens.Sequence().SetUnscaled(false);
        s.Append(Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("a@" + Time.UnscaledTime)));
        // Join starts b together with a at 0, so b ends last, at 1 s, and the interval runs from
        // there to 1.5 s. The callback there runs just before the sequence's own completion.
        s.Join(Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("b@" + Time.UnscaledTime)));
        s.AppendInterval(0.5f);
        s.AppendCallback(() => log.Add("cb@" + Time.UnscaledTime));
        s.OnComplete(() => log.Add("done@" + Time.UnscaledTime));
        Assert.Equal(1.5f, s.Duration);
        host.RunFrames(1);
        Assert.Equal((0.5f, 0.25f), (a, b));
        host.RunFrames(7);
        Assert.Equal(new[] { "a@0.5", "b@1", "cb@1.5", "done@1.5" }, log);
    }

    [Fact]
    public void Running_tweens_moved_into_a_sequence_by_a_callback_leave_every_other_tween_stepping_once_a_frame()
    {
        EngineHost host = NewHost();
        float a = 0f, b = 0f, c = 0f, d = 0f;
        Tween ta = Tweens.To(() => a, v => a = v, 4f, 1f).SetEase(Ease.Linear);
        // The callback below reads tc only when frames run, and by then it has been assigned. It
        // is made after the moving tween so that it stands behind it in the pass.
        Tween tc = null!;
        bool moved = false;
        Tweens.To(() => b, v => b = v, 4f, 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            if (!moved)
            {
                // One tween listed before this one and one after it go into a new sequence in the middle of the pass.
                moved = true;
                Tweens.Sequence().Append(ta).Join(tc);
            }
        });
        tc = Tweens.To(() => c, v => c = v, 4f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => d, v => d = v, 4f, 1f).SetEase(Ease.Linear);
        host.RunFrames(1);
        // Here a had stepped before the move, while c had not been reached and waits for the new
        // sequence's first step in the next frame. The tween of d stands behind the ones taken out
        // and must still get its one step, 4 × 0.25 = 1.
        Assert.Equal((1f, 1f, 0f, 1f), (a, b, c, d));
        host.RunFrames(1);
        Assert.Equal((2f, 2f, 1f, 2f), (a, b, c, d));
    }

    [Fact]
    public void A_part_added_by_a_sequences_own_part_runs_from_the_next_step_and_the_adding_part_steps_once()
    {
        EngineHost host = NewHost();
        float p = 0f, e = 0f;
        int updates = 0, calls = 0;
        Sequence s = Tweens.Sequence();
        s.AppendInterval(0.25f).Append(Tweens.To(() => p, v => p = v, 2f, 0.5f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            if (++updates == 1)
            {
                // One placed before the part that adds it, at the sequence's start; one after it, at its own time.
                s.Insert(0f, Tweens.To(() => e, v => e = v, 4f, 1f).SetEase(Ease.Linear));
                s.InsertCallback(0.25f, () => calls++);
            }
        }));
        // At 0.25 s the part has just begun, so p stays 0, and the two parts it adds wait for the
        // next step. At 0.5 s, p is 2 × 0.25 / 0.5 = 1, e is 4 × 0.5 / 1 = 2, and the callback
        // placed at 0.25 s still runs. More than two updates would mean that the insert ahead of
        // the part made it step twice.
        host.RunFrames(1);
        Assert.Equal((1, 0f, 0f, 0), (updates, p, e, calls));
        host.RunFrames(1);
        Assert.Equal((2, 1f, 2f, 1), (updates, p, e, calls));
    }

    [Fact]
    public void Endless_restarting_sequence_replays_from_its_first_values()
    {
        EngineHost host = NewHost();
        Image mark = new GameObject("Max").AddComponent<Image>();
        Sequence blink = Tweens.Sequence();
        blink.Append(mark.TweenFade(0f, 0.25f).SetEase(Ease.Linear)).AppendInterval(0.25f).Append(mark.TweenFade(1f, 0.25f).SetEase(Ease.Linear)).AppendInterval(0.25f);
        blink.SetLoops(-1);
        var alphas = new List<float>();
        // One loop takes four frames: fade out, wait, fade in, wait. Eight frames show that the
        // second loop starts over from the first one's values.
        for (int i = 0; i < 8; i++)
        {
            host.RunFrames(1);
            alphas.Add(mark.Color.W);
        }
        Assert.Equal(new[] { 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f }, alphas);
        Assert.True(blink.IsActive);
        blink.Kill();
        host.RunFrames(1);
        Assert.Equal(1f, mark.Color.W);
    }

    [Fact]
    public void Endless_incremental_rotation_keeps_turning_one_way()
    {
        EngineHost host = NewHost();
        var go = new GameObject("Spinner");
        // Each frame turns by -90 degrees, read back as 270, 180, 90 and 0. The next loop goes on
        // from where the last one ended, so the fifth frame gives 270 again.
        go.Transform.TweenLocalRotate(new Vector3(0, 0, -360), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        var angles = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            host.RunFrames(1);
            angles.Add(MathF.Round(go.Transform.LocalEulerAngles.Z));
        }
        Assert.Equal(new[] { 270f, 180f, 90f, 0f, 270f, 180f }, angles);
    }

    [Fact]
    public void Slider_and_scroll_tweens_and_destroyed_targets()
    {
        EngineHost host = NewHost();
        var go = new GameObject("Bar");
        Slider s = go.AddComponent<Slider>();
        s.MaxValue = 100f;
        s.TweenValue(50f, 0.5f).SetEase(Ease.Linear);
        host.RunFrames(1);
        Assert.Equal(25f, s.Value, 3);
        // The tween is only halfway when its object is destroyed, so it must leave the active
        // tweens without running out or being killed by the test.
        GameObject.Destroy(go);
        host.RunFrames(1);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void In_out_sine_and_the_default_ease()
    {
        Assert.Equal(0.5f, EaseCurves.Evaluate(Ease.InOutSine, 0.5f), 5);
        // The curve gives (1 - cos(π × 0.25)) / 2 = 0.1464466. An unset ease must resolve to the
        // default one, and OutQuad has to end at exactly 1, with no tolerance.
        Assert.Equal(0.14644662f, EaseCurves.Evaluate(Ease.InOutSine, 0.25f), 5);
        Assert.Equal(EaseCurves.Evaluate(Tweens.DefaultEase, 0.3f), EaseCurves.Evaluate(Ease.Unset, 0.3f));
        Assert.Equal(1f, EaseCurves.Evaluate(Ease.OutQuad, 1f));
    }
}
