/*
 * Checks how AvatarManager loads its parts, binds them to one skeleton, swaps them, and shows or
 * hides the result. World puts up the UI root and takes its avatar component; Dressed goes on
 * through Init and UpdatelayerEquip until the first dressing is complete. Loads finish over
 * several frames, so tests run the host until a condition holds or for a fixed number of frames.
 * HeldLoads replaces the start of a load to choose the order in which two of them arrive.
 */
using Engine;
using EventKit;
using Tennis.Tests.economy;
using Tennis.Tests.ui;

namespace Tennis.Tests.presentation;

/// <summary>The lobby avatar on the UI root, dressed from the shipped part bundles.</summary>
public class AvatarManagerTests
{
    /// <summary>
    /// Type 1 is the racket in these tests, and the model number selects the part to load, with -1
    /// for none. Level and rarity are fixed at 1.
    /// </summary>
    private static EquipItem Item(uint id, int type, int model) =>
        new(new Item { ItemId = id, Level = 1 }, new EquipmentGDSItem { equipment_id = id, equipment_type = type, rarity = 1, equip_prefab = model }, EconomyRig.LevelUp, EconomyRig.Property);

    /// <summary>
    /// The UI bundle is loaded before the avatar is taken from the UI root, and one frame runs
    /// before it is used. The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (UiWorld W, AvatarManager Avatar) World()
    {
        var w = new UiWorld();
        WindowManagerTests.LoadUiBundle(w);
        AvatarManager avatar = w.Windows.GameObject.GetComponent<AvatarManager>()!;
        App.State.AvatarMgr = avatar;
        w.Host.RunFrames(1);
        return (w, avatar);
    }

    /// <summary>
    /// Returns after the first dressing, so parts loaded later by a test are swaps and not part of
    /// the initial count.
    /// </summary>
    private static (UiWorld W, AvatarManager Avatar) Dressed()
    {
        (UiWorld w, AvatarManager avatar) = World();
        avatar.Init();
        avatar.UpdatelayerEquip(Item(1001, 1, 1), Item(2001, 2, 1), Item(3001, 3, 1));
        Assert.True(w.Host.RunUntil(() => avatar.IsInit, 300), "the first dressing never completed");
        return (w, avatar);
    }

    [Fact]
    public void Seven_loads_dress_the_avatar_and_clear_the_loading_condition_once()
    {
        (UiWorld w, AvatarManager avatar) = World();
        using (w)
        {
            uint loginToLobby = SceneMan.FromToPair(ESceneType.SCENE_LOGIN, ESceneType.SCENE_LOBBY);
            w.Scenes.ResetProgressMask(loginToLobby);
            // Confirms that the bit is set beforehand; otherwise finding it clear later would
            // prove nothing.
            Assert.NotEqual(0u, w.Scenes.ProgressMask & (uint)ESceneMask.CHARACTER_LOADER_MASK);
            avatar.Init();
            avatar.UpdatelayerEquip(Item(1001, 1, 1), Item(2001, 2, 1), Item(3001, 3, 1));
            Assert.True(w.Host.RunUntil(() => avatar.IsInit, 300), "the first dressing never completed");
            Assert.Equal(0u, w.Scenes.ProgressMask & (uint)ESceneMask.CHARACTER_LOADER_MASK);
            Assert.Equal(AvatarManager.InitTaskCount, avatar.taskCount);
            foreach (string part in new[] { "racket", "xie", "kuzi", "shangyi" })
            {
                Assert.True(avatar.targetSmr.ContainsKey(part), part);
                // Parts must hang under the avatar's own skeleton and be on the avatar layer, not
                // stay where their prefab was created.
                Assert.Same(avatar.transFormSkeleton, avatar.targetSmr[part].Transform.Parent);
                Assert.Equal(Layers.Avatar, avatar.targetSmr[part].GameObject.Layer);
            }
            // A part arrives with bones of its own prefab. Each bone must have been replaced by
            // one of the shared skeleton, or the part would not follow the avatar's movement.
            Assert.All(avatar.targetSmr.Values, smr => Assert.All(smr.Bones, b => Assert.True(IsBelow(b!, avatar.transFormSkeleton!), b!.GameObject.Name)));

            // Later loads neither count nor clear the condition again.
            w.Scenes.ResetProgressMask(loginToLobby);
            avatar.LoadEqipItem(Item(1002, 1, 2));
            // Leaves the swap time to finish, so the unchanged count and the bit still set are not
            // just a load still under way.
            w.Host.RunFrames(60);
            Assert.Equal(AvatarManager.InitTaskCount, avatar.taskCount);
            Assert.NotEqual(0u, w.Scenes.ProgressMask & (uint)ESceneMask.CHARACTER_LOADER_MASK);
        }
    }

    [Fact]
    public void A_racket_swap_destroys_the_old_racket()
    {
        (UiWorld w, AvatarManager avatar) = Dressed();
        using (w)
        {
            SkinnedMeshRenderer old = avatar.targetSmr["racket"];
            avatar.LoadEqipItem(Item(1002, 1, 2));
            // The old racket stays registered until the new one has loaded, so the wait is for a
            // different renderer under the same key.
            Assert.True(w.Host.RunUntil(() => avatar.targetSmr.TryGetValue("racket", out SkinnedMeshRenderer? now) && now != old, 300));
            w.Host.RunFrames(1);
            Assert.True(old.IsDestroyed);
            // Looks at the object tree and not the dictionary, which would hold one racket even if
            // the old object were left behind.
            Assert.Single(avatar.transFormSkeleton!.GameObject.GetComponentsInChildren<SkinnedMeshRenderer>(), r => r.GameObject.Name == "racket");
        }
    }

    [Fact]
    public void An_item_without_a_model_loads_nothing_and_the_worn_part_stays()
    {
        (UiWorld w, AvatarManager avatar) = Dressed();
        using (w)
        {
            SkinnedMeshRenderer racket = avatar.targetSmr["racket"];
            int renderers = avatar.transFormSkeleton!.GameObject.GetComponentsInChildren<SkinnedMeshRenderer>().Count();
            // Model -1 means there is nothing to load, and the request must not take off the worn
            // racket either.
            avatar.LoadEqipItem(Item(1009, 1, -1));
            w.Host.RunFrames(30);
            Assert.Same(racket, avatar.targetSmr["racket"]);
            Assert.False(racket.IsDestroyed);
            Assert.Equal(renderers, avatar.transFormSkeleton.GameObject.GetComponentsInChildren<SkinnedMeshRenderer>().Count());
        }
    }

    [Fact]
    public void A_preview_that_arrives_after_the_worn_item_was_asked_back_is_dropped()
    {
        using var w = new UiWorld();
        WindowManagerTests.LoadUiBundle(w);
        var root = new GameObject("AvatarRoot");
        new GameObject("Character").Transform.SetParent(root.Transform, false);
        // The test builds its own root with a Character child, because the component has to be the
        // HeldLoads subclass and not the one on the UI root.
        HeldLoads avatar = root.AddComponent<HeldLoads>();
        avatar.Init();
        avatar.UpdatelayerEquip(Item(1001, 1, 1), Item(2001, 2, 1), Item(3001, 3, 1));
        Assert.True(w.Host.RunUntil(() => avatar.IsInit, 300));
        Mesh? worn = avatar.targetSmr["racket"].SharedMesh;

        // Holding starts after the first dressing, so Held[0] is the preview of model 7 and
        // Held[1] the worn model 1.
        avatar.Hold = true;
        avatar.LoadEqipItem(Item(1007, 1, 7));
        avatar.LoadEqipItem(Item(1001, 1, 1));
        // The worn racket arrives first, the preview after it.
        avatar.Release(1);
        w.Host.RunFrames(30);
        // The preview was asked for first but arrives last. The latest request for a part wins,
        // not the latest arrival, so the mesh must stay the worn one.
        avatar.Release(0);
        w.Host.RunFrames(30);
        Assert.Same(worn, avatar.targetSmr["racket"].SharedMesh);
        Assert.Single(avatar.transFormSkeleton!.GameObject.GetComponentsInChildren<SkinnedMeshRenderer>(), r => r.GameObject.Name == "racket");
    }

    private sealed class HeldLoads : AvatarManager
    {
        public readonly List<BundleKit.LoadAssetTask> Held = new();
        public bool Hold;

        /// <summary>
        /// Calls the base method directly, so a released task is not held again while Hold is on.
        /// The task stays in the list, which keeps the other indexes valid.
        /// </summary>
        public void Release(int i) => base.StartLoad(Held[i]);

        protected override void StartLoad(BundleKit.LoadAssetTask task)
        {
            if (Hold)
            {
                Held.Add(task);
            }
            else
            {
                base.StartLoad(task);
            }
        }
    }

    [Fact]
    public void Show_then_hide_in_one_frame_ends_hidden_and_a_show_alone_shows_at_the_end_of_the_frame()
    {
        (UiWorld w, AvatarManager avatar) = Dressed();
        using (w)
        {
            w.Windows.Factories[EWindowID.EWindowMain] = () => new GameObject("main").AddComponent<UIMainWindow>();
            var main = (UIMainWindow)w.Windows.ShowWindow(EWindowID.EWindowMain)!;
            w.Host.RunFrames(2);
            App.EventMgr!.Post(EventId.AvatarActive, false);
            // A hide takes effect within the Post call, before any frame runs.
            Assert.False(avatar.IsShown);
            App.EventMgr.Post(EventId.AvatarActive, true);
            App.EventMgr.Post(EventId.AvatarActive, false);
            // The show was waiting for the end of the frame; the hide posted after it must cancel
            // it, even over two frames.
            w.Host.RunFrames(2);
            Assert.False(avatar.IsShown);
            App.EventMgr.Post(EventId.AvatarActive, true);
            Assert.False(avatar.IsShown);
            w.Host.RunFrames(1);
            Assert.True(avatar.IsShown);
            main.IsPlayGame = true;
            App.EventMgr.Post(EventId.AvatarActive, false);
            // With IsPlayGame set on the main window, a hide request is ignored.
            Assert.True(avatar.IsShown);
        }
    }

    [Fact]
    public void A_first_dressing_that_never_completes_lets_the_lobby_go_on_after_the_time_limit()
    {
        (UiWorld w, AvatarManager avatar) = World();
        using (w)
        {
            // UpdatelayerEquip is left out on purpose, so the loads for the equipment are not
            // requested and the count cannot be reached.
            avatar.Init();
            w.Host.RunFrames(60);
            Assert.False(avatar.IsInit);
            // Turns the time limit into frames at 30 per second and adds 30 frames of slack.
            Assert.True(w.Host.RunUntil(() => avatar.IsInit, (int)(AvatarManager.InitTimeLimit * 30) + 30));
            Assert.True(avatar.taskCount < AvatarManager.InitTaskCount);
        }
    }

    /// <summary>
    /// Walks up the parents until it meets root or runs out. The walk starts at t itself, so root
    /// counts as below itself and a skeleton root used as a bone passes.
    /// </summary>
    private static bool IsBelow(Transform t, Transform root)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }
}
