/*
 * Guards against state that leaks from one test to the next through static fields. Reflection
 * lists the non-const static fields of the two assemblies that hold EngineHost and App, and two
 * tests compare that list with ProcessState.Rows in both directions: an assignable field needs a
 * row, and a name in a row needs a field. A third test checks the reset at work: it leaves traces
 * in one started game, disposes it, and looks for them in a second game.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using EventKit;
using MVC.entrance.gate;

namespace Tennis.Tests.core;

public sealed class MutableStaticsTests
{
    private static readonly Assembly[] s_assemblies = { typeof(EngineHost).Assembly, typeof(App).Assembly };

    /// <summary>
    /// Readonly fields are included, so a row may name one whose object changes though the
    /// reference does not. Constants are left out.
    /// </summary>
    private static IEnumerable<(string Name, FieldInfo Field)> StaticFields()
    {
        foreach (Assembly asm in s_assemblies)
        {
            foreach (Type t in asm.GetTypes())
            {
                // Closure classes cache their delegates in static fields; those belong to the compiler.
                if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<'))
                {
                    continue;
                }
                foreach (FieldInfo f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsLiteral)
                    {
                        // Reflection joins nested type names with '+'; the dot makes the name
                        // "Outer.Inner.field", which is how a row must spell it.
                        yield return ((t.FullName ?? t.Name).Replace('+', '.') + "." + f.Name, f);
                    }
                }
            }
        }
    }

    private static HashSet<string> Allowlisted() => ProcessState.Rows.SelectMany(r => r.Fields).ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void Every_assignable_static_field_has_a_row_naming_its_reset()
    {
        HashSet<string> allowed = Allowlisted();
        // Readonly fields need no row here. Sorting keeps the failure message the same from run to
        // run.
        string[] stray = StaticFields().Where(f => !f.Field.IsInitOnly && !allowed.Contains(f.Name)).Select(f => f.Name).Order(StringComparer.Ordinal).ToArray();
        Assert.True(stray.Length == 0,
            "Static fields that are neither readonly nor const, without a row in ProcessState.Rows (move them into AppState or add a row with their reset):\n"
            + string.Join("\n", stray));
    }

    [Fact]
    public void Every_row_names_fields_that_exist_and_says_how_they_are_reset()
    {
        var existing = StaticFields().Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
        string[] stale = Allowlisted().Where(n => !existing.Contains(n)).Order(StringComparer.Ordinal).ToArray();
        Assert.True(stale.Length == 0, "Rows name static fields that no longer exist:\n" + string.Join("\n", stale));
        Assert.All(ProcessState.Rows, r => Assert.False(string.IsNullOrWhiteSpace(r.How)));
        // Counts over the rows themselves, because the set from Allowlisted has already dropped
        // duplicates. A field named in two rows would have two stated resets.
        string[] twice = ProcessState.Rows.SelectMany(r => r.Fields).GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key).ToArray();
        Assert.Empty(twice);
    }

    private sealed class Listener : IEventListener
    {
        public int Calls;

        public void OnEvent(EventId eventId, object? param) => Calls++;
    }

    /// <summary>
    /// Known to this test class alone, so its singleton cannot come from other code.
    /// </summary>
    private sealed class Probe
    {
    }

    [Fact]
    public void The_reset_drops_a_started_games_mediators_listeners_and_singletons()
    {
        var listener = new Listener();
        const uint mediatorId = 4711;
        // Kept outside the first game's scope, so that the second game's objects can be compared
        // with them by reference.
        Probe probe;
        StoreManager store;
        using (var game = new TestGame())
        {
            App.GameServerPortOverride = 1;
            App.Start();
            App.GateManager.registerMediator(new ViewMediator(mediatorId));
            App.EventMgr!.Register(EventId.StartUp, listener);
            probe = Singleton<Probe>.Instance;
            store = App.StoreMgr!;
            Assert.True(App.GateManager.hasMediator(mediatorId));
            Assert.Same(store, Singleton<StoreManager>.Instance);
        }

        using (var game = new TestGame())
        {
            // Checked before Start, which shows that the old game was cleared by the reset and not
            // by the new start.
            Assert.False(App.IsStarted);
            Assert.Null(App.EventMgr);
            App.GameServerPortOverride = 1;
            App.Start();
            Assert.False(App.GateManager.hasMediator(mediatorId));
            // Posts the event the listener was registered for in the first game; a registration
            // that survived would raise Calls above 0.
            App.EventMgr!.Post(EventId.StartUp);
            Assert.Equal(0, listener.Calls);
            Assert.NotSame(probe, Singleton<Probe>.Instance);
            Assert.NotSame(store, App.StoreMgr);
            Assert.Same(App.StoreMgr, Singleton<StoreManager>.Instance);
        }
    }
}
