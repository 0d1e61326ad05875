#if DEBUG
using Engine;
using Engine.Resources;

namespace Tennis;

/// <summary>The close-up editor's scene of its own: the preview character dressed in the default look, its camera and the panel.</summary>
public static class CloseupEditor
{
    public const string SceneName = "scn_closeup_editor";
    public const string SceneResource = "Editor/CloseupEditor";

    /// <summary>States named like the close-ups, so the preview can play each by its name.</summary>
    public const string PreviewController = "Editor/CloseupCharacter";

    /// <summary>Leaves whatever screen is up for the editor's scene.</summary>
    public static void Open()
    {
        if (EngineHost.Current is not { } host)
        {
            return;
        }
        if (!host.Scenes.IsRegistered(SceneName))
        {
            host.Scenes.Register(SceneName, _ => Build());
        }
        App.UIWindowManager?.HideAllWindow();
        // As in a match: the UI camera keeps the scene's picture.
        App.UIWindowManager?.SetCameraCullingMaskGame();
        host.Scenes.LoadScene(SceneName);
    }

    /// <summary>The scene's objects; the character is the game's skeleton in the default body and equipment.</summary>
    public static CloseupEditScene? Build()
    {
        GameObject? root = App.ResMgr?.InstantiateResource(SceneResource, "CloseupEditor", typeof(GameObject));
        if (root?.GetComponent<CloseupEditScene>() is not { } scene)
        {
            Log.Warning("Close-up editor: scene " + SceneResource + " not found");
            return null;
        }
        Transform? holder = root.Transform.Find("Character");
        if (holder != null && App.ResMgr?.InstantiateResource(Character.SkeletonResource, "Model", typeof(GameObject)) is { } model)
        {
            model.Transform.SetParent(holder, false);
            if (model.GetComponent<Animator>() is { } animator && BuiltinResources.Load<AnimatorController>(PreviewController) is { } controller)
            {
                animator.RuntimeAnimatorController = controller;
            }
            Dress(model);
        }
        return scene;
    }

    private static void Dress(GameObject model)
    {
        if (App.BundleMgr is not { } bundles || App.GDSMgr is not { } gds || App.ResMgr is not { } res)
        {
            return;
        }
        var parts = new List<(string? Bundle, string? Asset)> { ("body", "body_1"), ("face", "face_1"), ("hair", "hair_1") };
        if (gds.GetGDSObj<DefaultGDSData>().GetData() is { } d)
        {
            foreach (int id in new[] { d.shoes, d.clothing, d.racket })
            {
                EquipmentGDSItem? row = gds.GetGDSObj<EquipmentGDSData>().GetData((uint)id);
                string[]? b = res.GetEquipBundleName(row), a = res.GetEquipTemplateName(row);
                for (int i = 0; b != null && a != null && i < Math.Min(b.Length, a.Length); i++)
                {
                    parts.Add((b[i], a[i]));
                }
            }
        }
        foreach ((string? bundle, string? asset) in parts)
        {
            if (bundle != null && asset != null)
            {
                bundles.LoadAssetAsync(new BundleKit.LoadAssetTask(bundle, asset, typeof(GameObject), (loaded, _) =>
                {
                    if (GameObject.IsAlive(model) && loaded is ISceneObjectAsset template && template.Instantiate() is { } copy)
                    {
                        Character.AttachPart(model, copy);
                        GameObject.DestroyImmediate(copy);
                    }
                }, null));
            }
        }
    }
}
#endif
