/*
 * Tests the on-court character from outside: court side and model position, the queue of game turn
 * actions, and the attaching of body parts to the model's skeleton. Make supplies a character to
 * the position and queue tests, which open a MatchRig first and then drive the character through
 * Init, LerpToSnap and the action calls. The bone tests need no match; they build small transform
 * trees with Child and hand them to AttachPart. One longer test plays the same scripted match with
 * and without frames drawn and compares the hashes.
 */
using System.Numerics;
using Engine;
using MatchRun;
using Tennis.Tests.match;

namespace Tennis.Tests.presentation;

public class CharacterViewTests
{
    /// <summary>
    /// Init is the whole set-up here, with coordinates in logic units. OnMatchStart is not called,
    /// so tests of worn parts have to call it themselves.
    /// </summary>
    private static Character Make(int x, int z, int dir, uint id = 1)
    {
        var c = new Character();
        c.Init(new Character_Init_Data { x = x, z = z, dir = dir, serverID = id });
        return c;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(180, -1)]
    public void The_start_yaw_gives_the_court_side(int dir, int sign)
    {
        using var rig = new MatchRig();
        // The start position mirrors the sign: side 1 stands at z = -118850 and side -1 at z =
        // 118850, so position and yaw agree in both rows.
        Character c = Make(0, -118850 * sign, dir);
        Assert.Equal(sign, c.Sign);
        Assert.NotNull(c.m_Model);
        Assert.Equal(dir, c.Transform!.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_snap_puts_the_model_on_the_logic_position_in_metres_unless_an_animation_moves_it()
    {
        using var rig = new MatchRig();
        Character c = Make(0, -100000, 0);
        // Logic units are ten thousand to the metre: x 5000 becomes 0.5 and z -10000 becomes -1.
        c.Snap.x = 5000;
        c.Snap.z = -10000;
        c.LerpToSnap();
        Assert.Equal(new Vector3(0.5f, 0f, -1f), c.m_Position);
        Assert.Equal(new Vector3(0.5f, 0f, -1f), c.Transform!.Position);

        c.ControlType = E_CharacterControlType.CCT_Animation;
        // Copied as before, this would put x at 2 metres. Both asserts still expect 0.5, so the
        // field and the transform must both be left alone while an animation controls the
        // character.
        c.Snap.x = 20000;
        c.LerpToSnap();
        Assert.Equal(new Vector3(0.5f, 0f, -1f), c.m_Position);
        Assert.Equal(new Vector3(0.5f, 0f, -1f), c.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fifth_action_of_a_four_game_turn_lockstep_turn_waits_for_the_next_turn(bool finishedMeanwhile)
    {
        using var rig = new MatchRig();
        App.LockStepMgr!.gameTurnCountPerLockStepTurn = 4;
        Character c = Make(0, -100000, 0);
        var queued = new List<CharacterAction>();
        // One action more than the four game turns can take. Each game turn feeds one, so turns 0
        // to 3 finish the first four and leave queued[4] waiting.
        for (int i = 0; i < 5; i++)
        {
            CharacterAction a = CharacterActionFactory.Create(CharacterAction.E_TYPE.E_CLOSEUP)!;
            queued.Add(a);
            c.AddGameTurnAction(a);
        }
        for (uint g = 0; g < 4; g++)
        {
            c.DoGameTurnAction(g);
        }
        Assert.All(queued.Take(4), a => Assert.True(a.IsFinished()));
        Assert.False(queued[4].IsFinished());
        // Read after the first four were fed, so that any growth from here on belongs to the fifth
        // action alone.
        int fedBefore = c.FSM.RecordCount;
        if (finishedMeanwhile)
        {
            // Marks the waiting action as done without feeding it, which lets the next lockstep
            // turn be checked for dropping it instead of running it late.
            queued[4].SetFinished(true);
        }

        c.DoLockStepTurnAction(new List<ILockStepAction> { new LockStepAction { PeerId = 1 } }, 4, 2);
        if (finishedMeanwhile)
        {
            // Recycled unfed.
            Assert.DoesNotContain(queued[4], c.m_ActionList);
            Assert.Equal(fedBefore, c.FSM.RecordCount);
        }
        else
        {
            // Moved to the front and fed at game turn 0.
            Assert.Same(queued[4], c.m_ActionList[0]);
            c.DoGameTurnAction(0);
            Assert.True(queued[4].IsFinished());
            Assert.Equal(fedBefore + 1, c.FSM.RecordCount);
        }
    }

    [Fact]
    public void After_the_match_is_decided_only_closeup_and_serve_fail_actions_are_queued()
    {
        using var rig = new MatchRig();
        Match.m_Instance = new Match { m_Referee = new MatchReferee() };
        try
        {
            // One won set decides this match and a side already has one, so the referee counts it
            // as over before the first action arrives.
            Match.m_Instance.m_Referee.m_WinSetCount = 1;
            Match.m_Instance.m_Referee.m_SetScores[1] = 1;
            Character c = Make(0, -100000, 0);
            var kept = new[] { CharacterAction.E_TYPE.E_CLOSEUP, CharacterAction.E_TYPE.E_SERVE_FAIL };
            foreach (CharacterAction.E_TYPE t in new[] { CharacterAction.E_TYPE.E_MOVE, CharacterAction.E_TYPE.E_CLOSEUP, CharacterAction.E_TYPE.E_HIT, CharacterAction.E_TYPE.E_SERVE_FAIL, CharacterAction.E_TYPE.E_SERVE })
            {
                c.AddGameTurnAction(CharacterActionFactory.Create(t)!);
            }
            // Compares order as well as content: close-up was added before serve fail and has to
            // stay ahead of it.
            Assert.Equal(kept, c.m_ActionList.Cast<CharacterAction>().Select(a => a.Type));
        }
        finally
        {
            // The instance is static, so a decided match left here would make characters in later
            // tests refuse their actions.
            Match.m_Instance = null;
        }
    }

    [Fact]
    public void Part_bones_take_the_models_first_namesake_and_a_bone_the_model_lacks_is_left_out()
    {
        _ = new EngineHost(new ManualClock());
        var model = new GameObject("Character");
        Transform root = Child(model.Transform, "Root");
        Transform hips = Child(root, "Hips");
        Transform hand = Child(hips, "Hand");
        Transform laterHips = Child(Child(model.Transform, "Props"), "Hips");
        // This second Hips comes later in the hierarchy and is inactive. Binding to it instead of
        // the one under Root would tie the part to the wrong bone.
        laterHips.GameObject.SetActive(false);

        var copy = new GameObject("part");
        Transform pRoot = Child(copy.Transform, "Root");
        Transform pHips = Child(pRoot, "Hips");
        // The model has no Tail, so three part bones must shrink to two, with Hips and Hand
        // keeping their order.
        Transform pTail = Child(pHips, "Tail");
        Transform pHand = Child(pHips, "Hand");
        SkinnedMeshRenderer smr = Child(copy.Transform, "shangyi").GameObject.AddComponent<SkinnedMeshRenderer>();
        smr.Bones = new Transform?[] { pHips, pTail, pHand };
        smr.RootBone = pHips;

        Character.AttachPart(model, copy);
        // Destroying the copy before the asserts proves that the renderer was moved out of it; a
        // renderer still parented there would go with it.
        GameObject.DestroyImmediate(copy);

        Assert.Same(model.Transform, smr.Transform.Parent);
        Assert.Equal(new Transform?[] { hips, hand }, smr.Bones);
        Assert.Same(hips, smr.RootBone);
        Assert.NotSame(laterHips, smr.RootBone);
    }

    [Fact]
    public void A_part_whose_root_bone_the_model_lacks_keeps_its_root_bone()
    {
        _ = new EngineHost(new ManualClock());
        var model = new GameObject("Character");
        Transform hand = Child(Child(model.Transform, "Root"), "Hand");
        var copy = new GameObject("part");
        // The model has a Hand but no Pelvis. The bone list can therefore be remapped in full
        // while the root bone finds no namesake.
        Transform pPelvis = Child(copy.Transform, "Pelvis");
        Transform pHand = Child(pPelvis, "Hand");
        SkinnedMeshRenderer smr = Child(copy.Transform, "racket").GameObject.AddComponent<SkinnedMeshRenderer>();
        smr.Bones = new Transform?[] { pHand };
        smr.RootBone = pPelvis;
        Character.AttachPart(model, copy);
        Assert.Equal(new Transform?[] { hand }, smr.Bones);
        Assert.Same(pPelvis, smr.RootBone);
    }

    [Fact]
    public void A_match_with_both_views_attached_and_frames_drawn_hashes_as_one_without_them()
    {
        List<ulong> headless;
        using (var rig = new MatchRig())
        {
            // Both runs must share the seeds and the turn limit, or their hashes would differ for
            // reasons unrelated to drawing.
            var run = new ScriptedMatch { MatchSeed = 19, ScriptSeed = 3, MaxTurns = 1500 };
            run.Run();
            headless = run.Hashes;
        }
        List<ulong> drawn;
        int dressed = 0;
        string models = "";
        using (var rig = new MatchRig(1.0 / 240.0))
        {
            // The part bundles need the manifest, a later start-up step than the tables.
            rig.Game.Host.RunFrames(60);
            var run = new ScriptedMatch { MatchSeed = 19, ScriptSeed = 3, MaxTurns = 1500 };
            run.Run((r, turn) =>
            {
                // This runner drives the turns; the frames only draw, load parts and animate.
                App.LocalRelayMgr!.EndGame();
                // The frame count varies by turn (two on turns 0, 3, 6, one otherwise), so a view
                // that leaked frame timing into the logic would show up in the hashes.
                rig.Game.Host.RunFrames(turn % 3 == 0 ? 2 : 1);
                if (turn == 200)
                {
                    // Inactive renderers are counted too. A fully dressed character has seven, as
                    // the last test lists, so two of them give the 14 demanded below.
                    dressed = r.Match.CharacterMgr!.SortedCharacters().Sum(c => c.m_Model?.GetComponentsInChildren<SkinnedMeshRenderer>(true).Count ?? 0);
                    models = string.Join(",", r.Match.CharacterMgr!.SortedCharacters().Select(c => (c.m_Model == null ? "none" : "model") + (App.BundleMgr == null ? " nobundles" : "")));
                }
            });
            drawn = run.Hashes;
        }
        Assert.True(dressed >= 14, "views were not dressed: " + dressed + " parts " + models + " " + string.Join("|", Log.RecentLines().Where(l => l.Contains("undle") || l.Contains("part")).TakeLast(8)));
        // Keeps the comparison from passing on two short or empty hash lists.
        Assert.True(headless.Count > 500);
        Assert.Equal(headless, drawn);
    }

    [Fact]
    public void Worn_items_the_equipment_table_does_not_know_are_drawn_as_the_default_items()
    {
        using var rig = new MatchRig();
        rig.Game.Host.RunFrames(60);
        var record = new Player { Pid = 1, Racket = new Item { ItemId = 1101 }, Shoes = new Item { ItemId = 2101 }, Cloth = new Item { ItemId = 3101 } };
        var c = new Character();
        c.Init(new Character_Init_Data { z = -100000, serverID = 1, playerInfo = new MatchPlayerInfo(record) });
        c.OnMatchStart();
        rig.Game.Host.RunFrames(10);
        // Sorted by name, so the order in which the parts were loaded and attached does not
        // matter.
        var renderers = c.m_Model!.GetComponentsInChildren<SkinnedMeshRenderer>(true).Select(r => r.GameObject.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "body", "face", "hair", "kuzi", "racket", "shangyi", "xie" }, renderers);
    }

    private static Transform Child(Transform parent, string name)
    {
        var g = new GameObject(name);
        g.Transform.SetParent(parent, false);
        return g.Transform;
    }
}
