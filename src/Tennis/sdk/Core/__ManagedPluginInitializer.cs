using Engine;

namespace Orvane;

/// <summary>
/// Registers the factories of the managed plugins when it is created, before the SDK initialises. The game's
/// only managed plugin is the attribution plugin, under its type name.
/// </summary>
public class __ManagedPluginInitializer : Component
{
    public override void Awake() => RegisterAll();

    /// <summary>Registers every known factory once; safe to call again.</summary>
    public static void RegisterAll()
    {
        if (!ManagedPluginManager.HasFactory(AdjustPlugin.TypeName))
        {
            ManagedPluginManager.RegisterFactory(AdjustPlugin.TypeName, new ManagedPluginFactory<AdjustPlugin>());
        }
    }
}
