using Engine;
using Tennis.Tests.match;

namespace Tennis.Tests.data;

/// <summary>The generated player clips against the tables that time the swings and the serve.</summary>
public class CharacterClipTests
{
    private static AnimatorController Controller()
    {
        AnimatorController? c = Engine.Resources.BuiltinResources.Load<AnimatorController>("Skeleton/Character");
        Assert.NotNull(c);
        return c!;
    }

    private static int Ms(float seconds) => (int)MathF.Round(seconds * 1000f);

    private static AnimationClip ClipOf(AnimatorController c, string state)
    {
        AnimatorState? s = c.FindState(state);
        Assert.True(s?.Clip != null, "no clip for state " + state);
        return s!.Clip!;
    }

    private static List<int> HitMarks(AnimationClip clip) => clip.Events.Where(e => e.FunctionName == "Hit").Select(e => Ms(e.Time)).ToList();

    [Fact]
    public void Every_shot_clip_is_as_long_as_its_row_and_marks_the_hit_at_the_rows_hit_time()
    {
        using var rig = new MatchRig();
        AnimatorController c = Controller();
        ShotAnimGDSData table = App.GDSMgr!.GetGDSObj<ShotAnimGDSData>();
        var checkedNames = new List<string>();
        for (var anim = E_CharacterShotAnim.NormalHitRight; anim < E_CharacterShotAnim.Invalid; anim++)
        {
            ShotAnimItem row = table.GetData(anim)!;
            string name = Character.ShotStateName(anim)!;
            AnimationClip clip = ClipOf(c, name);
            Assert.True(row.length == Ms(clip.Length), name + ": clip " + Ms(clip.Length) + " ms, row " + row.length);
            Assert.Equal(new List<int> { row.hit_time }, HitMarks(clip));
            Assert.False(c.FindState(name)!.Loop);
            checkedNames.Add(name);
        }
        Assert.Equal(Character.ShotStateNames.OrderBy(n => n), checkedNames.OrderBy(n => n));
    }

    [Fact]
    public void The_serve_and_run_clips_follow_the_serve_and_movement_timings()
    {
        using var rig = new MatchRig();
        AnimatorController c = Controller();
        ServeConfigGDSData serve = App.GDSMgr!.GetGDSObj<ServeConfigGDSData>();
        CharacterAttributeGDSData move = App.GDSMgr.GetGDSObj<CharacterAttributeGDSData>();
        int hit = serve.throw_up_anim_time + serve.anim_time;
        AnimationClip strike = ClipOf(c, "ServeHit");
        Assert.Equal(hit + serve.anim_finish_time, Ms(strike.Length));
        Assert.Equal(new List<int> { hit }, HitMarks(strike));
        Assert.Equal(serve.prepare_anim_time, Ms(ClipOf(c, "ServeTurn").Length));
        Assert.Equal(move.run_accelerate_time, Ms(ClipOf(c, "RunForwardStart").Length));
        Assert.Equal(move.run_brake_time, Ms(ClipOf(c, "RunForwardStop").Length));
    }

    [Fact]
    public void The_controller_holds_all_42_states_each_with_a_clip()
    {
        using var rig = new MatchRig();
        AnimatorController c = Controller();
        string[] named =
        {
            "Stand", "RunForward", "RunForwardStart", "RunForwardStop", "ServeTurn", "ServePrepare", "ServeWalkForward", "ServeWalkBack",
            "ServeHit", "CloseupHappy", "CloseupSad", "CloseupWin",
        };
        string[] all = named.Concat(Character.ShotStateNames).ToArray();
        Assert.Equal(42, all.Distinct().Count());
        Assert.All(all, n => Assert.True(c.FindState(n)?.Clip is { Length: > 0f }, n));
        Assert.Equal(42, c.States.Count);
    }
}
