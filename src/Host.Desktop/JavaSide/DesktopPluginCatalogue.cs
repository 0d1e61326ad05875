namespace Host.Desktop.JavaSide;

/// <summary>
/// The plugin classes the desktop's Java side can make, by the class name a "native" entry of the SDK
/// configuration gives. A fixed table: a name read from data never selects a type by itself.
/// </summary>
public sealed class DesktopPluginCatalogue
{
    public delegate DesktopPlugin Factory(string id, int[] services, DesktopJavaContext context);

    private readonly Dictionary<string, Factory> _factories = new(StringComparer.Ordinal);

    /// <summary>The desktop's own plugins: device queries, statistics, error reports, the stand-in store and the ads stand-in.</summary>
    public static DesktopPluginCatalogue Standard()
    {
        var c = new DesktopPluginCatalogue();
        c.Add(DesktopOSPlugin.ClassName, (id, s, ctx) => new DesktopOSPlugin(id, s, ctx));
        c.Add(DesktopStatisticsPlugin.ClassName, (id, s, ctx) => new DesktopStatisticsPlugin(id, s, ctx));
        c.Add(DesktopLogPlugin.ClassName, (id, s, ctx) => new DesktopLogPlugin(id, s, ctx));
        c.Add(DesktopPayPlugin.ClassName, (id, s, ctx) => new DesktopPayPlugin(id, s, ctx, DesktopPayPlugin.GemShopCatalogue(),
            new MessageBoxPaymentSheet(), () => DesktopStoreKey.LoadOrCreate(DesktopStoreKey.DefaultPath(Path.GetDirectoryName(ctx.HostDataDir)!))));
        c.Add(DesktopAdsPlugin.ClassName, (id, s, ctx) => new DesktopAdsPlugin(id, s, ctx));
        return c;
    }

    /// <summary>Adds or replaces the factory of a class name.</summary>
    public DesktopPluginCatalogue Add(string className, Factory factory)
    {
        _factories[className] = factory;
        return this;
    }

    public bool TryGet(string className, out Factory factory) => _factories.TryGetValue(className, out factory!);
}
