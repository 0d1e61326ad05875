namespace GameServer;

/// <summary>What the local server keeps about one player, one small JSON file each.</summary>
public sealed class PlayerRecord
{
    /// <summary>
    /// Hex SHA-256 of the device id, the account's key. The id itself logs a player in, so it is never written down:
    /// a copied file must not give the account away.
    /// </summary>
    public string deviceHash = "";
    public uint pid;
    public string name = "";
    public int gold;
    public int diamond;
    public int trophies;
    public uint guideStep;
    public uint maxTournament;
    public ulong createTime;
    public uint racket;
    public uint shoes;
    public uint cloth;
    public List<ItemRecord> items = new();
    public List<BoxRecord> boxes = new();

    /// <summary>The last box id handed out to this player; box ids are unique per player.</summary>
    public uint lastBoxId;

    /// <summary>Transaction ids of the store payments already granted to this player.</summary>
    public List<string> purchases = new();

    /// <summary>UTC day number (days since 1970) of the last claimed daily bonus; -1 for never.</summary>
    public long bonusClaimedDay = -1;

    /// <summary>The player's complaints from the contact form, oldest first.</summary>
    public List<ComplaintRecord> complaints = new();
}

/// <summary>One complaint: the player's own text, kept with the player and never written to a log.</summary>
public sealed class ComplaintRecord
{
    /// <summary>Seconds since 1970 UTC when it arrived.</summary>
    public long time;
    public string message = "";
}

/// <summary>One owned equipment item.</summary>
public sealed class ItemRecord
{
    public uint itemId;
    public uint level = 1;
    public int amount;
    public bool isNew;
}

/// <summary>One chest on the rack.</summary>
public sealed class BoxRecord
{
    public uint bid;
    public uint configId;
    /// <summary>0 locked, 1 unlocking or ready.</summary>
    public uint status;

    /// <summary>End of a running unlock in seconds since 1970 UTC; 0 when none runs.</summary>
    public uint openEndTime;
}
