using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;

/// <summary>Small helpers shared by every subsystem: time, formatting, hashing, conversion, sorting, assertions.</summary>
public static partial class Utils
{
    public static readonly DateTime Apocalypse = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static readonly DateTime s_utcEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly Dictionary<Type, object> tempContainers = new();

    private static readonly Func<DateTime> s_systemUtcNow = () => DateTime.UtcNow;

    /// <summary>The wall clock (UTC); tests put a fixed one in its place.</summary>
    internal static Func<DateTime> UtcNow = s_systemUtcNow;

    /// <summary>Whether the caller is on the main thread.</summary>
    internal static Func<bool> IsMainThread = DefaultIsMainThread;

    /// <summary>Whether assertion failures raise (development build) or only log.</summary>
    internal static Func<bool> IsDebug = DefaultIsDebug;

    /// <summary>The task runner's main-thread queue, or null while there is no task runner.</summary>
    internal static Func<Action<Action>?> MainThreadQueue = DefaultMainThreadQueue;

    /// <summary>The event bus, or null before there is one.</summary>
    internal static Func<EventKit.EventMgr?> EventBus = DefaultEventBus;

    /// <summary>Puts the clocks and thread probes back and empties the scratch stacks.</summary>
    internal static void ResetForTests()
    {
        UtcNow = s_systemUtcNow;
        IsMainThread = DefaultIsMainThread;
        IsDebug = DefaultIsDebug;
        MainThreadQueue = DefaultMainThreadQueue;
        EventBus = DefaultEventBus;
        tempContainers.Clear();
    }

    private static bool DefaultIsMainThread() => AppEnv.IsInMainThread();

    private static bool DefaultIsDebug() => AppEnv.IsDebug;

    private static Action<Action>? DefaultMainThreadQueue() => App.TaskMgr is { } runner ? runner.AddMainThreadTasks : null;

    private static EventKit.EventMgr? DefaultEventBus() => App.EventMgr;

    private static double SecondsSinceEpoch() => (UtcNow() - s_utcEpoch).TotalSeconds;

    // ---- time ----

    /// <summary>Whole seconds since 1970 UTC, halves rounded to even.</summary>
    public static long TotalSeconds() => (long)Math.Round(SecondsSinceEpoch(), MidpointRounding.ToEven);

    /// <summary>Whole milliseconds since 1970 UTC, halves rounded to even.</summary>
    public static long TotalMilliseconds() => (long)Math.Round((UtcNow() - s_utcEpoch).TotalMilliseconds, MidpointRounding.ToEven);

    /// <summary>Seconds left until the given time (seconds since 1970 UTC); negative once past.</summary>
    public static double Countdown(long seconds) => seconds - SecondsSinceEpoch();

    public static ulong UnixTime => (ulong)(UtcNow() - Apocalypse).TotalSeconds;

    public static ulong UnixTimeMS => (ulong)(UtcNow() - Apocalypse).TotalMilliseconds;

    // ---- formatting ----

    /// <summary>Fills %dd/%d, %hh/%h, %mm/%m, %ss/%s and %ms; the largest unit present carries the whole amount.</summary>
    public static string GetTimeString(string format, int seconds)
    {
        long days = seconds / 86400;
        long hours = seconds / 3600;
        long minutes = seconds / 60;
        long secs = seconds;
        // Long, so a large count of seconds does not wrap when turned into milliseconds.
        long millis = seconds * 1000L;
        string s = format;

        if (ReplaceUnit(ref s, "%dd", "%d", days))
        {
            hours %= 24;
        }
        if (ReplaceUnit(ref s, "%hh", "%h", hours))
        {
            minutes %= 60;
        }
        if (ReplaceUnit(ref s, "%mm", "%m", minutes))
        {
            secs %= 60;
        }
        if (ReplaceUnit(ref s, "%ss", "%s", secs))
        {
            millis %= 1000;
        }
        return s.Replace("%ms", millis.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private static bool ReplaceUnit(ref string s, string padded, string plain, long value)
    {
        string text = value.ToString(CultureInfo.InvariantCulture);
        if (s.Contains(padded, StringComparison.Ordinal))
        {
            // One "0" in front of anything up to 9, negatives too: -5 is written 0-5.
            s = s.Replace(padded, value <= 9 ? "0" + text : text, StringComparison.Ordinal);
            return true;
        }
        if (s.Contains(plain, StringComparison.Ordinal))
        {
            s = s.Replace(plain, text, StringComparison.Ordinal);
            return true;
        }
        return false;
    }

    /// <summary>The value with two decimals and a percent sign.</summary>
    public static string ToFloatString(float value) => value.ToString("F2", CultureInfo.CurrentCulture) + "%";

    /// <summary>Frame count and real time since start-up, for log lines.</summary>
    public static string GetFrameCountAndTime() =>
        "  frame:" + Time.FrameCount.ToString(CultureInfo.CurrentCulture)
        + "  time:" + Time.RealtimeSinceStartup.ToString(CultureInfo.CurrentCulture);

    // ---- hashing and paths ----

    /// <summary>MD5 of the UTF-8 bytes of the text, as 32 lower-case hex digits.</summary>
    public static string MD5(string str) => MD5(Encoding.UTF8.GetBytes(str));

    /// <summary>MD5 of the bytes, as 32 lower-case hex digits.</summary>
    public static string MD5(byte[] buffer) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(buffer));

    /// <summary>The parts joined with '/', the separator of the target platform.</summary>
    public static string CombinePath(params string[] parts) => string.Join('/', parts);

    // Copies a whole tree without a guard against links that loop: only for folders of our own.
    internal static void Copy(string sourceDirectory, string targetDirectory) =>
        CopyAll(new DirectoryInfo(sourceDirectory), new DirectoryInfo(targetDirectory));

    internal static void CopyAll(DirectoryInfo source, DirectoryInfo target)
    {
        Directory.CreateDirectory(target.FullName);
        foreach (FileInfo file in source.GetFiles())
        {
            Console.WriteLine("Copying {0}\\{1}", target.FullName, file.Name);
            file.CopyTo(Path.Combine(target.FullName, file.Name), true);
        }
        foreach (DirectoryInfo sub in source.GetDirectories())
        {
            CopyAll(sub, target.CreateSubdirectory(sub.Name));
        }
    }

    // ---- vectors ----

    /// <summary>True when the points are less than 0.001 apart.</summary>
    public static bool NearlyEquals(Vector2 a, Vector2 b) => (a - b).Length() < 0.001f;

    /// <summary>True when the points are less than 0.001 apart.</summary>
    public static bool NearlyEquals(Vector3 a, Vector3 b) => (a - b).Length() < 0.001f;

    /// <summary>Integer cube-root search: the exact base when there is one, else the largest base whose cube is below.</summary>
    public static int GetBaseForCubeRoot(int minBase, int maxBase, int cubicVal)
    {
        while (minBase < maxBase - 1)
        {
            int mid = (minBase + maxBase) / 2;
            int cube = mid * mid * mid;
            if (cube < cubicVal)
            {
                minBase = mid;
            }
            else if (cube == cubicVal)
            {
                return mid;
            }
            else
            {
                maxBase = mid;
            }
        }
        return minBase;
    }

    // ---- collections ----

    /// <summary>Calls the action for every entry in the order of the sorted keys.</summary>
    public static void TraverseDictBySortedKey<K, V>(IDictionary<K, V> dict, Comparison<K> comparison, Action<K, V> action)
    {
        if (dict.Count == 0)
        {
            return;
        }
        var keys = new List<K>(dict.Keys);
        keys.Sort(comparison);
        foreach (K key in keys)
        {
            action(key, dict[key]);
        }
    }

    /// <summary>Sorts in place; elements that compare equal keep their order of entry.</summary>
    public static void StableSort<T>(List<T> list, Comparison<T> comparison)
    {
        AssertNotNull(list, comparison);
        if (list == null || comparison == null)
        {
            return;
        }
        // Ties broken by the original position, which is unique, unlike hash codes.
        T[] items = list.ToArray();
        var order = new int[items.Length];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        Array.Sort(order, (x, y) =>
        {
            int c = comparison(items[x], items[y]);
            return c != 0 ? c : x.CompareTo(y);
        });
        for (int i = 0; i < order.Length; i++)
        {
            list[i] = items[order[i]];
        }
    }

    /// <summary>The elements of a that match no element of b under the predicate, in a's order.</summary>
    public static List<T> ComplementList<T>(List<T> a, List<T> b, Func<T, T, bool> predicate)
    {
        var result = new List<T>();
        foreach (T x in a)
        {
            bool matched = false;
            foreach (T y in b)
            {
                if (predicate(x, y))
                {
                    matched = true;
                    break;
                }
            }
            if (!matched)
            {
                result.Add(x);
            }
        }
        return result;
    }

    /// <summary>Removes every entry whose value satisfies the predicate; returns how many went.</summary>
    public static int RemoveAll<K, V>(IDictionary<K, V> dict, Func<V, bool> predicate)
    {
        Stack<K> keys = GetStack<K>();
        try
        {
            foreach (KeyValuePair<K, V> kv in dict)
            {
                if (predicate(kv.Value))
                {
                    keys.Push(kv.Key);
                }
            }
            int count = keys.Count;
            while (keys.Count > 0)
            {
                dict.Remove(keys.Pop());
            }
            return count;
        }
        finally
        {
            // The stack is shared: leave it empty even when the predicate throws.
            keys.Clear();
        }
    }

    /// <summary>The shared scratch stack of T (main thread only); empty between uses.</summary>
    public static Stack<T> GetStack<T>()
    {
        if (!tempContainers.TryGetValue(typeof(T), out object? stack))
        {
            stack = new Stack<T>();
            tempContainers[typeof(T)] = stack;
        }
        return (Stack<T>)stack;
    }

    // ---- reflection by name: for our own types and names only, never names from outside ----

    internal static bool HasField(object obj, string fieldName) =>
        obj.GetType().GetField(fieldName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static) != null;

    internal static T? GetField<T>(object obj, string fieldName)
    {
        FieldInfo? field = obj.GetType().GetField(fieldName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
        if (field == null)
        {
            Log.Info("could not find property with name: " + fieldName);
            return default;
        }
        object? value = field.GetValue(field.IsStatic ? null : obj);
        return value == null ? default : (T)value;
    }

    internal static object? CallStaticFunc(Type t, string methodName, object?[] paras)
    {
        MethodInfo method = t.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static)
            ?? throw new MissingMethodException(t.FullName, methodName);
        return method.Invoke(null, paras);
    }

    // ---- assertions ----

    /// <summary>Reports err through <see cref="PromptError"/> when cond is false.</summary>
    public static void Assert(bool cond, string err)
    {
        if (!cond)
        {
            PromptError(err);
        }
    }

    /// <summary>Asserts that each object is present.</summary>
    public static void AssertNotNull(params object?[] objs)
    {
        foreach (object? o in objs)
        {
            Assert(o != null, "");
        }
    }

    /// <summary>An assertion failure: logged in release builds, raised in development builds, deferred to the main thread from others.</summary>
    public static void PromptError(string err)
    {
        if (IsMainThread())
        {
            if (!IsDebug())
            {
                Log.Error(err);
                return;
            }
            // The general exception type on purpose: crash reports pick up exactly that type.
            throw new Exception(err);
        }
        Action<Action>? queue = MainThreadQueue();
        if (queue == null)
        {
            return;
        }
        string stack = Environment.StackTrace;
        queue(() =>
        {
            Log.Error("Assert failure in other thread!");
            if (!string.IsNullOrEmpty(err))
            {
                Log.Error(err);
            }
            Log.Error(stack);
        });
    }
}
