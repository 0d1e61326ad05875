/*
 * Checks the frame loop of EngineHost through small components that log their hooks: the order of
 * Awake, Start, Update, LateUpdate and OnDestroy, deferred and immediate destruction, activation
 * through the hierarchy, routines and time. A test makes its host first, since objects made
 * afterwards attach to the current one, and then advances it with RunFrames on a manual clock. Log
 * entries mostly carry the frame number, which counts from 1 with the first frame run. Several
 * tests share the static s_log and clear it before they rely on its content.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public sealed class EngineLifecycleTests
{
    /// <summary>
    /// Keeps its log in the instance, so it can still be read after the component is destroyed.
    /// Awake and quit carry no frame number.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();

        public override void Awake() => Calls.Add("awake");

        public override void Start() => Calls.Add("start@" + Time.FrameCount);

        public override void Update() => Calls.Add("update@" + Time.FrameCount);

        public override void LateUpdate() => Calls.Add("late@" + Time.FrameCount);

        public override void OnDestroy() => Calls.Add("destroy@" + Time.FrameCount);

        public override void OnApplicationQuit() => Calls.Add("quit");
    }

    /// <summary>
    /// Overrides no hook. It serves as an owner for routines and as a plain component where only
    /// its lifetime matters.
    /// </summary>
    private sealed class RoutineHost : Component
    {
    }

    [Fact]
    public void Hooks_run_in_engine_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var host = new EngineHost(new ManualClock());
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Awake runs inside AddComponent, before any frame; Start waits for the first frame and
        // comes just ahead of the first Update.
        Assert.Equal(new[] { "awake" }, r.Calls);

        host.RunFrames(2);
        Assert.Equal(new[] { "awake", "start@1", "update@1", "late@1", "update@2", "late@2" }, r.Calls);

        r.Calls.Clear();
        // Added after the recorder, so its Update in frame 3 comes later than the recorder's.
        // Start and Update of a new component can fall in the same frame.
        var destroyer = new GameObject("d").AddComponent<DestroyOnUpdate>();
        destroyer.Target = go;
        host.RunFrames(1);
        // The destroy was requested during update 3: late update still ran, destruction came after.
        Assert.Equal(new[] { "update@3", "late@3", "destroy@3" }, r.Calls);
        Assert.True(go.IsDestroyed);
        Assert.False(GameObject.IsAlive(go));
        // A destroyed root object must also leave the scene's list of roots.
        Assert.DoesNotContain(go, host.Scenes.ActiveScene.RootObjects);
    }

    private sealed class DestroyOnUpdate : Component
    {
        public GameObject? Target;

        public override void Update() => GameObject.Destroy(Target);
    }

    /// <summary>
    /// Static because components on several objects write to it. The test framework makes a new
    /// test instance per test, but this list stays, so old entries last until a test clears it;
    /// tests running in parallel would mix their lines.
    /// </summary>
    private static readonly List<string> s_log = new();

    private sealed class UpdateOnly : Component
    {
        public override void Update() => s_log.Add("update " + GameObject.Name + "@" + Time.FrameCount);
    }

    private sealed class LateOnly : Component
    {
        public override void LateUpdate() => s_log.Add("late " + GameObject.Name + "@" + Time.FrameCount);
    }

    /// <summary>
    /// Adds components from inside a frame at two points, in Start and in Update, to show that
    /// neither kind joins the frame that is under way.
    /// </summary>
    private sealed class Spawner : Component
    {
        public override void Start()
        {
            s_log.Add("start " + GameObject.Name + "@" + Time.FrameCount);
            new GameObject("from-start").AddComponent<UpdateOnly>();
        }

        public override void Update()
        {
            // Limited to the first frame; otherwise more objects would be added in each frame and
            // the expected log would grow.
            if (Time.FrameCount == 1)
            {
                new GameObject("from-update").AddComponent<LateOnly>();
                GameObject.AddComponent<UpdateOnly>();
            }
        }
    }

    [Fact]
    public void Components_run_only_their_own_hooks_in_the_order_added_and_those_added_in_a_frame_start_in_the_next()
    {
        s_log.Clear();
        var host = new EngineHost(new ManualClock());
        new GameObject("first").AddComponent<UpdateOnly>();
        new GameObject("spawner").AddComponent<Spawner>();
        new GameObject("last").AddComponent<LateOnly>();
        host.RunFrames(2);
        // In frame 2 the order is that of adding: from-start was added during the start pass and
        // the spawner's extra UpdateOnly during the update pass, so they follow first in that
        // order. "update spawner@2" comes from that extra component, as Spawner's own Update logs
        // nothing.
        Assert.Equal(new[]
        {
            "start spawner@1", "update first@1", "late last@1",
            "update first@2", "update from-start@2", "update spawner@2", "late last@2", "late from-update@2",
        }, s_log);
    }

    /// <summary>
    /// Destroys its target in the middle of the update pass, without waiting for the end of the
    /// frame. It logs first, so its own line stands before any effect of the destroy. In later
    /// frames it repeats the call on an object already destroyed.
    /// </summary>
    private sealed class DestroyNowOnUpdate : Component
    {
        public GameObject? Target;

        public override void Update()
        {
            s_log.Add("update " + GameObject.Name + "@" + Time.FrameCount);
            GameObject.DestroyImmediate(Target);
        }
    }

    [Fact]
    public void Destroyed_components_run_no_further_hook_and_leave_the_host_while_the_rest_keep_their_order()
    {
        s_log.Clear();
        var host = new EngineHost(new ManualClock());
        // Counts below are relative to this, so components that the host may bring along do not
        // matter.
        int before = host.ComponentCount;
        new GameObject("a").AddComponent<UpdateOnly>();
        var tree = new GameObject("tree");
        for (int i = 0; i < 5; i++)
        {
            new GameObject("leaf" + i, tree.Transform).AddComponent<UpdateOnly>();
        }
        var killer = new GameObject("killer").AddComponent<DestroyNowOnUpdate>();
        var victim = new GameObject("victim");
        victim.AddComponent<UpdateOnly>();
        victim.AddComponent<LateOnly>();
        killer.Target = victim;
        new GameObject("z").AddComponent<UpdateOnly>();
        var unstarted = new GameObject("unstarted");
        unstarted.AddComponent<UpdateOnly>();
        GameObject.DestroyImmediate(unstarted);
        // One on a, five on the leaves, one on the killer, two on the victim and one on z make 10.
        // The component on unstarted is gone from the count although no frame has run.
        Assert.Equal(before + 10, host.ComponentCount);

        host.RunFrames(1);
        // The victim, destroyed in the middle of the update pass, runs neither its update nor its late update.
        Assert.Equal(new[] { "update a@1", "update leaf0@1", "update leaf1@1", "update leaf2@1", "update leaf3@1", "update leaf4@1", "update killer@1", "update z@1" }, s_log);
        // The victim's two components have left: 10 - 2 = 8.
        Assert.Equal(before + 8, host.ComponentCount);

        s_log.Clear();
        GameObject.DestroyImmediate(tree);
        // Destroying the parent takes the five leaves with it: 8 - 5 = 3, namely a, killer and z.
        // The count drops at once, without a frame.
        Assert.Equal(before + 3, host.ComponentCount);
        host.RunFrames(1);
        Assert.Equal(new[] { "update a@2", "update killer@2", "update z@2" }, s_log);
        new GameObject("late").AddComponent<UpdateOnly>();
        host.RunFrames(1);
        // A component added after removals goes to the end of the order and does not take the
        // place of a removed one.
        Assert.Equal("update late@3", s_log[^1]);
        Assert.Equal(before + 4, host.ComponentCount);
    }

    /// <summary>
    /// Can start a second destroy from within its own OnDestroy. The line is logged before that
    /// call, so the entries of the inner destroy follow it. AlsoDestroy stays null on all objects
    /// but one, so DestroyImmediate has to accept null.
    /// </summary>
    private sealed class LogsDestroy : Component
    {
        public GameObject? AlsoDestroy;

        public override void OnDestroy()
        {
            s_log.Add("destroy " + GameObject.Name + "/" + GetType().Name);
            GameObject.DestroyImmediate(AlsoDestroy);
        }
    }

    /// <summary>
    /// A second type, so that the log can tell the two components of one object apart.
    /// </summary>
    private sealed class LogsDestroyToo : Component
    {
        public override void OnDestroy() => s_log.Add("destroy " + GameObject.Name + "/" + GetType().Name);
    }

    // Children before their parent, in order, and an object's components in order; a destroy that a hook starts runs
    // whole where the hook runs it, and the destroy around it goes on with the rest, once each.
    [Fact]
    public void A_destroy_runs_children_first_and_components_in_order_and_one_started_by_a_hook_runs_whole_inside_it()
    {
        s_log.Clear();
        _ = new EngineHost(new ManualClock());
        // Builds one object with its logging components; LogsDestroy is added first, so it is also
        // expected first in the log.
        GameObject Made(string name, Transform? parent, bool two = false)
        {
            var obj = new GameObject(name, parent);
            obj.AddComponent<LogsDestroy>();
            if (two)
            {
                obj.AddComponent<LogsDestroyToo>();
            }
            return obj;
        }
        GameObject root = Made("root", null, two: true);
        GameObject a = Made("a", root.Transform, two: true);
        Made("a1", a.Transform);
        Made("a2", a.Transform);
        Made("b", root.Transform);
        GameObject other = Made("other", null);
        // The inner destroy covers 71 objects, far more than the five of the outer one that it
        // interrupts.
        for (int i = 0; i < 70; i++)
        {
            Made("o" + i, other.Transform);
        }
        // The hook sits on the first of a's two components, so the whole of other is destroyed
        // between the first component's line and the second's.
        a.GetComponent<LogsDestroy>()!.AlsoDestroy = other;

        GameObject.DestroyImmediate(root);

        // Expected order: a's children, then a's first component, which sets off o0 to o69 and
        // other itself; after that the outer destroy goes on with a's second component, b, and
        // last the root.
        var expected = new List<string> { "destroy a1/LogsDestroy", "destroy a2/LogsDestroy", "destroy a/LogsDestroy" };
        expected.AddRange(Enumerable.Range(0, 70).Select(i => "destroy o" + i + "/LogsDestroy"));
        expected.AddRange(new[]
        {
            "destroy other/LogsDestroy", "destroy a/LogsDestroyToo", "destroy b/LogsDestroy", "destroy root/LogsDestroy", "destroy root/LogsDestroyToo",
        });
        Assert.Equal(expected, s_log);
        Assert.True(root.IsDestroyed && other.IsDestroyed && a.IsDestroyed);
        Assert.Empty(root.Transform.Children);
    }

    [Fact]
    public void Active_in_hierarchy_follows_activation_reparenting_and_destroyed_parents()
    {
        var host = new EngineHost(new ManualClock());
        var a = new GameObject("a");
        var b = new GameObject("b");
        var child = new GameObject("child");
        child.Transform.SetParent(a.Transform);
        Assert.True(child.ActiveInHierarchy);
        a.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Moving to an active parent is enough to make the child active again, as its own switch
        // was never turned off.
        child.Transform.SetParent(b.Transform);
        Assert.True(child.ActiveInHierarchy);
        b.SetActive(false);
        b.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        // The second argument differs from the calls above, but the activation must follow the new
        // parent all the same.
        child.Transform.SetParent(a.Transform, false);
        Assert.False(child.ActiveInHierarchy);
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
        // Added while the child is active and without a parent; the move below the inactive object
        // comes before its first frame, so no Update may run.
        var u = child.AddComponent<UpdateOnly>();
        s_log.Clear();
        child.Transform.SetParent(a.Transform);
        host.RunFrames(1);
        Assert.Empty(s_log);
        a.SetActive(true);
        host.RunFrames(1);
        // The component gets its first Update in the very frame after the parent is switched on;
        // the earlier frame counted but left no line.
        Assert.Equal(new[] { "update child@2" }, s_log);
        Assert.True(u.IsActiveAndEnabled);
    }

    /// <summary>
    /// A chain root, middle, lower, leaf, with a sibling of the leaf: each switch of an ancestor reaches the objects
    /// below it, whichever of them is asked first after the switch (an object's answer is worked out from its parent's).
    /// </summary>
    [Theory]
    [InlineData("leaf first")]
    [InlineData("parent first")]
    [InlineData("sibling first")]
    public void Active_in_hierarchy_follows_every_ancestor_whichever_object_is_asked_first(string order)
    {
        _ = new EngineHost(new ManualClock());
        var root = new GameObject("root");
        var middle = new GameObject("middle", root.Transform);
        var lower = new GameObject("lower", middle.Transform);
        var leaf = new GameObject("leaf", lower.Transform);
        var sibling = new GameObject("sibling", lower.Transform);
        // Asks in the order of the case, but returns the answers as root, middle, lower, leaf,
        // sibling, so one set of expected values serves all three cases.
        bool[] Ask()
        {
            var answers = new Dictionary<GameObject, bool>();
            GameObject[] first = order switch
            {
                "leaf first" => new[] { leaf, sibling, lower, middle, root },
                "parent first" => new[] { lower, leaf, sibling, middle, root },
                _ => new[] { sibling, middle, leaf, lower, root },
            };
            foreach (GameObject o in first)
            {
                answers[o] = o.ActiveInHierarchy;
            }
            return new[] { answers[root], answers[middle], answers[lower], answers[leaf], answers[sibling] };
        }

        Assert.Equal(new[] { true, true, true, true, true }, Ask());
        middle.SetActive(false);
        Assert.Equal(new[] { true, false, false, false, false }, Ask());
        root.SetActive(false);
        middle.SetActive(true);
        // Middle is switched on again, but the root above it is off, so nothing in the chain
        // becomes active.
        Assert.Equal(new[] { false, false, false, false, false }, Ask());
        root.SetActive(true);
        // Middle was switched on while the root was off; that choice must have been kept and now
        // takes effect.
        Assert.Equal(new[] { true, true, true, true, true }, Ask());
        lower.SetActive(false);
        leaf.SetActive(false);
        Assert.Equal(new[] { true, true, false, false, false }, Ask());
        lower.SetActive(true);
        // Leaf was switched off itself and stays inactive when lower comes back, while its sibling
        // follows lower.
        Assert.Equal(new[] { true, true, true, false, true }, Ask());
        lower.Transform.SetParent(null);
        middle.SetActive(false);
        // Lower is now a root of its own, so switching middle off no longer reaches it or its
        // sibling child; leaf is still off by its own switch.
        Assert.Equal(new[] { true, false, true, false, true }, Ask());
    }

    /// <summary>
    /// An object made below a switched-off one, and a subtree moved below it, are inactive down to their leaves; on
    /// again, everything below is active but what is switched off itself.
    /// </summary>
    [Fact]
    public void Objects_made_or_moved_below_a_switched_off_object_follow_it_down_to_their_leaves()
    {
        _ = new EngineHost(new ManualClock());
        var off = new GameObject("off");
        off.SetActive(false);
        var made = new GameObject("made", off.Transform);
        var top = new GameObject("top");
        var middle = new GameObject("middle", top.Transform);
        var leaf = new GameObject("leaf", middle.Transform);
        var leafOff = new GameObject("leaf off", middle.Transform);
        leafOff.SetActive(false);
        GameObject[] all = { made, top, middle, leaf, leafOff };
        bool[] Ask() => all.Select(o => o.ActiveInHierarchy).ToArray();

        // Made was created with a switched-off parent and is inactive from the outset. The other
        // tree is still separate, and only its leafOff is inactive.
        Assert.Equal(new[] { false, true, true, true, false }, Ask());
        top.Transform.SetParent(made.Transform);
        // Only top was moved, yet the change has to reach objects two levels further down, whose
        // answers were already asked for above.
        Assert.Equal(new[] { false, false, false, false, false }, Ask());
        off.SetActive(true);
        Assert.Equal(new[] { true, true, true, true, false }, Ask());
        made.SetActive(false);
        middle.Transform.SetParent(null);
        // Middle leaves with its two leaves before the check, so it and leaf are active again,
        // while top remains below the switched-off made.
        Assert.Equal(new[] { false, false, true, true, false }, Ask());
    }

    [Fact]
    public void Inactive_objects_start_only_after_activation_and_quit_runs_once()
    {
        var host = new EngineHost(new ManualClock());
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        // Switched off after AddComponent, so Awake has already run; Start and Update must wait as
        // long as the parent is inactive.
        parent.SetActive(false);
        host.RunFrames(2);
        Assert.Equal(new[] { "awake" }, r.Calls);
        parent.SetActive(true);
        host.RunFrames(1);
        // Frames went on counting while the object was inactive, so its Start falls in frame 3.
        Assert.Equal("start@3", r.Calls[1]);
        host.Shutdown();
        // The second call must not repeat the quit hook.
        host.Shutdown();
        Assert.Single(r.Calls, c => c == "quit");
    }

    [Fact]
    public void Routine_first_step_runs_inside_start_and_waits_follow_scaled_time()
    {
        var host = new EngineHost(new ManualClock(0.1));
        var c = new GameObject("r").AddComponent<RoutineHost>();
        var trace = new List<string>();
        // The 0.25 s wait begins in frame 1 at 0.1 s and is due at 0.35 s, so the 0.4 s of frame 4
        // is the first to pass it. The nested routine starts at once when yielded, but after it
        // ends in frame 6 the outer one resumes a frame later, in frame 7.
        IEnumerator Body()
        {
            trace.Add("first@" + Time.FrameCount);
            yield return null;
            trace.Add("next@" + Time.FrameCount);
            yield return new WaitForSeconds(0.25f);
            trace.Add("waited@" + Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            trace.Add("eof@" + Time.FrameCount);
            yield return Inner();
            trace.Add("after-inner@" + Time.FrameCount);
        }
        IEnumerator Inner()
        {
            trace.Add("inner@" + Time.FrameCount);
            yield return new WaitForFrames(2);
            trace.Add("inner-done@" + Time.FrameCount);
        }
        Routine routine = c.StartRoutine(Body());
        // StartRoutine itself runs the body up to its first yield, so this line exists before any
        // frame.
        Assert.Equal(new[] { "first@0" }, trace);
        // The routine ends in frame 7; the other five frames must add nothing to the trace.
        host.RunFrames(12);
        Assert.True(routine.IsDone);
        // Frame 1 resumes; 0.25 s at 0.1 s steps passes during frame 4; end of frame is the same frame.
        Assert.Equal(new[] { "first@0", "next@1", "waited@4", "eof@4", "inner@4", "inner-done@6", "after-inner@7" }, trace);
    }

    [Fact]
    public void Time_scale_slows_scaled_waits_but_not_unscaled_time()
    {
        var host = new EngineHost(new ManualClock(0.1));
        Time.TimeScale = 0.5f;
        host.RunFrames(4);
        // Four frames of 0.1 s at scale 0.5 make 0.2 s of game time, while unscaled time gets the
        // full 0.4 s. DeltaTime is the scaled step, 0.05 s.
        Assert.Equal(0.2f, Time.GameTime, 4);
        Assert.Equal(0.4f, Time.UnscaledTime, 4);
        Assert.Equal(0.05f, Time.DeltaTime, 4);
    }

    [Fact]
    public void Stopping_all_routines_abandons_them_and_a_throwing_step_ends_only_its_routine()
    {
        var host = new EngineHost(new ManualClock());
        var c = new GameObject("r").AddComponent<RoutineHost>();
        int steps = 0;
        // Endless on purpose: it ends only by being stopped, and steps counts how often it was
        // resumed.
        IEnumerator Counting()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        // Yields once first, so the exception is raised inside a frame and not inside
        // StartRoutine.
        IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var logged = new List<LogType>();
        Log.MessageReceived += (_, _, t) => logged.Add(t);
        try
        {
            c.StartRoutine(Counting());
            Routine bad = c.StartRoutine(Throwing());
            // The exception comes in frame 1. The second frame shows that the other routine still
            // runs, and that RunFrames did not pass the exception on.
            host.RunFrames(2);
            Assert.True(bad.IsDone && bad.Faulted);
            Assert.Contains(LogType.Exception, logged);
            // One step inside StartRoutine and one in each of the two frames.
            Assert.Equal(3, steps);
            c.StopAllRoutines();
            host.RunFrames(3);
            Assert.Equal(3, steps);
        }
        finally
        {
            // Placed in finally so that the log is reset even when an assertion fails.
            Log.ResetForTests();
        }
    }

    /// <summary>
    /// A wait that the test ends by hand: KeepWaiting is true until Done is set.
    /// </summary>
    private sealed class Waiter : IWaitable
    {
        public bool Done;

        public bool KeepWaiting => !Done;
    }

    [Fact]
    public void A_waitable_is_polled_each_frame_until_it_stops_waiting()
    {
        var host = new EngineHost(new ManualClock());
        var c = new GameObject("r").AddComponent<RoutineHost>();
        var w = new Waiter();
        bool after = false;
        IEnumerator Body()
        {
            yield return w;
            after = true;
        }
        c.StartRoutine(Body());
        host.RunFrames(5);
        Assert.False(after);
        w.Done = true;
        // One frame after Done is set is enough: the poll that finds the wait over also resumes
        // the body.
        host.RunFrames(1);
        Assert.True(after);
    }

    /// <summary>
    /// With 1000 components alive, the destroyed ones are a small part in one case (100) and more
    /// than a third of the total in the other (600). Both must be released, so no release may wait
    /// for a certain share of dead entries.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(600)]
    public void A_teardown_s_destroyed_components_are_let_go_by_the_next_frame_though_most_components_live_on(int destroyed)
    {
        var host = new EngineHost(new ManualClock());
        var live = new List<GameObject>();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("live" + i);
            go.AddComponent<RoutineHost>();
            live.Add(go);
        }
        host.RunFrames(1);
        // Made and destroyed in a separate method, so that no local variable of this one still
        // refers to the objects when the collector runs.
        WeakReference[] gone = MakeAndDestroy(destroyed);
        // Destroy takes effect at the end of the first frame; the second gives the host the chance
        // to drop its references.
        host.RunFrames(2);
        // The second collection takes objects that the first one kept only for their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Held by the host's list of every component, a finished match's objects would live through the next match.
        Assert.Equal(0, gone.Count(w => w.IsAlive));
        Assert.Equal(1000, host.ComponentCount);
        // Keeps the list reachable up to here, so the 1000 objects are held throughout the
        // collections above.
        GC.KeepAlive(live);
    }

    /// <summary>
    /// Inlining would move the locals into the caller, where they could keep the last objects
    /// reachable and make the count of survivors unreliable.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference[] MakeAndDestroy(int n)
    {
        var refs = new WeakReference[n];
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("gone" + i);
            // Only a weak reference to the component leaves this method, so it can report whether
            // the component survived without keeping it alive.
            refs[i] = new WeakReference(go.AddComponent<RoutineHost>());
            GameObject.Destroy(go);
        }
        return refs;
    }
}
