/*
 * Checks how CrashManager turns log lines and unhandled exceptions into error reports for the log
 * plugins. The constructor starts the SDK over two fake plugins and subscribes one reporter; a
 * test then writes to the log, throws inside a frame or calls a handler directly, and reads what
 * the fakes kept in Reports. xUnit builds a new instance for each test, so the fakes start empty.
 * Tests that start the whole application first unsubscribe the local reporter, because App.Start
 * subscribes one of its own and an error would otherwise be reported twice.
 */
using Engine;
using Orvane;
using Orvane.PluginStructs;

namespace Tennis.Tests.core;

public sealed class CrashManagerTests : IDisposable
{
    private readonly LogRig _rig = new();
    private readonly FakeLogPlugin _plugin = new();

    // Another log plugin behind the same caller; only the failing-plugin case looks at it.
    private readonly FakeLogPlugin _second = new("fake-log-2");
    private readonly CrashManager _crash = new();

    /// <summary>
    /// The plugins must be in the SDK before anything is reported, so the SDK starts before the
    /// reporter subscribes.
    /// </summary>
    public CrashManagerTests()
    {
        SdkRig.Start(_rig.Host, _plugin, _second);
        _crash.Subscribe();
    }

    /// <summary>
    /// Some tests have already unsubscribed by now, so Unsubscribe has to bear a second call.
    /// </summary>
    public void Dispose()
    {
        _crash.Unsubscribe();
        _rig.Dispose();
    }

    /// <summary>
    /// A null reason marks a log line that must produce no report.
    /// </summary>
    public static TheoryData<string, Action, string?> LogLines => new()
    {
        { "error", () => Log.Error("boom"), "Error" },
        { "assert", () => Log.Assert("boom"), "Assert" },
        { "exception", () => Log.Exception(new InvalidOperationException("boom")), "Exception" },
        { "warning", () => Log.Warning("boom"), null },
        { "information", () => Log.Info("boom"), null },
    };

    [Theory]
    [MemberData(nameof(LogLines))]
    public void Errors_assertions_and_exceptions_in_the_log_become_reports(string name, Action write, string? reason)
    {
        _ = name;
        write();
        if (reason == null)
        {
            Assert.Empty(_plugin.Reports);
            return;
        }
        PARAMErrorReport report = Assert.Single(_plugin.Reports);
        Assert.Equal(reason, report.reason);
        Assert.Equal(2, report.urgentLevel);
        Assert.Equal("", report.logFilePath);
        Assert.Equal("", report.userId);
        // Only the end is compared, which leaves room for the development-build prefix.
        Assert.EndsWith("boom", report.description);
        // Left unset, they reach the plugin as the empty strings that absent strings travel as.
        Assert.Equal("", report.gameVersion);
        Assert.Equal("", report.userContact);
        Assert.Equal(0, report.utcTimeInSeconds);
    }

    [Theory]
    [InlineData(true, "Debug:x")]
    [InlineData(false, "x")]
    public void Development_builds_mark_the_description(bool debug, string description)
    {
        // Other tests expect the Debug: prefix without setting this, so true is the value they
        // start from.
        AppEnv.IsDebug = debug;
        Log.Error("x");
        Assert.Equal(description, Assert.Single(_plugin.Reports).description);
    }

    /// <summary>
    /// Only the line feed splits: a trailing one yields a final empty entry, an empty trace yields
    /// one empty entry, and a carriage return stays at the end of its line.
    /// </summary>
    [Theory]
    [InlineData("a\nb\n", new[] { "a", "b", "" })]
    [InlineData("one line", new[] { "one line" })]
    [InlineData("", new[] { "" })]
    [InlineData("a\r\nb", new[] { "a\r", "b" })]
    public void The_stack_trace_is_split_at_every_line_feed(string stack, string[] lines)
    {
        _crash.HandleException("m", stack, "Error");
        Assert.Equal(lines, Assert.Single(_plugin.Reports).stackTrace);
    }

    [Fact]
    public void The_user_id_is_the_player_s_account_id()
    {
        // Neither reporter may be listening here, or an error logged on the way could add to the
        // single report expected. HandleException works without a subscription.
        _crash.Unsubscribe();
        App.Start();
        App.CrashMan!.Unsubscribe();
        App.PlayerMgr!.PlayerInfo = new Player { Pid = 4321 };
        _crash.HandleException("m", "", "Error");
        Assert.Equal("4321", Assert.Single(_plugin.Reports).userId);
    }

    private sealed class Thrower : Component
    {
        public Exception? Next;

        public override void Update()
        {
            if (Next is { } ex)
            {
                // Cleared before the throw, so one assignment gives one exception and later frames
                // run quietly.
                Next = null;
                throw ex;
            }
        }
    }

    private sealed class CustomFailure : Exception
    {
        public CustomFailure() : base("custom")
        {
        }
    }

    public static TheoryData<string, Func<Exception>> Failures => new()
    {
        { "general", () => new Exception("plain") },
        { "invalid operation", () => new InvalidOperationException("derived") },
        { "custom", () => new CustomFailure() },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_unhandled_exception_of_any_type_is_reported_once_while_logging_is_on(string name, Func<Exception> make)
    {
        _ = name;
        var thrower = new GameObject("T").AddComponent<Thrower>();
        thrower.Next = make();
        _rig.Host.RunFrames(1);
        // With the log on, the exception arrives as a log line; a single report shows that the
        // unhandled-exception route does not send it a second time.
        PARAMErrorReport report = Assert.Single(_plugin.Reports);
        Assert.Equal("Exception", report.reason);
        Assert.Contains("Update", string.Join("\n", report.stackTrace!));
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_unhandled_exception_of_any_type_is_reported_once_while_logging_is_off(string name, Func<Exception> make)
    {
        _ = name;
        Log.Enabled = false;
        var thrower = new GameObject("T").AddComponent<Thrower>();
        thrower.Next = make();
        _rig.Host.RunFrames(1);
        PARAMErrorReport report = Assert.Single(_plugin.Reports);
        // With the log off, no log line can carry the exception, so the report comes by the other
        // route and bears UnhandledReason.
        Assert.Equal(CrashManager.UnhandledReason, report.reason);
        // The description is built from the exception's Source, not its message; .NET fills Source
        // with the name of the throwing assembly.
        Assert.Equal("Debug:" + typeof(CrashManagerTests).Assembly.GetName().Name, report.description);
        Assert.Contains("Update", string.Join("\n", report.stackTrace!));
    }

    [Fact]
    public void The_same_exception_seen_twice_is_still_reported_each_time()
    {
        var thrower = new GameObject("T").AddComponent<Thrower>();
        // One object is thrown in two separate frames; a reporter that skipped exceptions it had
        // already seen would stop at one report.
        var ex = new InvalidOperationException("again");
        thrower.Next = ex;
        _rig.Host.RunFrames(1);
        thrower.Next = ex;
        _rig.Host.RunFrames(1);
        Assert.Equal(2, _plugin.Reports.Count);
    }

    [Fact]
    public void The_runtime_s_unhandled_failures_are_reported_whatever_their_type()
    {
        Exception thrown;
        try
        {
            // Throwing fills Source, which an exception that was only constructed lacks and which
            // the expected description below is made from.
            throw new ArgumentException("from a thread");
        }
        catch (ArgumentException ex)
        {
            thrown = ex;
        }
        _crash.OnUnhandledException(this, new UnhandledExceptionEventArgs(thrown, true));
        // The event carries a plain object, so a value that is no Exception must be handled too;
        // its text becomes the description.
        _crash.OnUnhandledException(this, new UnhandledExceptionEventArgs("not an exception", true));

        Assert.Equal(2, _plugin.Reports.Count);
        Assert.All(_plugin.Reports, r => Assert.Equal(CrashManager.UnhandledReason, r.reason));
        Assert.Equal("Debug:" + thrown.Source, _plugin.Reports[0].description);
        Assert.Equal("Debug:not an exception", _plugin.Reports[1].description);
    }

    [Fact]
    public void An_error_logged_while_a_report_is_sent_begets_no_report()
    {
        // The fake runs this after storing a report, while the send is still under way. Without
        // the guard the inner error would be sent as well, run this again and recurse without end.
        _plugin.WhileSending = () => Log.Error("plugin could not send");
        Log.Error("first");
        PARAMErrorReport report = Assert.Single(_plugin.Reports);
        Assert.Equal("Debug:first", report.description);

        // The next error is reported again: the guard ends with the report.
        _plugin.WhileSending = null;
        Log.Error("second");
        Assert.Equal(2, _plugin.Reports.Count);
    }

    [Fact]
    public void A_failing_log_plugin_is_a_warning_and_the_next_plugin_still_gets_the_report()
    {
        FakeLogPlugin second = _second;
        _plugin.WhileSending = () => throw new IOException("disk full");

        Log.Error("x");

        // The fake stores the report before it throws, so the failing plugin holds one as well.
        Assert.Single(_plugin.Reports);
        Assert.Single(second.Reports);
        Assert.Contains(_rig.Logs.Of(LogType.Warning), w => w.Contains("disk full", StringComparison.Ordinal));
        // The one error is the x itself. The plugin's failure is logged as a warning, a level that
        // makes no report, so it cannot feed back into the reporter.
        Assert.Single(_rig.Logs.Of(LogType.Error));
    }

    [Fact]
    public void Nothing_is_reported_after_unsubscribing_or_when_exception_logging_is_off()
    {
        _crash.Unsubscribe();
        Log.Error("x");
        var thrower = new GameObject("T").AddComponent<Thrower>();
        thrower.Next = new Exception("y");
        _rig.Host.RunFrames(1);

        // The flag is set before Subscribe, which then leaves the reporter unsubscribed.
        var silent = new CrashManager { exceptionLogging = false };
        silent.Subscribe();
        Log.Error("z");

        Assert.Empty(_plugin.Reports);
        Assert.False(silent.IsSubscribed);
    }

    [Fact]
    public void The_application_subscribes_its_reporter_at_start_and_unsubscribes_it_at_clean_up()
    {
        // From here on, any report comes from the application's own reporter.
        _crash.Unsubscribe();
        App.Start();
        // Release builds switch the log off at start; the reporter reports what reaches it.
        Log.Enabled = true;
        Log.Error("after start");
        Assert.Single(_plugin.Reports);
        App.DoCleanUp();
        Log.Error("after clean-up");
        Assert.Single(_plugin.Reports);
        Assert.False(App.CrashMan!.IsSubscribed);
    }
}
