using Engine.Resources;

namespace Engine;

/// <summary>
/// Makes the 3D content known to the resources layer: the component types templates may name and the
/// file kinds for clips (".anim.json"), controllers (".controller.json") and meshes (".mesh.json").
/// </summary>
public static class SceneContent
{
    private static readonly object s_lock = new();
    private static bool s_done;

    /// <summary>Registers everything once (every engine host does it when created); later calls do nothing.</summary>
    public static void Register()
    {
        lock (s_lock)
        {
            if (s_done)
            {
                return;
            }
            s_done = true;
            Component<Camera>();
            Component<Light>();
            Component<Shape>();
            Component<MeshFilter>();
            Component<MeshRenderer>();
            Component<SkinnedMeshRenderer>();
            Component<LineRenderer>();
            Component<TrailRenderer>();
            Component<ParticleSystem>();
            Component<Animator>();
            Component<AudioSource>();
            Component<Engine.Text.TextMesh>();
            Component<SceneLighting>();
            Kind(".anim.json", typeof(AnimationClip), s => AnimationFiles.ParseClip(s.Text, s.Name));
            Kind(".controller.json", typeof(AnimatorController), s => AnimationFiles.ParseController(s.Text, s.Name, ResolveClip));
            Kind(".glb", typeof(GltfModel), GltfModel.FromSource);
            Kind(".mesh.json", typeof(Mesh), s => MeshFile.Parse(s.Text, s.Name));
        }
    }

    /// <summary>
    /// A controller state's clip: a clip file's resource path, or a model's path, "#" and one of its
    /// animation names ("Skeleton/SkeletonRig#Stand").
    /// </summary>
    public static AnimationClip? ResolveClip(string path)
    {
        int hash = path.IndexOf('#');
        return hash < 0
            ? BuiltinResources.Load<AnimationClip>(path)
            : BuiltinResources.Load<GltfModel>(path[..hash])?.Clip(path[(hash + 1)..]);
    }

    /// <summary>
    /// Registers a scene built from an object template: an asynchronous load reads the template during
    /// its loading frames; activation instantiates it. Returns false (and registers nothing) when no
    /// template exists at that path.
    /// </summary>
    public static bool RegisterTemplateScene(SceneManager scenes, string sceneName, string templatePath)
    {
        Register();
        if (!AssetPaths.IsSafeRelative(templatePath))
        {
            Log.Error("Scene '" + sceneName + "': template path '" + templatePath + "' is not a plain relative path.");
            return false;
        }
        ObjectTemplate? template = null;
        IEnumerable<float> Prepare()
        {
            yield return 0.1f;
            template = BuiltinResources.Load<ObjectTemplate>(templatePath);
            yield return 1f;
        }
        void Build(Scene _)
        {
            template ??= BuiltinResources.Load<ObjectTemplate>(templatePath);
            if (template?.Instantiate() == null)
            {
                Log.Error("Scene '" + sceneName + "': template '" + templatePath + "' could not be instantiated.");
            }
        }
        scenes.Register(sceneName, Prepare, Build);
        return true;
    }

    // A key another layer already bound to its own type keeps that binding; templates then get theirs.
    private static void Component<T>() where T : Component, new()
    {
        try
        {
            ComponentTypes.Register<T>();
        }
        catch (InvalidOperationException ex)
        {
            Log.Warning(ex.Message);
        }
    }

    private static void Kind(string suffix, Type type, Func<AssetSource, object> load)
    {
        if (!AssetLoaders.IsRegistered(suffix))
        {
            AssetLoaders.Register(suffix, type, load);
        }
    }
}
