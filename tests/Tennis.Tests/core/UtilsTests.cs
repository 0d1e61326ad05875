/*
 * Covers the general helpers: time, hashing, sorting, collections, wrappers, error reporting,
 * reflection and one-shot events. Many of them reach the outside through replaceable static hooks
 * such as UtcNow, IsMainThread, IsDebug, MainThreadQueue and EventBus. Tests set the hooks they
 * need and do not put them back themselves, relying on the reset in the constructor and in
 * Dispose. A test that checks logging calls CaptureLog before the code it exercises.
 */
using System.Numerics;
using Engine;

namespace Tennis.Tests.core;

public sealed class UtilsTests : IDisposable
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public UtilsTests()
    {
        ProcessState.ResetForTests();
    }

    public void Dispose()
    {
        ProcessState.ResetForTests();
    }

    /// <summary>
    /// A unit is reduced only if the next larger one is also in the format. 90061 seconds is 1 day,
    /// 1 hour and 1 minute, yet "%dd %mm" gives 1501 minutes because no hours are shown. Doubled
    /// letters pad single digits by putting a 0 in front, sign included, so -5 becomes "0-5". A
    /// lone "%ms" is read as "%m" followed by an "s"; next to "%mm" it means milliseconds, 5000 for
    /// 5 seconds, or 0 once "%ss" has taken the seconds.
    /// </summary>
    [Theory]
    [InlineData("%hh:%mm:%ss", 0, "00:00:00")]
    [InlineData("%hh:%mm:%ss", 9, "00:00:09")]
    [InlineData("%hh:%mm:%ss", 3600, "01:00:00")]
    [InlineData("%hh:%mm:%ss", 360000, "100:00:00")]
    [InlineData("%hh:%mm:%ss", 93784, "26:03:04")]
    [InlineData("%mm:%ss", 3725, "62:05")]
    [InlineData("%dd %mm", 90061, "01 1501")]
    [InlineData("%dd:%hh", 864000, "10:00")]
    [InlineData("%dd:%hh", 863999, "09:23")]
    [InlineData("%d days %h:%m", 90061, "1 days 1:1")]
    [InlineData("%hh:%mm:%ss", -5, "00:00:0-5")]
    [InlineData("%hh:%mm:%ss", -65, "00:0-1:0-5")]
    [InlineData("%ms", 5, "0s")]
    [InlineData("%mm:%ss.%ms", 65, "01:05.0")]
    [InlineData("%mm %ms", 5, "00 5000")]
    public void GetTimeString_fills_each_placeholder(string format, int seconds, string expected)
    {
        Assert.Equal(expected, Utils.GetTimeString(format, seconds));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 while 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(2.4, 2)]
    [InlineData(2.6, 3)]
    public void TotalSeconds_rounds_halves_to_even(double secondsAfterEpoch, long expected)
    {
        Utils.UtcNow = () => Epoch.AddTicks((long)(secondsAfterEpoch * TimeSpan.TicksPerSecond));

        Assert.Equal(expected, Utils.TotalSeconds());
        Assert.Equal((long)Math.Round(secondsAfterEpoch * 1000), Utils.TotalMilliseconds());
    }

    /// <summary>
    /// Here the fraction is cut off, unlike TotalSeconds: .9999 of a second stays at 999
    /// milliseconds and does not carry into the next second.
    /// </summary>
    [Theory]
    [InlineData(2.9, 2ul, 2900ul)]
    [InlineData(1700000000.9999, 1700000000ul, 1700000000999ul)]
    public void UnixTime_truncates(double secondsAfterEpoch, ulong seconds, ulong millis)
    {
        // Rounding to whole ticks guards the input: a product just under 29,000,000 would
        // otherwise be cast down, and 2.9 seconds would read as 2899 milliseconds.
        Utils.UtcNow = () => Epoch.AddTicks((long)Math.Round(secondsAfterEpoch * TimeSpan.TicksPerSecond));

        Assert.Equal(seconds, Utils.UnixTime);
        Assert.Equal(millis, Utils.UnixTimeMS);
    }

    /// <summary>
    /// The target is in seconds since the epoch. The result keeps its fraction and goes negative
    /// once the target has passed; it is not held at zero.
    /// </summary>
    [Theory]
    [InlineData(100, 90.25, 9.75)]
    [InlineData(100, 101, -1)]
    public void Countdown_is_unrounded_time_left(long target, double now, double expected)
    {
        Utils.UtcNow = () => Epoch.AddTicks((long)(now * TimeSpan.TicksPerSecond));

        Assert.Equal(expected, Utils.Countdown(target), 6);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    public void MD5_is_lower_case_hex(string text, string expected)
    {
        Assert.Equal(expected, Utils.MD5(text));
    }

    /// <summary>
    /// The value is taken as a percentage already, so 0.5 prints as 0.50% and not 50%.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.50%")]
    [InlineData(12.345f, "12.35%")]
    public void ToFloatString_has_two_decimals(float value, string expected)
    {
        Assert.Equal(expected, Utils.ToFloatString(value));
    }

    /// <summary>
    /// The two distances bracket the tolerance from either side. The gap is put in x for two
    /// dimensions and in z for three, so the last component is covered as well.
    /// </summary>
    [Theory]
    [InlineData(0.002f, false)]
    [InlineData(0.0005f, true)]
    public void NearlyEquals_uses_a_millimetre(float apart, bool expected)
    {
        Assert.Equal(expected, Utils.NearlyEquals(new Vector2(1, 2), new Vector2(1 + apart, 2)));
        Assert.Equal(expected, Utils.NearlyEquals(new Vector3(1, 2, 3), new Vector3(1, 2, 3 + apart)));
    }

    /// <summary>
    /// Without an exact root the lower base is returned: 999 lies between 9^3 = 729 and 10^3 =
    /// 1000, so the answer is 9. The first two arguments bound the search.
    /// </summary>
    [Theory]
    [InlineData(125000, 50)]
    [InlineData(1000, 10)]
    [InlineData(999, 9)]
    [InlineData(2, 1)]
    public void GetBaseForCubeRoot_finds_exact_or_lower_base(int cube, int expected)
    {
        Assert.Equal(expected, Utils.GetBaseForCubeRoot(1, 100, cube));
    }

    [Fact]
    public void TraverseDictBySortedKey_visits_peer_ids_in_ascending_order()
    {
        var dict = new Dictionary<int, string> { [7] = "g", [3] = "c", [5] = "e" };
        var seen = new List<string>();

        Utils.TraverseDictBySortedKey(dict, (a, b) => a.CompareTo(b), (k, v) => seen.Add(k + v));

        Assert.Equal(new[] { "3c", "5e", "7g" }, seen);
    }

    /// <summary>
    /// Sorting looks at the key alone; the name only records where an item stood on entry, so the
    /// output shows whether ties were reordered.
    /// </summary>
    private sealed class Item(int key, string name)
    {
        public int Key { get; } = key;
        public string Name { get; } = name;

        // Every item collides, which is what made a hash-code tie-break unstable.
        public override int GetHashCode() => 1;

        public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    }

    /// <summary>
    /// The two longer rows have 20 and 18 items on purpose. The library's sort handles up to 16
    /// items by insertion, which keeps ties in order by itself, so short lists alone would not
    /// reveal an unstable sort.
    /// </summary>
    [Theory]
    [InlineData("2a,1b,2c,1d,2e", "1b,1d,2a,2c,2e")]
    [InlineData("3a,3b,3c,3d,3e,3f,3g,3h,3i,3j,3k,3l,3m,3n,3o,3p,3q,3r,3s,3t", "3a,3b,3c,3d,3e,3f,3g,3h,3i,3j,3k,3l,3m,3n,3o,3p,3q,3r,3s,3t")]
    [InlineData("5z,4y,3x,2w,1v,1u,2t,3s,4r,5q,1p,2o,3n,4m,5l,1k,2j,3i", "1v,1u,1p,1k,2w,2t,2o,2j,3x,3s,3n,3i,4y,4r,4m,5z,5q,5l")]
    public void StableSort_keeps_entry_order_of_equal_elements(string input, string expected)
    {
        List<Item> list = input.Split(',').Select(s => new Item(s[0] - '0', s[1..])).ToList();

        Utils.StableSort(list, (a, b) => a.Key.CompareTo(b.Key));

        Assert.Equal(expected, string.Join(",", list.Select(i => i.Key + i.Name)));
    }

    /// <summary>
    /// Values such as 2 and -2 differ but compare as equal, so only their entry order may decide. A
    /// tie-break on the value itself would put -2 first and fail.
    /// </summary>
    [Fact]
    public void StableSort_keeps_order_for_values_equal_under_the_comparison()
    {
        var list = new List<int> { 3, -1, 2, 1, -3, -2 };

        Utils.StableSort(list, (a, b) => Math.Abs(a).CompareTo(Math.Abs(b)));

        Assert.Equal(new[] { -1, 1, 2, -2, 3, -3 }, list);
    }

    /// <summary>
    /// Null elements must reach the comparison, which alone decides their place; CompareOrdinal
    /// ranks null before any string.
    /// </summary>
    [Fact]
    public void StableSort_passes_absent_elements_to_the_comparison()
    {
        var list = new List<string?> { "b", null, "a", null };

        Utils.StableSort(list, (x, y) => string.CompareOrdinal(x, y));

        Assert.Equal(new string?[] { null, null, "a", "b" }, list);
    }

    [Fact]
    public void ComplementList_keeps_unmatched_elements_with_repeats()
    {
        // One match in the second list removes both 2s, while elements without a match keep their
        // repeats, as the next check shows.
        Assert.Equal(new[] { 1, 3 }, Utils.ComplementList(new List<int> { 1, 2, 2, 3 }, new List<int> { 2 }, (a, b) => a == b));
        Assert.Equal(new[] { 1, 1 }, Utils.ComplementList(new List<int> { 1, 1 }, new List<int>(), (a, b) => a == b));
    }

    [Fact]
    public void RemoveAll_counts_removals_and_leaves_the_scratch_stack_empty()
    {
        var dict = new Dictionary<int, int> { [1] = 10, [2] = 21, [3] = 30, [4] = 41 };

        int removed = Utils.RemoveAll(dict, v => v % 2 == 1);

        Assert.Equal(2, removed);
        Assert.Equal(new[] { 1, 3 }, dict.Keys.Order());
        // Repeated calls hand out the same stack, so anything left on it would leak into the next
        // use.
        Assert.Empty(Utils.GetStack<int>());
        Assert.Same(Utils.GetStack<int>(), Utils.GetStack<int>());
    }

    [Fact]
    public void RemoveAll_leaves_the_scratch_stack_empty_when_the_predicate_throws()
    {
        var dict = new Dictionary<int, int> { [1] = 1, [2] = 2 };

        Assert.Throws<InvalidOperationException>(() => Utils.RemoveAll(dict, v => v == 2 ? throw new InvalidOperationException() : true));

        Assert.Empty(Utils.GetStack<int>());
        // Nothing may be removed until the predicate has judged all values: even if value 1 was
        // already accepted, a throw on 2 leaves both entries in place.
        Assert.Equal(2, dict.Count);
    }

    [Fact]
    public void OneShotDelegateWrapper_calls_its_procedure_once()
    {
        var args = new List<object?>();
        var wrapper = new Utils.OneShotDelegateWrapper(a => args.Add(a), "x");

        wrapper.Invoke();
        wrapper.Invoke();

        Assert.Equal(new object?[] { "x" }, args);
    }

    [Fact]
    public void RefCountWrapper_counts_and_calls_back_after_each_change()
    {
        var seen = new List<int>();
        // Declared before it is assigned so that the callbacks can capture it; they run only
        // later, from AddRef and SubRef.
        Utils.RefCountWrapper<string>? w = null;
        w = new Utils.RefCountWrapper<string>("s", () => seen.Add(w!.RefCount), () => seen.Add(-w!.RefCount));

        w.AddRef();
        w.SubRef();
        w.SubRef();

        // The count starts at 1. AddRef reports 2, and the releases report 1 and 0, negated to
        // show which callback ran. Each callback sees the count after the change.
        Assert.Equal(new[] { 2, -1, 0 }, seen);
        Assert.Equal("s", w.Substance);
    }

    /// <summary>
    /// Each pair holds the left and right answers to one question. The first pair that differs
    /// decides, and true on the left sorts first (-1): in "TT,TF,FT" the second pair wins and the
    /// third is ignored. With no difference at all the result is 1, not 0.
    /// </summary>
    [Theory]
    [InlineData("TT,FF", 1)]
    [InlineData("TF", -1)]
    [InlineData("FT", 1)]
    [InlineData("TT,TF,FT", -1)]
    [InlineData("FF,FT,TF", 1)]
    public void ComparerBuilder_compares_most_significant_first(string judgements, int expected)
    {
        var b = new Utils.ComparerBuilder();
        foreach (string j in judgements.Split(','))
        {
            b.TryJudgement(j[0] == 'T', j[1] == 'T');
        }

        Assert.Equal(expected, b.GetResult());
    }

    /// <summary>
    /// Ties use up capacity too: after 63 of them the next judgement throws until Reset is called.
    /// </summary>
    [Fact]
    public void ComparerBuilder_takes_63_judgements_between_resets()
    {
        var b = new Utils.ComparerBuilder();
        for (int i = 0; i < 63; i++)
        {
            b.TryJudgement(false, false);
        }

        Assert.Throws<InvalidOperationException>(() => b.TryJudgement(true, false));
        b.Reset();
        Assert.True(b.TryJudgement(true, false));
        Assert.Equal(-1, b.GetResult());
    }

    /// <summary>
    /// The returned list is live and grows as messages arrive, so call this before the code whose
    /// output is checked.
    /// </summary>
    private static List<(LogType, string)> CaptureLog()
    {
        var lines = new List<(LogType, string)>();
        Log.MessageReceived += (text, _, type) => lines.Add((type, text));
        return lines;
    }

    [Fact]
    public void PromptError_on_main_thread_in_release_logs_an_error()
    {
        Utils.IsMainThread = () => true;
        Utils.IsDebug = () => false;
        var lines = CaptureLog();

        Utils.Assert(false, "bad state");
        Utils.Assert(true, "not reported");

        Assert.Equal(new[] { (LogType.Error, "bad state") }, lines);
    }

    [Fact]
    public void PromptError_on_main_thread_in_development_raises()
    {
        Utils.IsMainThread = () => true;
        Utils.IsDebug = () => true;

        // The same failure that is logged in release is thrown here, with the message unchanged.
        var ex = Assert.Throws<Exception>(() => Utils.Assert(false, "bad state"));

        Assert.Equal("bad state", ex.Message);
    }

    /// <summary>
    /// The worker must not log or throw by itself; it queues one action, and the log stays empty
    /// until that action runs on the main thread. Then come a heading, the message if it is not
    /// empty, and a last line naming PromptError, which makes 3 lines or 2. Debug mode is on, yet
    /// running the action logs and does not throw.
    /// </summary>
    [Theory]
    [InlineData("bad state", 3)]
    [InlineData("", 2)]
    public void PromptError_from_another_thread_reports_on_the_main_thread(string err, int lineCount)
    {
        var queued = new List<Action>();
        int mainId = Environment.CurrentManagedThreadId;
        Utils.IsMainThread = () => Environment.CurrentManagedThreadId == mainId;
        Utils.IsDebug = () => true;
        Utils.MainThreadQueue = () => a => { lock (queued) { queued.Add(a); } };
        var lines = CaptureLog();

        var worker = new Thread(() => Utils.PromptError(err));
        worker.Start();
        // The timeout turns a hang into a failure. Once Join has returned, the worker is finished
        // and the queue can be read without the lock.
        Assert.True(worker.Join(TimeSpan.FromSeconds(5)));
        Assert.Empty(lines);

        Assert.Single(queued);
        queued[0]();

        Assert.Equal(lineCount, lines.Count);
        Assert.All(lines, l => Assert.Equal(LogType.Error, l.Item1));
        Assert.Equal("Assert failure in other thread!", lines[0].Item2);
        if (err.Length > 0)
        {
            Assert.Equal(err, lines[1].Item2);
        }
        Assert.Contains(nameof(Utils.PromptError), lines[^1].Item2);
    }

    /// <summary>
    /// No main-thread queue is set here, so the message is dropped silently, and even debug mode
    /// does not make the calling thread throw.
    /// </summary>
    [Fact]
    public void PromptError_from_another_thread_without_a_task_runner_does_nothing()
    {
        Utils.IsMainThread = () => false;
        Utils.IsDebug = () => true;
        var lines = CaptureLog();

        Utils.PromptError("lost");

        Assert.Empty(lines);
    }

    [Fact]
    public void AssertNotNull_reports_each_absent_object()
    {
        Utils.IsMainThread = () => true;
        Utils.IsDebug = () => false;
        var lines = CaptureLog();

        Utils.AssertNotNull("a", null, 1, null);

        Assert.Equal(2, lines.Count);
    }

    public sealed class Named
    {
        public int count = 4;
        public string? label;
        public static int Twice(int x) => x * 2;
    }

    [Fact]
    public void Reflection_helpers_read_named_public_fields()
    {
        var n = new Named();
        var lines = CaptureLog();

        Assert.True(Utils.HasField(n, "count"));
        Assert.False(Utils.HasField(n, "Count"));
        Assert.Equal(4, Utils.GetField<int>(n, "count"));
        Assert.Null(Utils.GetField<string>(n, "label"));
        Assert.Equal(0, Utils.GetField<int>(n, "missing"));
        // Only the missing name is logged. The null "label" exists, so reading it returns null
        // without a message, whereas a missing field gives the type's default, 0 for int. Names
        // are matched by case.
        Assert.Equal(new[] { (LogType.Log, "could not find property with name: missing") }, lines);
        Assert.Throws<InvalidCastException>(() => Utils.GetField<string>(n, "count"));
        Assert.Equal(14, Utils.CallStaticFunc(typeof(Named), "Twice", new object?[] { 7 }));
    }

    /// <summary>
    /// A slash is put between parts without looking at what is there, so a part that already ends
    /// in one yields two.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "c" }, "a/b/c")]
    [InlineData(new[] { "root/", "x" }, "root//x")]
    public void CombinePath_joins_with_slash(string[] parts, string expected)
    {
        Assert.Equal(expected, Utils.CombinePath(parts));
    }

    [Fact]
    public void Oneshot_event_handler_runs_on_the_first_posting_only()
    {
        var bus = new EventKit.EventMgr();
        Utils.EventBus = () => bus;
        var got = new List<object?>();

        Utils.RegisterOneshotEventHandler(EventKit.EventId.MatchLoaded, p => got.Add(p));
        bus.Post(EventKit.EventId.MatchLoaded, "first");
        bus.Post(EventKit.EventId.MatchLoaded, "second");

        Assert.Equal(new object?[] { "first" }, got);
    }

    [Fact]
    public void Oneshot_event_handler_without_a_bus_warns()
    {
        var lines = CaptureLog();

        // EventBus has not been set in this test, so the registration has nowhere to go and must
        // end in a warning and not in an exception.
        Utils.RegisterOneshotEventHandler(EventKit.EventId.MatchLoaded, _ => { });

        Assert.Equal(new[] { (LogType.Warning, "EventMgr is null!") }, lines);
    }
}
