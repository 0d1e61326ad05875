namespace Engine.Net.PomeloClient;

/// <summary>The handshake's route dictionary: routes that travel as a two-byte code instead of their text.</summary>
public sealed class PomeloRouteDictionary
{
    private readonly Dictionary<string, ushort> _codes = new(StringComparer.Ordinal);
    private readonly Dictionary<ushort, string> _routes = new();

    /// <summary>The dictionary with no entries: every route travels as text.</summary>
    public static PomeloRouteDictionary Empty { get; } = new();

    /// <summary>Number of routes with a code.</summary>
    public int Count => _codes.Count;

    /// <summary>Adds a route and its code; a repeated route or code replaces the earlier pairing.</summary>
    public void Add(string route, ushort code)
    {
        ArgumentNullException.ThrowIfNull(route);
        if (_codes.TryGetValue(route, out ushort oldCode))
        {
            _routes.Remove(oldCode);
        }
        if (_routes.TryGetValue(code, out string? oldRoute))
        {
            _codes.Remove(oldRoute);
        }
        _codes[route] = code;
        _routes[code] = route;
    }

    /// <summary>The code of a route, when it has one.</summary>
    public bool TryGetCode(string route, out ushort code) => _codes.TryGetValue(route, out code);

    /// <summary>The route of a code, when the dictionary knows it.</summary>
    public bool TryGetRoute(ushort code, out string route)
    {
        if (_routes.TryGetValue(code, out string? r))
        {
            route = r;
            return true;
        }
        route = "";
        return false;
    }

    /// <summary>Every pairing, for writing a handshake reply.</summary>
    public IEnumerable<KeyValuePair<string, ushort>> Entries => _codes;
}
