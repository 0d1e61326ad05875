/// <summary>The lazily created single instance of T, made again on demand after DestroyInstance.</summary>
public class Singleton<T> where T : class, new()
{
    protected static T? _Instance = new T();

    static Singleton() => ProcessState.AddSingletonReset(DestroyInstance);

    public static T Instance => _Instance ??= new T();

    public static T GetInstance() => Instance;

    public static void CreateInstance() => _Instance ??= new T();

    public static void DestroyInstance() => _Instance = null;
}
