using System.Numerics;
using BundleKit;
using Engine;
using Engine.Resources;
using Engine.Tweening;

namespace Tennis;

/// <summary>
/// One player of a running match: the simulation's logic character with its attributes and equipment,
/// and its view: the skinned model dressed from seven part loads, its animator, head look-at and bone
/// references, fed one game-turn action per game turn. The view only reads the logic; nothing the
/// match computes depends on whether a model, a part or a bone exists.
/// </summary>
public class Character
{
    public const string SkeletonResource = "Skeleton/Skeleton";

    public Transform? Transform;
    public GameObject? m_Model;
    public CharacterSnap m_nextSnap = null!;
    public CharacterProperty m_Property = null!;
    public CharacterEquipment m_Equipment = null!;
    public int m_Sign;
    public List<IGameTurnAction> m_ActionList = new();
    public List<int> m_RemoveIdList = new();
    public CharacterFSM m_FSM = null!;
    public CharacterViewRef? m_ViewRef;
    public LookAtIK? m_LookAtIK;
    public CharacterAnimEngine m_AnimEngine = new(null);
    public CharacterSmoother? m_Smoother;
    public E_CharacterControlType m_ControlType = E_CharacterControlType.CCT_Input;

    /// <summary>Where the model stands, metres: the position the last lockstep snap gave it (y stays 0).</summary>
    public Vector3 m_Position;

    /// <summary>
    /// Where the last lockstep snap would have put the model, animation or not: the computer opponent reads
    /// this as the player's shown position, so what it decides never depends on when a view state holds the model.
    /// </summary>
    public Vector3 m_SnapPosition;

    public int m_StandStateId;
    public int m_RunForwardStateId;
    public int m_StartForwardStateId;
    public int m_StopForwardStateId;
    public int m_ServeTurnStateId;
    public int m_ServePrepareStateId;
    public int m_ServeMoveForwardStateId;
    public int m_ServeMoveBackStateId;
    public int m_ServeHitStateId;
    public int m_CloseupHappyId;
    public int m_CloseupSadId;
    public int m_CloseupWinId;

    /// <summary>The shot states by name, hashed once.</summary>
    public readonly Dictionary<string, int> m_ShotStateIds = new(StringComparer.Ordinal);

    public static readonly string[] ShotStateNames =
    {
        "HitRight", "HitLeft", "HitRightLow", "HitLeftLow", "HitRightHigh", "HitLeftHigh", "HitRightClose", "HitLeftClose",
        "HitRightBackward", "HitLeftBackward", "HitForward", "ChopRight", "ChopLeft", "LobRight", "LobLeft", "LobRightLow",
        "LobLeftLow", "ForcedShotRight", "ForcedShotLeft", "FailedShotRight", "FailedShotLeft", "OverheadSmash", "VolleyLeft",
        "VolleyRight", "VolleyLeftLow", "VolleyRightLow", "VolleyLeftHigh", "VolleyRightHigh", "VolleyForward", "OverheadSmashLeft",
    };

    // The names' hashes, worked out once per process: both players of every match look them up at their start.
    private static readonly int[] s_shotStateHashes = Array.ConvertAll(ShotStateNames, Animator.StringToHash);
    private static readonly int[] s_stateHashes = Array.ConvertAll(new[]
    {
        "Stand", "RunForward", "RunForwardStart", "RunForwardStop", "ServeTurn", "ServePrepare", "ServeWalkForward", "ServeWalkBack",
        "ServeHit", "CloseupHappy", "CloseupSad", "CloseupWin",
    }, Animator.StringToHash);

    private uint _peerId;
    private CharacterViewSnapData? m_PendingView;
    private CharacterViewSnapData? m_PendingViewCopy;

    /// <summary>The grunts' own draws (see <see cref="PlayShotGrunt"/>).</summary>
    public SeededRandom m_GruntRandom
    {
        // Made when first asked for: the start of every character seeds its own, and seeding costs a few hundred steps.
        get => m_Grunts ??= new SeededRandom(1);
        set => m_Grunts = value;
    }

    private SeededRandom? m_Grunts;

    public bool ModelShown { get; private set; }

    public uint PeerId => _peerId;

    public uint ServerId => _peerId;

    public CharacterSnap Snap => m_nextSnap;

    public CharacterProperty Property => m_Property;

    public CharacterEquipment Equipment => m_Equipment;

    public int Sign => m_Sign;

    public CharacterFSM FSM => m_FSM;

    public E_CharacterControlType ControlType
    {
        get => m_ControlType;
        set => m_ControlType = value;
    }

    public float X => m_Position.X;

    public float Z => m_Position.Z;

    /// <summary>The bone the camera follows; the model's root when the skeleton names none.</summary>
    public Transform? GetRootBone() => m_ViewRef?.rootBone ?? Transform;

    public void Init(Character_Init_Data initData)
    {
        _peerId = initData.serverID;
        m_GruntRandom = new SeededRandom(unchecked((int)initData.serverID) ^ 0x5EED);
        m_Model = App.ResMgr?.InstantiateResource(SkeletonResource, "Character", typeof(GameObject));
        m_Model?.SetActive(false);
        Transform = m_Model?.Transform;
        m_Sign = initData.dir == 0 ? 1 : -1;
        m_Position = new Vector3((float)initData.x / LockStepAction.MOVE_SCALE, 0f, (float)initData.z / LockStepAction.MOVE_SCALE);
        if (Transform != null)
        {
            Transform.Position = m_Position;
            Transform.LocalEulerAngles = new Vector3(0f, initData.dir, 0f);
        }
        m_ControlType = E_CharacterControlType.CCT_Input;
        m_ViewRef = m_Model?.GetComponent<CharacterViewRef>();
        m_LookAtIK = m_Model?.GetComponent<LookAtIK>();
        if (m_LookAtIK != null)
        {
            m_LookAtIK.Init(Transform!, m_Sign);
            m_LookAtIK.Enabled = false;
        }
        m_Equipment = new CharacterEquipment();
        m_Equipment.InitFromData(initData.playerInfo?.PlayerInfo ?? new Player());
        m_Property = new CharacterProperty();
        m_Property.Init(m_Equipment);
        if (initData.playerInfo is { IsRobot: true } info && App.GDSMgr?.GetGDSObj<AISettingGDSData>().GetData(info.m_AISettingId) is { } ai)
        {
            m_Property.AddAIExtraProperty(ai);
        }
        InitAnimation();
        if (m_Model != null)
        {
            m_Smoother = m_Model.AddComponent<CharacterSmoother>();
            m_Smoother.Offset = Transform!.Find("Root");
            m_Smoother.AnimEngine = m_AnimEngine;
        }
        m_FSM = new CharacterFSM(this, m_AnimEngine);
        m_FSM.Initialize();
        m_nextSnap = new CharacterSnap(this);
        m_nextSnap.Init(initData);
        LerpToSnap();
        if (m_Model != null)
        {
            RequestParts();
        }
    }

    /// <summary>The animator state of a shot animation; 0 (no such state) for Invalid or an unknown value.</summary>
    public int ShotStateId(E_CharacterShotAnim anim) =>
        ShotStateName(anim) is { } name && m_ShotStateIds.TryGetValue(name, out int id) ? id : 0;

    /// <summary>The shot state's name for each shot animation.</summary>
    public static string? ShotStateName(E_CharacterShotAnim anim) => anim switch
    {
        E_CharacterShotAnim.NormalHitRight => "HitRight",
        E_CharacterShotAnim.NormalHitRightLow => "HitRightLow",
        E_CharacterShotAnim.NormalHitRightHigh => "HitRightHigh",
        E_CharacterShotAnim.NormalHitLeft => "HitLeft",
        E_CharacterShotAnim.NormalHitLeftLow => "HitLeftLow",
        E_CharacterShotAnim.NormalHitLeftHigh => "HitLeftHigh",
        E_CharacterShotAnim.ChopRight => "ChopRight",
        E_CharacterShotAnim.ChopLeft => "ChopLeft",
        E_CharacterShotAnim.DeferssiveLabRight => "LobRight",
        E_CharacterShotAnim.DeferssiveLabRightLow => "LobRightLow",
        E_CharacterShotAnim.DeferssiveLabLeft => "LobLeft",
        E_CharacterShotAnim.DeferssiveLabLeftLow => "LobLeftLow",
        E_CharacterShotAnim.ForcedShotRight => "ForcedShotRight",
        E_CharacterShotAnim.ForcedShotLeft => "ForcedShotLeft",
        E_CharacterShotAnim.OverHeadSmash => "OverheadSmash",
        E_CharacterShotAnim.OverHeadSmashLeft => "OverheadSmashLeft",
        E_CharacterShotAnim.VolleyRight => "VolleyRight",
        E_CharacterShotAnim.VolleyRightLow => "VolleyRightLow",
        E_CharacterShotAnim.VolleyRightHigh => "VolleyRightHigh",
        E_CharacterShotAnim.VolleyLeft => "VolleyLeft",
        E_CharacterShotAnim.VolleyLeftLow => "VolleyLeftLow",
        E_CharacterShotAnim.VolleyLeftHigh => "VolleyLeftHigh",
        E_CharacterShotAnim.BodyShot => "VolleyForward",
        E_CharacterShotAnim.NormalHitRightClose => "HitRightClose",
        E_CharacterShotAnim.NormalHitLeftClose => "HitLeftClose",
        E_CharacterShotAnim.NormalHitRightBackward => "HitRightBackward",
        E_CharacterShotAnim.NormalHitLeftBackward => "HitLeftBackward",
        E_CharacterShotAnim.ForcedStrokeForward => "HitForward",
        E_CharacterShotAnim.FailedShotRight => "FailedShotRight",
        E_CharacterShotAnim.FailedShotLeft => "FailedShotLeft",
        _ => null,
    };

    /// <summary>
    /// Queues a close-up pose by its state name ("CloseupHappy", "CloseupSad", "CloseupWin", "ServePrepare",
    /// ...) for lengthMs of game turns; the view machine plays it at the game turn that feeds it. With isServe
    /// the ball goes to the hand and bounces; with isMatchOver the pose holds for the rest of the match.
    /// </summary>
    public CharacterActionCloseup QueueCloseup(string stateName, float lengthMs, bool isServe = false, bool isMatchOver = false)
    {
        var a = CharacterActionFactory.Create<CharacterActionCloseup>(CharacterAction.E_TYPE.E_CLOSEUP);
        a.ActionHashId = Animator.StringToHash(stateName);
        a.CloseupLength = lengthMs;
        a.IsServe = isServe;
        a.IsMatchOver = isMatchOver;
        AddGameTurnAction(a);
        return a;
    }

    /// <summary>Wraps the model's animator and hashes the state names once, so every play passes an int.</summary>
    public void InitAnimation()
    {
        m_AnimEngine = new CharacterAnimEngine(m_Model?.GetComponent<Animator>());
        int[] h = s_stateHashes;
        (m_StandStateId, m_RunForwardStateId, m_StartForwardStateId, m_StopForwardStateId) = (h[0], h[1], h[2], h[3]);
        (m_ServeTurnStateId, m_ServePrepareStateId, m_ServeMoveForwardStateId, m_ServeMoveBackStateId, m_ServeHitStateId) = (h[4], h[5], h[6], h[7], h[8]);
        (m_CloseupHappyId, m_CloseupSadId, m_CloseupWinId) = (h[9], h[10], h[11]);
        for (int i = 0; i < ShotStateNames.Length; i++)
        {
            m_ShotStateIds[ShotStateNames[i]] = s_shotStateHashes[i];
        }
    }

    private void RequestParts()
    {
        BundleMgr? bundles = App.BundleMgr;
        if (bundles == null)
        {
            return;
        }
        var parts = new List<(string? Bundle, string? Asset)> { ("body", "body_1"), ("face", "face_1"), ("hair", "hair_1") };
        (string[]? shoesB, string[]? shoesA) = WornNames(EquipmentType.Shoes);
        (string[]? clothB, string[]? clothA) = WornNames(EquipmentType.Clothing);
        (string[]? racketB, string[]? racketA) = WornNames(EquipmentType.Racket);
        parts.Add((shoesB?.ElementAtOrDefault(0), shoesA?.ElementAtOrDefault(0)));
        parts.Add((clothB?.ElementAtOrDefault(0), clothA?.ElementAtOrDefault(0)));
        parts.Add((clothB?.ElementAtOrDefault(1), clothA?.ElementAtOrDefault(1)));
        parts.Add((racketB?.ElementAtOrDefault(0), racketA?.ElementAtOrDefault(0)));
        foreach ((string? bundle, string? asset) in parts)
        {
            // A worn item without a model row has no names; that part stays undressed.
            if (bundle != null && asset != null)
            {
                bundles.LoadAssetAsync(new LoadAssetTask(bundle, asset, typeof(GameObject), OnPartLoaded, null));
            }
        }
    }

    // A worn item the equipment table does not know (a record from an older table) is drawn as the
    // default item of its kind, so the player is never shown without clothes or racket; only the look
    // falls back, the attributes stay those of the record.
    private (string[]? Bundles, string[]? Assets) WornNames(EquipmentType type)
    {
        string[]? bundles = m_Equipment.GetBundleName(type), assets = m_Equipment.GetTemplateName(type);
        if (bundles != null && assets != null || App.GDSMgr is not { } gds || App.ResMgr is not { } res)
        {
            return (bundles, assets);
        }
        DefaultItemGDSData? d = gds.GetGDSObj<DefaultGDSData>().GetData();
        int id = d == null ? 0 : type switch
        {
            EquipmentType.Racket => d.racket,
            EquipmentType.Shoes => d.shoes,
            _ => d.clothing,
        };
        EquipmentGDSItem? row = gds.GetGDSObj<EquipmentGDSData>().GetData((uint)id);
        return (res.GetEquipBundleName(row), res.GetEquipTemplateName(row));
    }

    /// <summary>Dresses the model with one loaded part: its skinned renderers move onto the model's bones, found by name.</summary>
    public void OnPartLoaded(object? asset, object? param)
    {
        if (Log.Enabled)
        {
            Log.Warning("Body part loaded " + (asset as Asset)?.Name);
        }
        if (!GameObject.IsAlive(m_Model) || asset is not ISceneObjectAsset template)
        {
            return;
        }
        // A model file's skinned meshes go straight onto the model's bones, as a copy's would: every part of both
        // players at every match built a whole skeleton of its own only to destroy it.
        if (asset is GltfModel gltf && gltf.BuildSkinnedOnto(m_Model!.Transform, m_Model.Transform) != null)
        {
            return;
        }
        GameObject? copy = template.Instantiate();
        if (copy == null)
        {
            return;
        }
        AttachPart(m_Model!, copy);
        GameObject.DestroyImmediate(copy);
    }

    /// <summary>
    /// Moves every active skinned renderer of a part copy onto the model: each bone becomes the model's
    /// first transform (hierarchy order, inactive ones included) of the same name; a bone the model
    /// lacks is left out; the root bone follows by name or stays as it was.
    /// </summary>
    public static void AttachPart(GameObject model, GameObject copy)
    {
        Func<string, Transform?> find = FirstByName(model.Transform);
        foreach (SkinnedMeshRenderer smr in copy.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            smr.Transform.SetParent(model.Transform, false);
            var bones = new List<Transform?>();
            foreach (Transform? b in smr.Bones)
            {
                if (b == null)
                {
                    continue;
                }
                if (find(b.GameObject.Name) is { } match)
                {
                    bones.Add(match);
                }
            }
            string? rootName = smr.RootBone?.GameObject.Name;
            smr.Bones = bones.ToArray();
            if (rootName != null && bones.Find(t => t!.GameObject.Name == rootName) is { } root)
            {
                smr.RootBone = root;
            }
        }
    }

    // The model's first transform of each name in hierarchy order, inactive ones included, as AttachPart finds them.
    private static Func<string, Transform?> FirstByName(Transform model)
    {
        var byName = new Dictionary<string, Transform>(64, StringComparer.Ordinal);
        AddFirstByName(model, byName);
        return name => byName.GetValueOrDefault(name);
    }

    // Depth first, by index: every part of both players walks the whole model, and the children's read-only list
    // enumerated through its interface cost more than the map's inserts.
    private static void AddFirstByName(Transform t, Dictionary<string, Transform> into)
    {
        into.TryAdd(t.GameObject.Name, t);
        for (int i = 0; i < t.ChildCount; i++)
        {
            AddFirstByName(t.GetChild(i), into);
        }
    }

    public void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn) => DoLockStepTurnAction(actions[0]);

    /// <summary>The player's own action of the lockstep turn.</summary>
    public void DoLockStepTurnAction(ILockStepAction action)
    {
        if (m_PendingView is { } view)
        {
            m_PendingView = null;
            RestoreView(view);
        }
        m_RemoveIdList.Clear();
        for (int i = m_ActionList.Count - 1; i >= 0; i--)
        {
            if (m_ActionList[i] != null && m_ActionList[i].IsFinished())
            {
                m_RemoveIdList.Add(i);
            }
        }
        foreach (int i in m_RemoveIdList)
        {
            ActionDone((CharacterAction)m_ActionList[i]);
            m_ActionList.RemoveAt(i);
        }
        LerpToSnap();
        m_nextSnap.DoLockStepTurnAction(action);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the view as it stands now (see <see cref="CharacterViewSnapData"/>) and
    /// returns it; none before the view machine exists.
    /// </summary>
    public CharacterViewSnapData? SaveView(CharacterViewSnapData into)
    {
        if (m_FSM == null)
        {
            return null;
        }
        into.Current = IndexOfCurrent(m_FSM);
        into.SetStates(m_FSM.States);
        into.RecordCount = m_FSM.RecordCount;
        into.Animation = m_AnimEngine.Save();
        into.HasTransform = Transform != null;
        into.TransformPosition = Transform?.Position ?? Vector3.Zero;
        into.TransformRotation = Transform?.Rotation ?? Quaternion.Identity;
        into.Position = m_Position;
        into.SnapPosition = m_SnapPosition;
        into.ControlType = m_ControlType;
        into.LookAt = m_LookAtIK?.Enabled ?? false;
        into.SetActions(m_ActionList);
        return into;
    }

    // The current state's place by reference (a list search would call each state's Equals).
    private static int IndexOfCurrent(FSM fsm)
    {
        List<State> states = fsm.States;
        State? current = fsm.CurrentState;
        for (int i = 0; i < states.Count; i++)
        {
            if (ReferenceEquals(states[i], current))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Puts the view back as saved when the next lockstep turn begins, where the copy was taken; the turn
    /// running now still shows the present. The view is copied now, so the saved copy may be taken again meanwhile.
    /// </summary>
    public void RestoreViewAtNextTurn(CharacterViewSnapData? view) =>
        m_PendingView = view == null ? null : (m_PendingViewCopy ??= new CharacterViewSnapData()).CopyFrom(view);

    /// <summary>Puts the view back as saved; the saved copy stays as it was.</summary>
    public void RestoreView(CharacterViewSnapData view)
    {
        if (m_FSM == null || view.States.Length != m_FSM.States.Count)
        {
            return;
        }
        for (int i = 0; i < view.States.Length; i++)
        {
            m_FSM.States[i] = view.States[i].Copy();
        }
        m_FSM.DefaultState = m_FSM.States[0];
        m_FSM.CurrentState = m_FSM.States[Math.Max(0, view.Current)];
        m_FSM.NextState = null;
        m_FSM.RecordCount = view.RecordCount;
        m_AnimEngine.Restore(view.Animation);
        if (view.HasTransform && Transform != null)
        {
            // A turn of the model still being tweened would carry on over the restored placement.
            Transform.KillTweens();
            Transform.Position = view.TransformPosition;
            Transform.Rotation = view.TransformRotation;
        }
        m_Position = view.Position;
        m_SnapPosition = view.SnapPosition;
        m_ControlType = view.ControlType;
        if ((m_LookAtIK?.Enabled ?? false) != view.LookAt)
        {
            EnableLookAtIK(view.LookAt);
        }
        m_ActionList.Clear();
        foreach (IGameTurnAction a in view.Actions)
        {
            m_ActionList.Add(a is CharacterAction c ? c.Copy() : a);
        }
    }

    public void ActionDone(CharacterAction action) => CharacterActionFactory.Return(action);

    public void AddGameTurnAction(IGameTurnAction action)
    {
        if (Match.Current?.MatchReferee is { } referee && referee.IsMatchOver()
            && action is not CharacterActionCloseup && action is not CharacterActionServeFail)
        {
            // Turns after the last point still make their records: back to the pool, or each turn makes new ones.
            if (action is CharacterAction record)
            {
                ActionDone(record);
            }
            return;
        }
        m_ActionList.AddUnchecked(action);
    }

    public void DoGameTurnAction(uint gameFrameTurn)
    {
        if (m_FSM == null)
        {
            return;
        }
        if (gameFrameTurn < m_ActionList.Count)
        {
            m_FSM.DoGameTurnAction(m_ActionList[(int)gameFrameTurn]);
        }
        m_FSM.UpdateStates();
    }

    /// <summary>Puts the model on the logic's position (unless an animation moves it); no blending.</summary>
    public void LerpToSnap()
    {
        float x = (float)m_nextSnap.x / LockStepAction.MOVE_SCALE;
        float z = (float)m_nextSnap.z / LockStepAction.MOVE_SCALE;
        m_SnapPosition = new Vector3(x, 0f, z);
        if (m_ControlType == E_CharacterControlType.CCT_Animation)
        {
            return;
        }
        // Stored whole: the model reads it back at once, and a read over parts just stored one at a time waits for them.
        var position = new Vector3(x, m_Position.Y, z);
        m_Position = position;
        if (GameObject.IsAlive(m_Model) && Transform != null)
        {
            Transform.Position = position;
        }
    }

    public void OnMoveLength(FixedPoint length) => m_Property.OnMove(length);

    public void OnHitBall(FixedPoint energyCost) => m_Property.ConsumeEnergy(energyCost);

    public void OnPointBegin() => m_Property.OnPointBegin();

    public void OnPointEnd() => m_AnimEngine.Play(m_StandStateId, 0, 0f);

    public void OnMatchStart()
    {
        ModelShown = true;
        if (GameObject.IsAlive(m_Model))
        {
            m_Model!.SetActive(true);
            m_AnimEngine.Play(m_StandStateId, 0, 0f);
            // The ball goes from the hand to the player and back at every serve: room for it below both now (the
            // model is dressed), so the points' turns add none.
            if (m_ViewRef?.leftHand is { } hand)
            {
                hand.EnsureChildCapacity(hand.ChildCount + 1);
            }
            m_Model.Transform.EnsureChildCapacity(m_Model.Transform.ChildCount + 1);
        }
    }

    public void OnMatchEnd()
    {
        ModelShown = false;
        if (m_Model != null)
        {
            GameObject.Destroy(m_Model);
            m_Model = null;
        }
    }

    public void OnMatchPause() => m_AnimEngine.Pause();

    public void OnMatchResume() => m_AnimEngine.Resume();

    /// <summary>Puts the ball in the left hand; without the hand the ball stays where it is.</summary>
    public void AttachBall(Ball ball)
    {
        if (m_ViewRef?.leftHand is not { } hand || ball.SceneObject is not { } obj)
        {
            return;
        }
        obj.Transform.SetParent(hand, false);
        obj.Transform.LocalPosition = new Vector3(-0.0615f, 0.036f, 0.0036f);
        obj.Transform.LocalRotation = Quaternion.Identity;
        ball.ControlType = E_BallControlType.BCT_Animation;
        ball.StopAnimation();
        ball.EnableTrail(false);
        obj.SetActive(true);
    }

    public void BounceBall(Ball ball)
    {
        if (Transform != null)
        {
            ball.SceneObject?.Transform.SetParent(Transform, true);
        }
        ball.PlayBounceAnimation();
    }

    public void ThrowBall(Ball ball)
    {
        if (Transform != null)
        {
            ball.SceneObject?.Transform.SetParent(Transform, true);
        }
        ball.PlayThrowAnimation();
    }

    public void ApplyRootMotion(Vector3 offset)
    {
        if (Transform != null)
        {
            Transform.Position += offset;
        }
    }

    public void EnableLookAtIK(bool enabled)
    {
        if (m_LookAtIK == null)
        {
            return;
        }
        m_LookAtIK.Enabled = enabled;
        if (enabled)
        {
            m_LookAtIK.StartIK(Match.Current?.TennisBall?.SceneObject?.Transform);
        }
    }

    public void PlayShotSound(E_CharacterShotType shotType)
    {
        CharacterShotGDSItem? row = App.GDSMgr?.GetGDSObj<CharacterShotGDSData>().GetData(shotType);
        if (row == null || string.IsNullOrEmpty(row.hit_voice))
        {
            return;
        }
        Match.Current?.AudioPlayer?.PlayHitBall(row.hit_voice);
    }

    /// <summary>
    /// A grunt with the row's chance. The draws come from a generator of the view's own, not from the shared
    /// free stream: the computer opponent draws its choices from that stream, and what it decides must not
    /// depend on how many grunts the view has played.
    /// </summary>
    public void PlayShotGrunt(E_CharacterShotType shotType)
    {
        if (Match.Current?.IsPlayback == true)
        {
            return;
        }
        CharacterShotGDSItem? row = App.GDSMgr?.GetGDSObj<CharacterShotGDSData>().GetData(shotType);
        if (row == null || string.IsNullOrEmpty(row.grunt_voice))
        {
            return;
        }
        if (!GruntSounds(row.grunt_per, m_GruntRandom.Next(0, 100)))
        {
            return;
        }
        string[] clips = s_gruntClips.GetOrAdd(row.grunt_voice, static voices => voices.Split(';'));
        Match.Current?.AudioPlayer?.PlayGrunt(clips[m_GruntRandom.Next(0, clips.Length)]);
    }

    // Each table text's clip names, split once for the process instead of at every grunt.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string[]> s_gruntClips = new(StringComparer.Ordinal);

    /// <summary>A draw of 0 to 99 grunts when the row's percentage is not below it.</summary>
    public static bool GruntSounds(int gruntPer, int draw) => gruntPer >= draw;
}
