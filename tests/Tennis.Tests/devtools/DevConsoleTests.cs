/*
 * Opens the developer console from its template in a UiWorld and works it as a user would, typing
 * into fields and clicking buttons found by name. Open swaps the console's SendGM delegate for one
 * that records, so a test can compare the commands a click produces. The choice of opponent and of
 * court is tested directly through the window's static methods, without opening it. The remaining
 * tests cover the bound controls, closing, and the one-point mode held by the game manager.
 */
using Engine;
using Engine.UI;
using Tennis.Tests.ui;

namespace Tennis.Tests.devtools;

/// <summary>The developer console built from its template: what its buttons send and which match it starts.</summary>
public sealed class DevConsoleTests
{
    private static UIPopupDebugWindow Open(UiWorld world, List<(CommandType, string)> sent)
    {
        var console = Assert.IsType<UIPopupDebugWindow>(world.Windows.ShowWindow(EWindowID.EWindowPopupDebug));
        console.SendGM = (type, param) => sent.Add((type, param));
        world.Host.RunFrames(1);
        return console;
    }

    /// <summary>
    /// Looks the field up by name below the console, so renaming it in the template makes the test
    /// throw here.
    /// </summary>
    private static void Type(UIPopupDebugWindow console, string field, string text) =>
        Utils.GetComponentOfParentFromName<InputField>(console.Transform, field)!.Text = text;

    private static void Click(UIPopupDebugWindow console, string button) =>
        Utils.GetComponentOfParentFromName<Button>(console.Transform, button)!.OnClick.Invoke();

    /// <summary>
    /// Each row gives the button, the "field=text" entries to type, the expected command and its
    /// parameter. The separator stays even when nothing follows it, as in "2," for btnAddBox. Win
    /// and lose share one command and differ only in the sign of the parameter.
    /// </summary>
    public static TheoryData<string, string[], CommandType, string> Commands => new()
    {
        { "btnAddItem", new[] { "inputItemId=1101", "inputItemLevel=2", "inputItemAmount=5" }, CommandType.AddItem, "1101,2,5" },
        // Sent exactly as typed: no trimming, no check.
        { "btnChangeMoney", new[] { "inputMoneyType= 0", "inputMoneyAmount=1e3 " }, CommandType.ChangeMoney, " 0,1e3 " },
        { "btnClearBag", Array.Empty<string>(), CommandType.ClearBag, "" },
        { "btnClearBox", Array.Empty<string>(), CommandType.ClearBox, "" },
        { "btnOpenAllBox", Array.Empty<string>(), CommandType.OpenAllBox, "" },
        { "btnChangeBoxLeftTime", new[] { "inputBid=3", "inputLeftTime=60" }, CommandType.ChangeBoxLeftTime, "3,60" },
        { "btnChangeTrophy", new[] { "inputTrophyAmount=-40" }, CommandType.ChangeTrophy, "-40" },
        { "btnAddBox", new[] { "inputBoxConfigId=2" }, CommandType.AddBox, "2," },
        { "btnChangeItemLevel", new[] { "inputItemConfigId=2101", "inputChangeItemLevel=4" }, CommandType.ChangeItemLevel, "2101,4" },
        { "btnWin", Array.Empty<string>(), CommandType.FastFight, "1" },
        { "btnLose", Array.Empty<string>(), CommandType.FastFight, "-1" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_game_master_button_sends_its_command_with_the_fields_joined_by_commas(string button, string[] typed, CommandType type, string param)
    {
        using var world = new UiWorld();
        var sent = new List<(CommandType, string)>();
        UIPopupDebugWindow console = Open(world, sent);
        foreach (string t in typed)
        {
            // Splits at the first equals sign only and does not trim, so spaces and later equals
            // signs in the typed text reach the field unchanged.
            string[] kv = t.Split('=', 2);
            Type(console, kv[0], kv[1]);
        }
        Click(console, button);
        // Compares the whole list, so a click that sends nothing, or sends twice, fails too.
        Assert.Equal(new[] { (type, param) }, sent);
    }

    /// <summary>
    /// The fallback is 29. It applies to text that is not a plain whole number, to one too large
    /// for an int, to a number with a leading space, and to "12", which parses but is not among the
    /// rows. A sign is accepted, so "+3" gives 3 and "-4" gives -4.
    /// </summary>
    [Theory]
    [InlineData("", 29)]
    [InlineData("abc", 29)]
    [InlineData("99999999999", 29)]
    [InlineData("+", 29)]
    [InlineData("-", 29)]
    [InlineData(" 3", 29)]
    [InlineData("3.0", 29)]
    [InlineData("12", 29)]
    [InlineData("3", 3)]
    [InlineData("+3", 3)]
    [InlineData("-4", -4)]
    public void The_computer_opponent_is_the_typed_id_only_when_the_table_has_it(string text, int expected)
    {
        int[] rows = { 3, -4, 29 };
        Assert.Equal(expected, UIPopupDebugWindow.AiProfileId(text, rows.Contains));
    }

    /// <summary>
    /// Positions 0, 1 and 2 stand for clay, grass and hard. With the first and third on, the later
    /// one wins and gives hard; with none on, the result is null.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false, false }, null)]
    [InlineData(new[] { true, false, false }, E_CourtType.Clay)]
    [InlineData(new[] { true, false, true }, E_CourtType.Hard)]
    [InlineData(new[] { false, true, false }, E_CourtType.Grass)]
    public void The_last_court_toggle_that_is_on_wins(bool[] on, E_CourtType? court)
    {
        using var world = new UiWorld();
        var toggles = on.Select(v =>
        {
            Toggle t = new GameObject("t").AddComponent<Toggle>();
            t.IsOn = v;
            return (Toggle?)t;
        }).ToList();
        Assert.Equal(court, UIPopupDebugWindow.ChosenCourt(toggles));
    }

    [Fact]
    public void The_console_binds_every_control_of_its_template_and_closes_on_its_close_button()
    {
        using var world = new UiWorld();
        UIPopupDebugWindow console = Open(world, new List<(CommandType, string)>());
        // Reflection visits each public field whose type is a component, so a newly added one is
        // covered at once and needs its control in the template. The court toggles are held in a
        // collection, which this filter passes over, so they are counted separately below.
        foreach (System.Reflection.FieldInfo f in typeof(UIPopupDebugWindow).GetFields().Where(f => typeof(Component).IsAssignableFrom(f.FieldType)))
        {
            Assert.True(f.GetValue(console) != null, f.Name + " is not in the template");
        }
        Assert.Equal(3, console.courtToggles.Count(t => t != null));
        Assert.False(console.match!.Interactable);
        Assert.Equal(EWindowDarkMode.WDM_WITHBG, console.WindowDarkMode);
        Click(console, "btnClose");
        // The window is given two frames after the click before it must be gone.
        world.Host.RunFrames(2);
        Assert.False(world.Windows.IsShown(EWindowID.EWindowPopupDebug));
    }

    [Fact]
    public void The_one_point_button_toggles_the_mode_for_the_whole_process()
    {
        using var world = new UiWorld();
        // The button acts on the game manager reached through App, so one has to be in place
        // before the click.
        App.State.GameMgr = new GameObject("GameMgr").AddComponent<GameMgr>();
        UIPopupDebugWindow console = Open(world, new List<(CommandType, string)>());
        Click(console, "btnOneShot");
        Assert.True(App.GameMgr!.OneShot);
        Assert.Equal("ON", console.oneShotText!.Text);
        Click(console, "btnOneShot");
        Assert.False(App.GameMgr.OneShot);
    }
}
