namespace Tennis;

/// <summary>The match's characters by peer id, the own character first.</summary>
public class CharacterManager
{
    public Character? m_MainPlayer;
    public Character? m_OpponentPlayer;
    public Dictionary<uint, Character> m_PlayerPools = new();

    private readonly CourtSettingGDSData _court;
    private readonly List<uint> _sortedIds = new();
    private readonly List<Character> _sorted = new();

    public CharacterManager(CourtSettingGDSData court) => _court = court;

    public Character? MainPlayer => m_MainPlayer;

    public Character? OpponentPlayer => m_OpponentPlayer;

    public Dictionary<uint, Character> PlayerPools => m_PlayerPools;

    public Character CreatePlayer(uint serverId, bool isMainPlayer, bool isPositive)
    {
        MatchRoom? room = App.GameMgr?.Room;
        var data = new Character_Init_Data
        {
            x = 0,
            z = (isPositive ? -1 : 1) * (int)(_court.half_length * 10000f),
            dir = isPositive ? 0 : 180,
            serverID = serverId,
            playerInfo = isMainPlayer ? room?.SelfInfo : room?.OpponentInfo,
        };
        Character c = CreatePlayerImpl(data);
        // Made and taken, or refused for an id already taken: a refused character never answers a look-up.
        _madeInPool = _madeInPool >= 0 && m_PlayerPools.TryGetValue(serverId, out Character? pooled) && pooled == c ? _madeInPool + 1 : -1;
        if (isMainPlayer)
        {
            m_MainPlayer = c;
        }
        else
        {
            m_OpponentPlayer = c;
        }
        return c;
    }

    public Character CreatePlayerImpl(Character_Init_Data initData)
    {
        var c = new Character();
        c.Init(initData);
        AddPoolCharacter(initData.serverID, c);
        return c;
    }

    // How many of the pool's characters were made here, or -1 once one made here was refused. While the pool holds
    // just those, the main and opposing players answer for their own ids: the turn asks for them a dozen times.
    private int _madeInPool;

    /// <summary>A second character under a known id is not added; the first stays.</summary>
    public void AddPoolCharacter(uint id, Character player) => m_PlayerPools.TryAdd(id, player);

    public Character? GetPlayerById(uint id)
    {
        if (m_PlayerPools.Count == _madeInPool)
        {
            if (m_MainPlayer is { } main && main.PeerId == id)
            {
                return main;
            }
            if (m_OpponentPlayer is { } opponent && opponent.PeerId == id)
            {
                return opponent;
            }
        }
        return m_PlayerPools.TryGetValue(id, out Character? c) ? c : null;
    }

    public Character GetOpponentPlayer(uint id) => id == m_MainPlayer?.PeerId ? m_OpponentPlayer! : m_MainPlayer!;

    /// <summary>
    /// The characters in ascending peer-id order. The list is kept and shared between calls (it runs
    /// twice a game turn); callers only read it. Characters are only ever added, so a count that differs
    /// from the pool's means it is stale.
    /// </summary>
    public List<Character> SortedCharacters()
    {
        if (_sorted.Count != m_PlayerPools.Count)
        {
            _sortedIds.Clear();
            _sortedIds.AddRange(m_PlayerPools.Keys);
            _sortedIds.Sort();
            _sorted.Clear();
            foreach (uint id in _sortedIds)
            {
                _sorted.Add(m_PlayerPools[id]);
            }
        }
        return _sorted;
    }

    public void DoGameTurnAction(uint gameFrameTurn)
    {
        foreach (Character c in SortedCharacters())
        {
            c.DoGameTurnAction(gameFrameTurn);
        }
    }
}
