using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using BundleKit;
using Engine.Resources;
using Engine.UI;
using EventKit;

namespace Tennis;

/// <summary>
/// The lobby's player model on the UI root: a skeleton under the holder with body, face and hair and the worn
/// racket, shoes and clothes, each a skinned part whose bones are matched by name onto the skeleton. Shown and
/// hidden on <see cref="EventId.AvatarActive"/> while the main window is open and no game is being played;
/// re-dressed on <see cref="EventId.AvatarChanagePlayerItem"/> and when the worn items change.
/// </summary>
public class AvatarManager : Component, IEventListener
{
    public const string SkeletonTemplate = "Skeleton/Skeleton";
    public const string ControllerResource = "Skeleton/AvatarController";
    public const int InitTaskCount = 7;

    /// <summary>How long the loading window waits for the first dressing before it goes on without it.</summary>
    public const float InitTimeLimit = 15f;

    /// <summary>The dressed figure's height from the soles to the top of the hair, in metres.</summary>
    public const float FigureHeight = 1.8f;

    /// <summary>The avatar's holder (parent of the skeleton) and its light, from the UI root's template.</summary>
    public Transform? transFormCharacter;
    public GameObject? objLight;
    public Transform? transFormSkeleton;
    public Animator? animatorCharacter;
    public readonly Dictionary<string, SkinnedMeshRenderer> targetSmr = new();
    public int taskCount;
    private bool isInit;
    private float m_InitStartTime = -1f;
    private EventMgr? m_Bus;

    // The newest load asked for each part name: an older load that arrives later (a preview after the worn item
    // was asked back) is dropped, so the part ends as last asked.
    private readonly Dictionary<string, int> m_PartRequest = new();
    private int m_RequestSerial;
    private bool m_WantActive;
    private bool m_ShowPending;
    private Camera? m_Camera;
    private Vector3 m_LobbyCameraPosition;

    public bool IsInit => isInit;

    /// <summary>
    /// A screen rectangle the avatar stands in while it is on screen (the equipment screen's preview stage); at
    /// other times, and when none is set, the avatar camera keeps its lobby placement from the root's template.
    /// </summary>
    public RectTransform? Stage { get; set; }

    public override void Start()
    {
        FindParts();
        EnsureListening();
    }

    // The root's components are attached before its children exist, so the holder and light are looked up late.
    private void FindParts()
    {
        transFormCharacter ??= Transform.Find("Character");
        objLight ??= Transform.Find("AvatarLight")?.GameObject;
        if (m_Camera == null && transFormCharacter?.GameObject.GetComponentInChildren<Camera>(true) is { } cam)
        {
            m_Camera = cam;
            m_LobbyCameraPosition = cam.Transform.LocalPosition;
        }
    }

    public override void OnDestroy()
    {
        m_Bus?.Remove(EventId.AvatarActive, this);
        m_Bus?.Remove(EventId.AvatarChanagePlayerItem, this);
        m_Bus = null;
    }

    /// <summary>Builds the skeleton with its animator and starts the three body-part loads; once per process.</summary>
    public void Init()
    {
        FindParts();
        EnsureListening();
        if (transFormSkeleton != null)
        {
            // A restarted start-up: the avatar is built; the loading window's condition is cleared again.
            if (isInit)
            {
                App.SceneMgr?.CheckProgressMask(ESceneMask.CHARACTER_LOADER_MASK);
            }
            return;
        }
        m_InitStartTime = Time.UnscaledTime;
        GameObject? skeleton = App.ResMgr?.LoadSceneObject(SkeletonTemplate, transFormCharacter, "Skeleton", false);
        if (skeleton == null)
        {
            Log.Error("AvatarManager: no skeleton " + SkeletonTemplate);
            return;
        }
        // The match's character parts ride on the skeleton template; the lobby model only needs its pose.
        foreach (Component c in skeleton.Components)
        {
            if (c is CharacterViewRef or LookAtIK)
            {
                c.Enabled = false;
            }
        }
        transFormSkeleton = skeleton.Transform;
        SetLayer(skeleton, Layers.Avatar);
        animatorCharacter = skeleton.GetComponent<Animator>() ?? skeleton.AddComponent<Animator>();
        if (App.ResMgr?.LoadResource(ControllerResource, typeof(AnimatorController)) is AnimatorController controller)
        {
            animatorCharacter.RuntimeAnimatorController = controller;
        }
        LoadPart("body", "body_1", null);
        LoadPart("face", "face_1", null);
        LoadPart("hair", "hair_1", null);
    }

    /// <summary>Puts on the three worn items, racket, shoes and clothes in that order.</summary>
    public void UpdatelayerEquip(EquipItem? racket, EquipItem? shoes, EquipItem? clothes)
    {
        LoadEqipItem(racket);
        LoadEqipItem(shoes);
        LoadEqipItem(clothes);
    }

    /// <summary>Starts loading an item's model parts; an item without a model leaves the worn part as it is.</summary>
    public void LoadEqipItem(EquipItem? item)
    {
        if (item == null || App.ResMgr is not { } res)
        {
            return;
        }
        string[]? assets = res.GetEquipPrefabName(item.EquipItemGDS);
        string[]? bundles = res.GetEquipBundleName(item.EquipItemGDS);
        string[] parts = PartNames(item.EquipType);
        if (assets == null || bundles == null)
        {
            return;
        }
        for (int i = 0; i < assets.Length; i++)
        {
            string? bundle = i < bundles.Length ? bundles[i] : null;
            Log.Info("prefabName:" + assets[i] + " bundleName:" + bundle);
            if (!string.IsNullOrEmpty(assets[i]) && !string.IsNullOrEmpty(bundle))
            {
                LoadPart(bundle!, assets[i], i < parts.Length ? parts[i] : null);
            }
        }
    }

    /// <summary>The renderer names an equipment type's parts carry, in the order of its model names.</summary>
    public static string[] PartNames(EEquipType type) => type switch
    {
        EEquipType.RACKET => new[] { "racket" },
        EEquipType.SHOES => new[] { "xie" },
        EEquipType.CLOTHES => new[] { "kuzi", "shangyi" },
        _ => System.Array.Empty<string>(),
    };

    /// <summary>An equipment part has arrived: the part of that name is replaced by it.</summary>
    public void OnPartEquipLoaded(object? obj, object? param, string? partName)
    {
        if (!string.IsNullOrEmpty(partName))
        {
            DestoryPart(partName!);
        }
        OnPartLoaded(obj, param);
    }

    /// <summary>Destroys the part filed under that name, at the end of the frame.</summary>
    public void DestoryPart(string partName)
    {
        if (targetSmr.Remove(partName, out SkinnedMeshRenderer? old) && old != null && !old.IsDestroyed)
        {
            App.ResMgr?.DestroyResource(old.GameObject, false);
        }
    }

    /// <summary>Attaches a loaded part: its skinned renderers move under the skeleton onto its bones, by name.</summary>
    public void OnPartLoaded(object? obj, object? param)
    {
        if (obj is ISceneObjectAsset template && transFormSkeleton != null && transFormCharacter != null)
        {
            GameObject? copy = template.Instantiate();
            if (copy != null)
            {
                Attach(copy);
                GameObject.DestroyImmediate(copy);
            }
        }
        // A load that brought nothing still counts, so a missing asset cannot hold the loading window.
        if (!isInit && taskCount != InitTaskCount)
        {
            taskCount++;
        }
    }

    public override void Update()
    {
        EnsureListening();
        if (isInit)
        {
            return;
        }
        bool late = m_InitStartTime >= 0f && Time.UnscaledTime - m_InitStartTime > InitTimeLimit;
        if (taskCount == InitTaskCount || late)
        {
            if (late)
            {
                Log.Warning("AvatarManager: " + taskCount + " of " + InitTaskCount + " parts after " + InitTimeLimit + " s; the lobby goes on without the rest");
            }
            isInit = true;
            App.SceneMgr?.CheckProgressMask(ESceneMask.CHARACTER_LOADER_MASK);
        }
    }

    // After the updates, so the stage's rectangle has been moved by its window's animation this frame.
    public override void LateUpdate()
    {
        FindParts();
        if (m_Camera == null)
        {
            return;
        }
        Transform cam = m_Camera.Transform;
        if (Stage is { IsDestroyed: false } stage && stage.GameObject.ActiveInHierarchy && transFormCharacter != null && ScreenRect(stage) is { } rect)
        {
            cam.Position = StagedCameraPosition(m_Camera, transFormCharacter.Position, FigureHeight, rect);
        }
        else if (cam.LocalPosition != m_LobbyCameraPosition)
        {
            cam.LocalPosition = m_LobbyCameraPosition;
        }
    }

    /// <summary>
    /// Where a camera, keeping its rotation, stands so that a figure of the given height with its soles at
    /// <paramref name="feet"/> fills a screen rectangle (pixels, origin bottom left): soles at the middle of the
    /// bottom edge, head at the top edge.
    /// </summary>
    public static Vector3 StagedCameraPosition(Camera camera, Vector3 feet, float height, UiRect screenRect)
    {
        float pixelsPerMetre = screenRect.Height / height;
        float tanHalf = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * MathF.PI / 360f);
        float distance = Screen.Height * 0.5f / (tanHalf * pixelsPerMetre);
        float right = (screenRect.Center.X - Screen.Width * 0.5f) / pixelsPerMetre;
        float up = (screenRect.YMin - Screen.Height * 0.5f) / pixelsPerMetre;
        Transform t = camera.Transform;
        return feet - t.Forward * distance - t.Right * right - t.Up * up;
    }

    private static UiRect? ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Vector2 min = RectTransformUtility.WorldToScreenPoint(null, corners[0]);
        Vector2 max = RectTransformUtility.WorldToScreenPoint(null, corners[2]);
        return max.Y - min.Y > 1f && Screen.Height > 0 ? UiRect.MinMax(min.X, min.Y, max.X, max.Y) : null;
    }

    /// <summary>Shows (at the end of the frame) or hides (at once) the avatar while the main window is open and no game is played.</summary>
    public void SetPlayerActive(bool isActive)
    {
        if (App.UIWindowManager?.GetWindowByID(EWindowID.EWindowMain) is not UIMainWindow main || !main.IsShown || main.IsPlayGame)
        {
            return;
        }
        // The latest request wins: a hide in the frame of a show is not undone by the show's end-of-frame step.
        m_WantActive = isActive;
        if (!isActive)
        {
            Apply(false);
            return;
        }
        if (!m_ShowPending)
        {
            m_ShowPending = true;
            StartRoutine(ShowAtEndOfFrame());
        }
    }

    /// <summary>True while the holder is shown.</summary>
    public bool IsShown => transFormCharacter != null && transFormCharacter.GameObject.ActiveSelf;

    public void OnEvent(EventId eventId, object? param)
    {
        switch (eventId)
        {
            case EventId.AvatarActive:
                SetPlayerActive((bool)param!);
                break;
            case EventId.AvatarChanagePlayerItem when param is EquipItem item:
                LoadEqipItem(item);
                break;
        }
    }

    private IEnumerator ShowAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        m_ShowPending = false;
        if (m_WantActive)
        {
            Apply(true);
        }
    }

    private void Apply(bool active)
    {
        FindParts();
        transFormCharacter?.GameObject.SetActive(active);
        objLight?.SetActive(active);
    }

    /// <summary>Hands a part load to the bundle manager; loads complete in any order over later frames.</summary>
    protected virtual void StartLoad(LoadAssetTask task) => App.BundleMgr?.LoadAssetAsync(task);

    private void LoadPart(string bundle, string asset, string? partName)
    {
        if (App.BundleMgr == null)
        {
            return;
        }
        int serial = ++m_RequestSerial;
        if (partName != null)
        {
            m_PartRequest[partName] = serial;
        }
        StartLoad(new LoadAssetTask(bundle, asset, typeof(GameObject), (obj, param) =>
        {
            if (partName == null)
            {
                OnPartLoaded(obj, param);
            }
            else if (m_PartRequest.TryGetValue(partName, out int newest) && newest == serial)
            {
                OnPartEquipLoaded(obj, param, partName);
            }
            else
            {
                // Overtaken by a newer request for the same part: only the count of the first dressing moves.
                OnPartLoaded(null, param);
            }
        }, null));
    }

    private void Attach(GameObject copy)
    {
        var all = new List<Transform>();
        Collect(transFormCharacter!, all);
        foreach (SkinnedMeshRenderer smr in copy.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            if (!smr.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            string name = smr.GameObject.Name;
            Log.Info("part name:" + name);
            if (targetSmr.TryGetValue(name, out SkinnedMeshRenderer? earlier) && earlier != smr && earlier != null && !earlier.IsDestroyed)
            {
                // A part filed under the same name is replaced, not left standing beside the new one.
                App.ResMgr?.DestroyResource(earlier.GameObject, false);
            }
            targetSmr[name] = smr;
            smr.Transform.SetParent(transFormSkeleton, false);
            SetLayer(smr.GameObject, Layers.Avatar);
            var bones = new List<Transform?>();
            foreach (Transform? b in smr.Bones)
            {
                if (b != null && all.Find(t => t.GameObject.Name == b.GameObject.Name) is { } match)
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

    private void EnsureListening()
    {
        if (App.EventMgr is not { } bus || ReferenceEquals(bus, m_Bus))
        {
            return;
        }
        // A restart makes a new event bus; the avatar follows it.
        m_Bus?.Remove(EventId.AvatarActive, this);
        m_Bus?.Remove(EventId.AvatarChanagePlayerItem, this);
        bus.Register(EventId.AvatarActive, this);
        bus.Register(EventId.AvatarChanagePlayerItem, this);
        m_Bus = bus;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (Transform c in t.Children)
        {
            Collect(c, into);
        }
    }

    private static void SetLayer(GameObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (Transform c in obj.Transform.Children)
        {
            SetLayer(c.GameObject, layer);
        }
    }
}
