using System.Globalization;
using BundleKit;
using Engine;
using Engine.Resources;

/// <summary>
/// Loads built-in resources and assets of loaded bundles, instantiates templates with per-key instance counts,
/// destroys scene objects and turns table rows into sprite, model and bundle names.
/// </summary>
public class ResourceManager
{
    private Dictionary<string, int>? ms_ResourceInstanceCounter;
    private List<string>? ms_ResourceLoadCounter;
    private readonly Dictionary<string, object?> mGameObjs = new(StringComparer.Ordinal);

    /// <summary>Start-up bundles still awaited.</summary>
    public int InitCount = 2;

    /// <summary>True once both start-up bundles have arrived.</summary>
    public bool IsInit { get; set; }

    /// <summary>The bundle manager the start-up bundles are requested from.</summary>
    public BundleMgr? BundleManager { get; set; }

    /// <summary>The live instance count of a key (0 when it has no entry).</summary>
    public int InstanceCount(string szKey) =>
        ms_ResourceInstanceCounter != null && ms_ResourceInstanceCounter.TryGetValue(szKey ?? "", out int n) ? n : 0;

    /// <summary>True when the key has an entry in the instance counts.</summary>
    public bool HasInstanceEntry(string szKey) => ms_ResourceInstanceCounter?.ContainsKey(szKey) == true;

    /// <summary>Every built-in resource path loaded so far.</summary>
    public IReadOnlyList<string> LoadedResourcePaths => ms_ResourceLoadCounter ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Requests the two start-up bundles: window templates, then interface sounds.</summary>
    public void Init()
    {
        IsInit = false;
        BundleMgr mgr = BundleManager ?? throw new InvalidOperationException("The resource manager has no bundle manager.");
        mgr.LoadAssetAsync(new LoadBundleTask(BundleConst.BUNDLE_UI_PREFAB, OnBundleLoaded));
        mgr.LoadAssetAsync(new LoadBundleTask(BundleConst.BUNDLE_SOUND, OnBundleLoaded));
    }

    public void OnBundleLoaded(AssetBundle? bundle, string bundleName)
    {
        // A failed bundle is reported with no handle; it must not count as arrived.
        if (bundle == null)
        {
            Log.Error("Start-up bundle " + bundleName + " could not be loaded.");
            return;
        }
        InitCount--;
        if (InitCount <= 0)
        {
            IsInit = true;
        }
    }

    /// <summary>Loads a built-in resource, of the given type when one is given; null when there is none.</summary>
    public object? LoadResource(string resPath, Type? type)
    {
        object? asset = BuiltinResources.Load(resPath, AssetType(type));
        if (asset != null)
        {
            IncreaseResourceLoadCount(resPath);
        }
        return asset;
    }

    /// <summary>Loads a T from the built-in resources, or by asset name from a loaded bundle (cached by name).</summary>
    public T? LoadResource<T>(string resPath, string? bundleName) where T : class
    {
        if (string.IsNullOrEmpty(bundleName))
        {
            return LoadResource(resPath, typeof(T)) as T;
        }
        if (mGameObjs.TryGetValue(resPath, out object? cached))
        {
            return cached as T;
        }
        LoadedAssetBundle? bundle = BundleMgr.GetLoadedAssetBundle(bundleName, out _);
        if (bundle == null)
        {
            return null;
        }
        // Remembered even when absent, so a missing asset is not asked of the bundle again.
        object? asset = bundle.m_AssetBundle.LoadAsset(resPath, AssetType(typeof(T)));
        mGameObjs[resPath] = asset;
        return asset as T;
    }

    /// <summary>Instantiates a built-in template, counts it under the key and names it after a non-empty key.</summary>
    public GameObject? InstantiateResource(string resPath, string szKey, Type? type)
    {
        if (BuiltinResources.Load(resPath, AssetType(type)) is not ISceneObjectAsset template)
        {
            return null;
        }
        GameObject? obj = template.Instantiate();
        if (obj == null)
        {
            return null;
        }
        IncreaseResourceInstance(szKey);
        if (!string.IsNullOrEmpty(szKey))
        {
            obj.Name = szKey;
        }
        return obj;
    }

    /// <summary>Creates a scene object from a window template of "ui/uiprefabs" or from a built-in template, under a parent.</summary>
    public GameObject? LoadSceneObject(string path, Transform? parent, string szKey, bool isBundle)
    {
        GameObject? obj = isBundle
            ? LoadResource<ObjectTemplate>(path, BundleConst.BUNDLE_UI_PREFAB)?.Instantiate()
            : InstantiateResource(path, szKey, null);
        if (obj != null && parent != null)
        {
            obj.Transform.SetParent(parent, false);
        }
        return obj;
    }

    /// <summary>Creates a scene object as <see cref="LoadSceneObject"/> does and returns its T component.</summary>
    public T? LoadComponent<T>(string path, Transform? parent, string szKey, bool isBundle) where T : class =>
        LoadSceneObject(path, parent, szKey, isBundle)?.GetComponent<T>();

    /// <summary>Creates a window hidden under its parent and returns its T component.</summary>
    public T? LoadUIWindow<T>(Transform? parent, string? resName, bool isBundle) where T : class
    {
        if (parent == null)
        {
            Log.Warning("LoadUIWindowSync parent is null");
            return null;
        }
        if (string.IsNullOrEmpty(resName))
        {
            Log.Warning("LoadUIWindowSync path is null");
            return null;
        }
        GameObject? obj = LoadSceneObject(resName, parent, "", isBundle);
        if (obj == null)
        {
            return null;
        }
        obj.SetActive(false);
        return obj.GetComponent<T>();
    }

    /// <summary>Destroys a scene object (now or at the end of the frame) and uncounts its name.</summary>
    public void DestroyResource(GameObject? obj, bool bImmediate)
    {
        if (obj == null)
        {
            return;
        }
        string name = obj.Name;
        if (bImmediate)
        {
            GameObject.DestroyImmediate(obj);
        }
        else
        {
            GameObject.Destroy(obj);
        }
        DecreaseInstanceResource(name);
    }

    /// <summary>Destroys as the other overload does and clears the caller's reference.</summary>
    public void DestroyResource(ref GameObject? obj, bool bImmediate)
    {
        DestroyResource(obj, bImmediate);
        obj = null;
    }

    public void IncreaseResourceInstance(string szKey)
    {
        szKey ??= "";
        ms_ResourceInstanceCounter ??= new Dictionary<string, int>(StringComparer.Ordinal);
        ms_ResourceInstanceCounter[szKey] = ms_ResourceInstanceCounter.TryGetValue(szKey, out int n) ? n + 1 : 1;
    }

    public void DecreaseInstanceResource(string? szKey)
    {
        if (string.IsNullOrEmpty(szKey) || ms_ResourceInstanceCounter == null || !ms_ResourceInstanceCounter.TryGetValue(szKey, out int n))
        {
            return;
        }
        if (n - 1 <= 0)
        {
            ms_ResourceInstanceCounter.Remove(szKey);
        }
        else
        {
            ms_ResourceInstanceCounter[szKey] = n - 1;
        }
    }

    public void IncreaseResourceLoadCount(string szKey)
    {
        ms_ResourceLoadCounter ??= new List<string>();
        if (!ms_ResourceLoadCounter.Contains(szKey))
        {
            ms_ResourceLoadCounter.Add(szKey);
        }
    }

    /// <summary>
    /// A sprite of an atlas bundle ("ui/atlas/" + atlas name), else of the built-in atlas the templates draw from;
    /// null when neither has it.
    /// </summary>
    public Sprite? GetSpriteFromAtlas(string atlasPath, string spriteName) =>
        LoadResource<SpriteAtlas>(atlasPath, BundleConst.BUNDLE_ATLAS + atlasPath)?.GetSprite(spriteName)
        ?? LoadResource<SpriteAtlas>("UI/Atlases/" + atlasPath, null)?.GetSprite(spriteName);

    public Sprite? GetBoxSpriteIcon(int quality_id) =>
        GetSpriteFromAtlas(UIAtlasesConst.UI_ATLAS_BOX, string.Format(CultureInfo.InvariantCulture, UISpriteConst.SPRITE_BOX_ICON, quality_id));

    public Sprite? GetBoxOpenSpriteIcon(int quality_id) =>
        GetSpriteFromAtlas(UIAtlasesConst.UI_ATLAS_BOX, string.Format(CultureInfo.InvariantCulture, UISpriteConst.SPRITE_BOX_OPEN_ICON, quality_id));

    /// <summary>The frame sprite name of an equipment row's rarity, or null for an unknown rarity.</summary>
    public static string? ItemBgSpriteName(EquipmentGDSItem? item) => item?.rarity switch
    {
        1 => "equip_item_white_bg",
        2 => "equip_item_blue_bg",
        3 => "equip_item_purple_bg",
        4 => "equip_item_yellow_bg",
        _ => null,
    };

    public Sprite? GetItemBgIcon(EquipmentGDSItem? item) =>
        ItemBgSpriteName(item) is { } name ? GetSpriteFromAtlas("ui_atlas_equip", name) : null;

    /// <summary>The icon sprite name of an equipment row, or null without an icon or for an unknown kind.</summary>
    public static string? EquipSpriteName(EquipmentGDSItem? item)
    {
        if (item == null || item.equip_pic == -1)
        {
            return null;
        }
        string? prefix = item.equipment_type switch
        {
            1 => "rackets_",
            2 => "shoes_",
            3 => "shirts_",
            _ => null,
        };
        return prefix == null ? null : prefix + item.equip_pic.ToString(CultureInfo.InvariantCulture);
    }

    public Sprite? GetEquipSprite(EquipmentGDSItem? item) =>
        EquipSpriteName(item) is { } name ? GetSpriteFromAtlas("ui_atlas_equip_icon", name) : null;

    /// <summary>The coin-pack icon name: the product id's value modulo 10000; null for a non-numeric id.</summary>
    public static string? GoldIconSpriteName(ShopCoinItemGDSData? item)
    {
        if (item == null || !long.TryParse(item.productId, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long id))
        {
            return null;
        }
        return string.Format(CultureInfo.InvariantCulture, "shopicon_coins0{0}", id % 10000);
    }

    public Sprite? GetGoldIconSprite(ShopCoinItemGDSData? item) =>
        GoldIconSpriteName(item) is { } name ? GetSpriteFromAtlas(UIAtlasesConst.UI_ATLAS_MAIN, name) : null;

    /// <summary>The gem-pack icon name: the last character of the product id; null for an empty id.</summary>
    public static string? DiamondIconSpriteName(ShopGemsItemGDSData? item) =>
        string.IsNullOrEmpty(item?.productId) ? null : "shopicon_gem0" + item.productId[^1];

    public Sprite? GetDiamondIconSprite(ShopGemsItemGDSData? item) =>
        DiamondIconSpriteName(item) is { } name ? GetSpriteFromAtlas(UIAtlasesConst.UI_ATLAS_MAIN, name) : null;

    public AudioClip? GetAudioClip(string name) => LoadResource<AudioClip>(name, BundleConst.BUNDLE_SOUND);

    /// <summary>The model template names of an equipment row; null without a model or for an unknown kind.</summary>
    public string[]? GetEquipTemplateName(EquipmentGDSItem? item) =>
        EquipNames(item, new[] { "racket_" }, new[] { "shoes_" }, new[] { "pants_", "shirt_" });

    /// <summary>The same names as <see cref="GetEquipTemplateName(EquipmentGDSItem?)"/>.</summary>
    public string[]? GetEquipPrefabName(EquipmentGDSItem? item) => GetEquipTemplateName(item);

    /// <summary>The bundle names of an equipment row's models; null without a model or for an unknown kind.</summary>
    public string[]? GetEquipBundleName(EquipmentGDSItem? item) =>
        EquipNames(item, new[] { "racket/racket_" }, new[] { "shoes/shoes_" }, new[] { "pants/pants_", "shirt/shirt_" });

    private static string[]? EquipNames(EquipmentGDSItem? item, string[] racket, string[] shoes, string[] clothes)
    {
        if (item == null || item.equip_prefab == -1)
        {
            return null;
        }
        string[]? prefixes = item.equipment_type switch
        {
            1 => racket,
            2 => shoes,
            3 => clothes,
            _ => null,
        };
        if (prefixes == null)
        {
            return null;
        }
        string n = item.equip_prefab.ToString(CultureInfo.InvariantCulture);
        return prefixes.Select(p => p + n).ToArray();
    }

    // Callers written against the engine ask for scene objects; what loads is the object's template.
    private static Type? AssetType(Type? type) => type == typeof(GameObject) ? typeof(ISceneObjectAsset) : type;
}
