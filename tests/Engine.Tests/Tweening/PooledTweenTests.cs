/*
 * Checks pooled tweens, where a handle stands for an object that is used again after its tween has
 * ended. A handle kept too long must not reach the next tween, and a sequence must refuse parts it
 * can't own and run the others in order of time. One test plays the same timeline through the
 * pooled calls and through the tween classes and compares the two logs. Each test makes its host
 * first, then creates tweens and steps them with RunFrames, so the expected values follow from
 * counting quarter-second frames.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class PooledTweenTests
{
    // Quarter-second frames keep float sums exact.
    private static EngineHost NewHost() => new(new ManualClock(0.25));

    private static Image NewImage(string name) => new GameObject(name).AddComponent<Image>();

    /// <summary>
    /// Each case ends the first tween in another way before its handle is misused. The fade lasts
    /// two frames, so after one it is halfway and can still be killed or completed; in the last
    /// case a second frame lets it run out.
    /// </summary>
    [Theory]
    [InlineData("killed by its handle")]
    [InlineData("killed by target")]
    [InlineData("completed")]
    [InlineData("ran out")]
    public void A_handle_kept_after_its_tween_ended_never_reaches_the_next_tween_made_from_the_same_object(string how)
    {
        EngineHost host = NewHost();
        Image first = NewImage("First");
        int firstKilled = 0;
        TweenHandle old = first.FadeTo(0f, 0.5f).SetEase(Ease.Linear).OnKill(() => firstKilled++);
        host.RunFrames(1);
        switch (how)
        {
            case "killed by its handle":
                old.Kill();
                break;
            case "killed by target":
                first.KillTweens();
                break;
            case "completed":
                old.Complete();
                break;
            default:
                host.RunFrames(1);
                break;
        }
        Assert.Equal(1, firstKilled);
        Assert.False(old.IsActive);
        host.RunFrames(1);
        // The frame above gives the ended tween time to go back to its pool. If this count stays
        // the same when the second fade is made, the object was used again.
        int made = Tweens.PooledMade;

        Image second = NewImage("Second");
        int secondDone = 0, secondKilled = 0;
        TweenHandle next = second.FadeTo(0f, 1f).SetEase(Ease.Linear).OnComplete(() => secondDone++).OnKill(() => secondKilled++);
        Assert.Equal(made, Tweens.PooledMade);
        Assert.NotEqual(old, next);

        // Every use of the old handle is refused: the new tween runs on as set.
        old.Kill();
        old.Complete();
        old.Pause();
        // Each of these would show below if it got through: the delay would hold the fade at 1,
        // endless loops would keep it active, the target would make first.KillTweens() return 1,
        // and the callback would add 10 to secondDone.
        old.SetEase(Ease.InOutSine).SetDelay(5f).SetLoops(-1).SetTarget(first).OnComplete(() => secondDone += 10);
        Assert.False(old.IsActive);
        Assert.True(next.IsActive);
        Assert.Equal(0, first.KillTweens());
        host.RunFrames(2);
        Assert.Equal(0.5f, second.Color.W, 4);
        host.RunFrames(2);
        Assert.Equal(0f, second.Color.W, 4);
        Assert.Equal((1, 1, 1), (secondDone, secondKilled, firstKilled));
        Assert.False(next.IsActive);
    }

    [Fact]
    public void A_pooled_sequence_refuses_parts_that_ended_or_belong_elsewhere_and_building_once_it_ended()
    {
        EngineHost host = NewHost();
        Image img = NewImage("Bg");
        TweenHandle ended = img.FadeTo(0f, 1f);
        ended.Kill();
        SequenceHandle s = Tweens.PooledSequence();
        // A part is refused when its tween has ended, when its handle is a default one, or when it
        // is the sequence itself.
        Assert.Throws<ArgumentException>(() => s.Append(ended));
        Assert.Throws<ArgumentException>(() => s.Append(default));
        Assert.Throws<ArgumentException>(() => s.Append(s));
        TweenHandle part = img.FadeTo(0.5f, 1f);
        s.Append(part);
        Assert.Throws<ArgumentException>(() => Tweens.PooledSequence().Append(part));
        s.Kill();
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
        // The refusal must hold right after the kill and also a frame later, when the object may
        // be back in its pool. The dead handle then gives a duration of 0.
        host.RunFrames(1);
        Assert.Throws<InvalidOperationException>(() => s.AppendCallback(() => { }));
        Assert.Equal(0f, s.Duration);
    }

    [Fact]
    public void Pooled_forms_play_the_same_timeline_as_the_tween_classes()
    {
        var classLog = Play(pooled: false);
        var pooledLog = Play(pooled: true);
        Assert.Equal(classLog, pooledLog);
        Assert.Contains("cb@1.5", classLog);

        static List<string> Play(bool pooled)
        {
            EngineHost host = NewHost();
            var log = new List<string>();
            Image mark = NewImage("Max");
            var go = new GameObject("Panel");
            Slider slider = go.AddComponent<Slider>();
            slider.MaxValue = 10f;
            if (pooled)
            {
                // One pass of this blink takes 1 s, so three loops last 3 s, and the colour tween
                // below runs on the same image meanwhile. Both write its alpha, so the log also
                // depends on the order in which tweens are updated.
                Tweens.PooledSequence()
                    .Append(mark.FadeTo(0f, 0.25f).SetEase(Ease.Linear)).AppendInterval(0.25f).Append(mark.FadeTo(1f, 0.25f).SetEase(Ease.Linear))
                    .AppendInterval(0.25f).SetLoops(3);
                go.Transform.ScaleTo(new Vector3(2f), 1f).SetEase(Ease.InOutSine).SetDelay(0.25f);
                go.Transform.LocalRotateTo(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
                slider.ValueTo(7.3f, 0.75f, snapping: true).SetEase(Ease.Linear);
                Tweens.PooledSequence().AppendInterval(1f).Join(mark.ColorTo(new Vector4(1f, 0f, 0f, 0.5f), 0.5f))
                    .InsertCallback(1.5f, () => log.Add("cb@" + Time.UnscaledTime)).InsertCallback(0.5f, () => log.Add("early@" + Time.UnscaledTime));
                Tweens.PooledDelayedCall(0.75f, () => log.Add("call@" + Time.UnscaledTime));
            }
            else
            {
                Sequence blink = Tweens.Sequence();
                blink.Append(mark.TweenFade(0f, 0.25f).SetEase(Ease.Linear)).AppendInterval(0.25f).Append(mark.TweenFade(1f, 0.25f).SetEase(Ease.Linear))
                    .AppendInterval(0.25f);
                blink.SetLoops(3);
                go.Transform.TweenScale(new Vector3(2f), 1f).SetEase(Ease.InOutSine).SetDelay(0.25f);
                go.Transform.TweenLocalRotate(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
                slider.TweenValue(7.3f, 0.75f, snapping: true).SetEase(Ease.Linear);
                Tweens.Sequence().AppendInterval(1f).Join(mark.TweenColor(new Vector4(1f, 0f, 0f, 0.5f), 0.5f))
                    .InsertCallback(1.5f, () => log.Add("cb@" + Time.UnscaledTime)).InsertCallback(0.5f, () => log.Add("early@" + Time.UnscaledTime));
                Tweens.DelayedCall(0.75f, () => log.Add("call@" + Time.UnscaledTime));
            }
            // Fourteen frames cover 3.5 s, so the values left after the 3 s blink has ended are
            // compared too.
            for (int i = 0; i < 14; i++)
            {
                host.RunFrames(1);
                log.Add($"{mark.Color} {go.Transform.LocalScale} {MathF.Round(go.Transform.LocalEulerAngles.Y, 3)} {slider.Value}");
            }
            return log;
        }
    }

    [Fact]
    public void A_sequence_orders_parts_by_start_time_and_parts_of_one_time_as_added()
    {
        EngineHost host = NewHost();
        var log = new List<string>();
        SequenceHandle s = Tweens.PooledSequence();
        // The callback end-a is added first but stands at 1 s, after the interval, so the parts at
        // 0 s and 0.5 s run before it. Where times are equal, as with end-a and end-b, the order
        // of adding decides.
        s.AppendInterval(1f).AppendCallback(() => log.Add("end-a")).InsertCallback(0.5f, () => log.Add("mid-a"))
            .InsertCallback(1f, () => log.Add("end-b")).InsertCallback(0f, () => log.Add("start")).InsertCallback(0.5f, () => log.Add("mid-b"));
        host.RunFrames(8);
        Assert.Equal(new[] { "start", "mid-a", "mid-b", "end-a", "end-b" }, log);
    }

    [Fact]
    public void A_sequence_whose_completion_starts_new_tweens_still_runs_its_own_kill_callback()
    {
        EngineHost host = NewHost();
        Image img = NewImage("Notice");
        var log = new List<string>();
        // Drain the pool, so the new tweens made inside the callbacks would reuse the ended sequence if it went back at once.
        SequenceHandle s = Tweens.PooledSequence().AppendInterval(0.25f);
        s.OnComplete(() =>
        {
            log.Add("complete");
            Tweens.PooledSequence().AppendInterval(1f);
            img.FadeTo(0f, 1f);
        }).OnKill(() => log.Add("kill"));
        // The sequence ends in the first frame, and its completion callback makes two tweens of 1
        // s. Those two are still active after the second frame; the ended sequence no longer
        // counts.
        host.RunFrames(2);
        Assert.Equal(new[] { "complete", "kill" }, log);
        Assert.Equal(2, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData("with frames", true)]
    [InlineData("turns without frames", false)]
    public void Tweens_made_and_replaced_over_many_turns_reuse_a_few_pooled_objects_and_allocate_nothing(string name, bool frames)
    {
        EngineHost host = NewHost();
        var go = new GameObject("Meter");
        Image fill = go.AddComponent<Image>();
        Slider slider = go.AddComponent<Slider>();
        int calls = 0;
        Action call = () => calls++;
        TweenHandle fadeOut = default;
        void Turn(int i)
        {
            slider.KillTweens();
            slider.ValueTo(i % 7, 0.3f);
            // The sequence has go as its target, so it is ended through its handle and not with
            // the tweens of slider or fill. On the first turn the handle is still default, and
            // Kill has to accept that.
            fadeOut.Kill();
            fill.KillTweens();
            fadeOut = Tweens.PooledSequence().Append(fill.FadeTo(i % 2, 0.1f)).AppendInterval(0f).AppendCallback(call).SetTarget(go);
            // Without frames nothing runs out: only what is replaced ends (and then goes back to its pool).
            Tweens.PooledDelayedCall(0.2f, call).SetTarget(slider);
            go.Transform.KillTweens();
            go.Transform.ScaleTo(Vector3.One * (i % 3), 0.5f);
            // A frame of 0.25 s outlasts the 0.1 s fade and the 0.2 s call, which run out, but not
            // the 0.3 s and 0.5 s tweens, which the next turn kills. Both ways back to the pool
            // are used.
            if (frames)
            {
                host.RunFrames(1);
            }
        }
        // These turns fill the pools before anything is measured, so that the 500 turns below can
        // do without a single new object.
        for (int i = 0; i < 50; i++)
        {
            Turn(i);
        }
        int made = Tweens.PooledMade;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            Turn(i);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(made == Tweens.PooledMade && bytes == 0, $"{name}: {Tweens.PooledMade - made} more pooled tweens made, {bytes} bytes");
        Assert.True(made < 40, name + ": " + made + " pooled tweens");
        Assert.True(Tweens.ActiveCount < 20, name + ": " + Tweens.ActiveCount + " running");
    }
}
