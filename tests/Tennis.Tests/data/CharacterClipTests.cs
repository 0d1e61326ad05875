/*
 * Checks the generated character clips against the game tables that time shots, serves and runs.
 * Table times are whole milliseconds and clip times are float seconds, so Controller, ClipOf, Ms
 * and HitMarks turn a state name into values that can be compared with a row. Two tests compare
 * lengths and hit marks, one counts the controller's states, and the last poses the model at each
 * hit mark and measures where the racket is. Each test creates a MatchRig before it touches App or
 * the controller, and disposes it at the end.
 */
using System.Numerics;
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

    /// <summary>
    /// Rounds instead of truncating, because a product such as 349.99997 must give 350, where a
    /// plain cast would give 349.
    /// </summary>
    private static int Ms(float seconds) => (int)MathF.Round(seconds * 1000f);

    /// <summary>
    /// A missing state and a state without a clip both fail here with the state's name, before the
    /// null-forgiving return can hide them.
    /// </summary>
    private static AnimationClip ClipOf(AnimatorController c, string state)
    {
        AnimatorState? s = c.FindState(state);
        Assert.True(s?.Clip != null, "no clip for state " + state);
        return s!.Clip!;
    }

    /// <summary>
    /// Returns a list so that a comparison with a one-element list also fails when the mark is
    /// absent or doubled.
    /// </summary>
    private static List<int> HitMarks(AnimationClip clip) => clip.Events.Where(e => e.FunctionName == "Hit").Select(e => Ms(e.Time)).ToList();

    [Fact]
    public void Every_shot_clip_is_as_long_as_its_row_and_marks_the_hit_at_the_rows_hit_time()
    {
        using var rig = new MatchRig();
        AnimatorController c = Controller();
        ShotAnimGDSData table = App.GDSMgr!.GetGDSObj<ShotAnimGDSData>();
        var checkedNames = new List<string>();
        // Walks the enum by value up to Invalid, so a shot added before Invalid is checked too and
        // needs its own row, state and clip.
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
        // Sorting removes the difference between enum order and list order. A listed name that no
        // enum value gives, or two values that share a name, still fails.
        Assert.Equal(Character.ShotStateNames.OrderBy(n => n), checkedNames.OrderBy(n => n));
    }

    [Fact]
    public void The_serve_and_run_clips_follow_the_serve_and_movement_timings()
    {
        using var rig = new MatchRig();
        AnimatorController c = Controller();
        ServeConfigGDSData serve = App.GDSMgr!.GetGDSObj<ServeConfigGDSData>();
        CharacterAttributeGDSData move = App.GDSMgr.GetGDSObj<CharacterAttributeGDSData>();
        // The strike clip holds the throw-up and then the swing, so the hit comes after both. With
        // 600 and 300 the mark is at 900, and a finish time of 400 makes the clip 1300 long.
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
        // The 12 names above leave 30 distinct names for the shots; Distinct stops an overlap from
        // making up the number.
        Assert.Equal(42, all.Distinct().Count());
        Assert.All(all, n => Assert.True(c.FindState(n)?.Clip is { Length: > 0f }, n));
        // All 42 names were found above, so an equal count leaves no room for a state under
        // another name.
        Assert.Equal(42, c.States.Count);
    }

    // The strings' centre from the right hand's joint, in the hand's frame (the racket model's geometry).
    private static readonly Vector3 RacketHead = new(0f, -0.45f, 0.01f);

    // The swing places the player so that the ball, at the hit, is at the row's offsets in the player's own frame
    // (x to the right, z towards the net) at a height inside the row's band. The model is posed by the animator at
    // each shot state's hit mark; the racket's strings must be there. A failed shot misses by design.
    [Fact]
    public void At_every_shot_clips_hit_mark_the_racket_meets_the_ball_where_the_row_places_it()
    {
        using var rig = new MatchRig();
        ShotAnimGDSData table = App.GDSMgr!.GetGDSObj<ShotAnimGDSData>();
        GameObject model = App.ResMgr!.InstantiateResource(Character.SkeletonResource, "Posed", typeof(GameObject))!;
        Animator animator = model.GetComponent<Animator>()!;
        // The path names each bone down to the hand, so renaming or reparenting one of them breaks
        // the lookup.
        Transform hand = model.Transform.Find("Root/Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand")!;
        Assert.NotNull(hand);
        // Misses are gathered and asserted once at the end, so one run reports all the shots that
        // are off.
        var misses = new List<string>();
        for (var anim = E_CharacterShotAnim.NormalHitRight; anim < E_CharacterShotAnim.Invalid; anim++)
        {
            if (anim is E_CharacterShotAnim.FailedShotRight or E_CharacterShotAnim.FailedShotLeft)
            {
                continue;
            }
            ShotAnimItem row = table.GetData(anim)!;
            string name = Character.ShotStateName(anim)!;
            // Play takes the start as a fraction of the clip: 300 of 1200 is 0.25. Without the
            // float cast the integer division would give 0.
            animator.Play(name, 0, row.hit_time / (float)row.length);
            // Applies the pose with no time passing, so the hand is read exactly at the hit mark.
            animator.Evaluate(0f);
            Vector3 head = hand.TransformPoint(RacketHead);
            // Measures in the ground plane only, where 0.15 across and 0.2 deep make the limit of
            // 0.25. Height is tested apart, against the row's band widened by 0.1 at both ends.
            float across = new Vector2(head.X - row.offset_x, head.Z - row.offset_z).Length();
            if (across > 0.25f || head.Y < row.min_height - 0.1f || head.Y > row.max_height + 0.1f)
            {
                misses.Add($"{name}: strings at ({head.X:F2}, {head.Y:F2}, {head.Z:F2}), ball at ({row.offset_x}, {row.min_height}..{row.max_height}, {row.offset_z})");
            }
        }
        Assert.Empty(misses);
    }
}
