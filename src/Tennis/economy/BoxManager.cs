using System.Collections.Generic;
using Engine;
using EventKit;

namespace Tennis;

/// <summary>The chest rack: four slots, at most one chest unlocking against the UTC clock, and the chest-opening rewards.</summary>
public class BoxManager : IEventListener
{
    public const int SlotCount = 4;

    private readonly PlayerManager _player;
    private ChestItemsGDSData? _chests;
    private bool _registered;

    public BoxManager(PlayerManager player)
    {
        _player = player;
    }

    private EconomyServices S => _player.Services;

    /// <summary>The slots in rack order; four after every <see cref="Clear"/>.</summary>
    public List<BoxItem> BoxList { get; } = new();

    /// <summary>The bid of the unlocking chest, 0 when none.</summary>
    public uint ProgressBoxId
    {
        get => _progressBoxId;
        set
        {
            _progressBoxId = value;
            if (value != 0)
            {
                // The player counts an unlocking chest down each frame.
                _player.Wake();
            }
        }
    }

    private uint _progressBoxId;

    /// <summary>At every login: binds the chest table, listens for the chest replies, empties the rack.</summary>
    public void Init()
    {
        _chests = S.ChestItems();
        if (!_registered)
        {
            S.Register(EventId.PomeloMsg, this);
            _registered = true;
        }
        Clear();
    }

    public void Release()
    {
        if (_registered)
        {
            S.Unregister(EventId.PomeloMsg, this);
            _registered = false;
        }
    }

    public void Clear()
    {
        ProgressBoxId = 0;
        BoxList.Clear();
        for (int i = 0; i < SlotCount; i++)
        {
            BoxList.Add(new BoxItem());
        }
    }

    /// <summary>
    /// The chest-list reply. A list longer than the rack keeps its first four chests, and only the first unlocking one
    /// keeps unlocking; the rest is logged, so one bad entry never empties the rack.
    /// </summary>
    public void UpdateBoxList(IList<Box> datas)
    {
        Clear();
        if (datas.Count > BoxList.Count)
        {
            Log.Warning("datas size overflow: " + datas.Count + " chests for " + BoxList.Count + " slots, the rest is dropped");
        }
        int n = System.Math.Min(datas.Count, BoxList.Count);
        for (int i = 0; i < n; i++)
        {
            Box? box = datas[i];
            if (box != null && box.Status == 1 && box.OpenEndTime != 0 && ProgressBoxId != 0)
            {
                // A second running unlock cannot be: that chest shows ready-to-unlock until the server says otherwise.
                Log.Warning("chest " + box.Bid + " unlocks beside chest " + ProgressBoxId + "; shown locked");
                FillSlot(BoxList[i], box);
                BoxList[i].ShowState = EBoxShowState.UNLOCK;
                continue;
            }
            UpdateBoxItem(BoxList[i], box);
        }
        if (ProgressBoxId != 0)
        {
            UpdateUnlockChest(ProgressBoxId);
        }
        S.Notify(MsgId.MSG_UPDATE_BOX_DATA, BoxList);
    }

    /// <summary>Puts a chest in a slot; the end time of a running unlock turns from seconds left into an absolute time.</summary>
    public void UpdateBoxItem(BoxItem slot, Box? box)
    {
        if (box == null)
        {
            return;
        }
        FillSlot(slot, box);
        Box own = slot.BoxServer!;
        switch (own.Status)
        {
            case 1 when own.OpenEndTime != 0:
                own.OpenEndTime = (uint)(own.OpenEndTime + Utils.TotalSeconds());
                ProgressBoxId = own.Bid;
                break;
            case 1:
                slot.ShowState = EBoxShowState.OPEN;
                break;
            case 0:
                slot.ShowState = EBoxShowState.UNLOCK;
                break;
        }
    }

    /// <summary>A bid makes that chest the unlocking one; 0 ends the running unlock (the chest is ready).</summary>
    public void UpdateUnlockChest(uint boxId)
    {
        if (boxId != 0)
        {
            BoxItem? slot = GetChestItemForId(boxId);
            if (slot != null)
            {
                ProgressBoxId = boxId;
                slot.ShowState = EBoxShowState.PROGRESS;
                slot.CountDown = UpdateChectBoxUnlockTime(slot);
            }
            return;
        }
        BoxItem? progress = GetProgressItem();
        if (progress != null)
        {
            progress.ShowState = EBoxShowState.OPEN;
            progress.CountDown = -1;
        }
        ProgressBoxId = 0;
    }

    /// <summary>Whole seconds left of a slot's unlock; -1 when none are left or the slot holds no chest.</summary>
    public int UpdateChectBoxUnlockTime(BoxItem? slot)
    {
        if (slot?.BoxServer == null)
        {
            return -1;
        }
        double left = Utils.Countdown(slot.BoxServer.OpenEndTime);
        return left > 0 ? (int)System.Math.Floor(left) : -1;
    }

    /// <summary>The per-frame countdown of the unlocking chest.</summary>
    public void Update()
    {
        if (ProgressBoxId == 0)
        {
            return;
        }
        BoxItem? slot = GetChestItemForId(ProgressBoxId);
        if (slot == null)
        {
            return;
        }
        slot.CountDown = UpdateChectBoxUnlockTime(slot);
        if (slot.CountDown <= 0)
        {
            UpdateUnlockChest(0);
        }
        S.Notify(MsgId.MSG_BOX_PROGRESS, slot);
    }

    public ChestItemGDS? GetChestItemGDS(uint configId) => _chests?.GetData(configId);

    public BoxItem? GetChestItemForId(uint id)
    {
        foreach (BoxItem slot in BoxList)
        {
            if (slot.BoxServer != null && slot.BoxServer.Bid == id)
            {
                return slot;
            }
        }
        return null;
    }

    public BoxItem? GetChestItemForConfigId(int id)
    {
        foreach (BoxItem slot in BoxList)
        {
            if (slot.itemGDS != null && slot.itemGDS.chest_id == id)
            {
                return slot;
            }
        }
        return null;
    }

    public BoxItem? GetProgressItem() => ProgressBoxId == 0 ? null : GetChestItemForId(ProgressBoxId);

    public bool IsBoxFull() => BoxList.TrueForAll(s => s.ShowState != EBoxShowState.EMPTY);

    public bool IsBoxProgress() => BoxList.Exists(s => s.ShowState == EBoxShowState.PROGRESS);

    /// <summary>A chest won as a reward takes the first empty slot; on a full rack it is dropped (the server's list holds the truth).</summary>
    public void AddBox(Box box)
    {
        BoxItem? empty = BoxList.Find(s => s.ShowState == EBoxShowState.EMPTY);
        if (empty == null)
        {
            return;
        }
        UpdateBoxItem(empty, box);
        if (ProgressBoxId != 0)
        {
            UpdateUnlockChest(ProgressBoxId);
        }
    }

    /// <summary>Applies a chest's contents and hands them, in presentation order, to the chest-opening window.</summary>
    public void UpdateBoxReward(ChestItemGDS? gds, IList<Reward> rewards)
    {
        var entries = new List<RewardItem>();
        foreach (Reward? reward in rewards)
        {
            if (reward == null)
            {
                continue;
            }
            switch ((EReward)reward.Type)
            {
                case EReward.GOLD:
                case EReward.DIAMOND:
                    entries.Add(new RewardItem(reward, _player.AddProduct(reward, true), null));
                    break;
                case EReward.EQUIP:
                    entries.Add(new RewardItem(reward, null, _player.EquipMan?.AddItem(reward)));
                    break;
                default:
                    entries.Add(new RewardItem(reward, null, null));
                    break;
            }
        }
        var queue = new Queue<RewardItem>();
        foreach (RewardItem entry in SortRewards(entries))
        {
            queue.Enqueue(entry);
        }
        S.Notify(MsgId.MSG_UPDATE_EQUIP, _player.EquipMan?.GetItemList());
        S.ShowBoxOpen(gds, queue);
    }

    /// <summary>Coins, gems, the other kinds, then equipment from the lowest rarity to the highest.</summary>
    public static List<RewardItem> SortRewards(List<RewardItem> entries)
    {
        var sorted = new List<RewardItem>(entries);
        sorted.Sort((a, b) => a.RewardInfo.Type.CompareTo(b.RewardInfo.Type));
        var equipment = new List<RewardItem>();
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            if (sorted[i].RewardInfo.Type == (uint)EReward.EQUIP)
            {
                equipment.Add(sorted[i]);
                sorted.RemoveAt(i);
            }
        }
        equipment.Sort((a, b) => Quality(a).CompareTo(Quality(b)));
        sorted.AddRange(equipment);
        return sorted;
    }

    public void OnEvent(EventId eventId, object? param)
    {
        if (eventId != EventId.PomeloMsg || param is not Message msg)
        {
            return;
        }
        switch (msg.MessageType)
        {
            case MessageType.SOpenBox:
                if (msg.Errno == 0 && msg.SOpenBox != null)
                {
                    OnProtocolOpenBox(msg.SOpenBox);
                }
                break;
            case MessageType.SUnlockBox:
                if (msg.Errno == 0 && msg.SUnlockBox != null)
                {
                    OnProtocolUnlockBox(msg.SUnlockBox);
                }
                break;
            case MessageType.SFinishBox:
                if (msg.Errno == 0 && msg.SFinishBox != null)
                {
                    OnProtocolFinishBox(msg.SFinishBox);
                }
                break;
            default:
                return;
        }
        // Whatever the answer, the request's busy indicator must not stay up.
        S.CloseIndicator(true);
    }

    public void OnProtocolUnlockBox(SUnlockBox reply)
    {
        BoxItem? slot = GetChestItemForId(reply.BoxId);
        if (slot?.BoxServer == null)
        {
            return;
        }
        slot.BoxServer.OpenEndTime = (uint)(Utils.TotalSeconds() + reply.EndTime);
        UpdateUnlockChest(reply.BoxId);
        S.Notify(MsgId.MSG_UPDATE_BOX_DATA, BoxList);
    }

    public void OnProtocolFinishBox(SFinishBox reply)
    {
        BoxItem? slot = GetChestItemForId(reply.BoxId);
        if (slot == null)
        {
            return;
        }
        if (ProgressBoxId == reply.BoxId)
        {
            UpdateUnlockChest(0);
        }
        else
        {
            slot.ShowState = EBoxShowState.OPEN;
            slot.CountDown = -1;
        }
        _player.AddProduct(reply.Reward, true);
        S.Notify(MsgId.MSG_UPDATE_BOX_DATA, BoxList);
    }

    public void OnProtocolOpenBox(SOpenBox reply)
    {
        BoxItem? slot = GetChestItemForId(reply.BoxId);
        if (slot == null)
        {
            return;
        }
        UpdateBoxReward(slot.itemGDS, reply.Rewards);
        slot.Clear();
        S.Notify(MsgId.MSG_UPDATE_BOX_DATA, BoxList);
    }

    private static int Quality(RewardItem entry) => (int)(entry.ItemInfo?.EquipQuality ?? 0);

    // The slot keeps its own copy: the reply's record stays as received, so a message seen twice (the gate and the
    // bus hand out the same envelope) never turns its seconds left into an end time twice.
    private void FillSlot(BoxItem slot, Box box)
    {
        slot.BoxServer = box.Clone();
        ChestItemGDS? row = GetChestItemGDS(box.ConfigId);
        if (row != null)
        {
            slot.itemGDS = row;
        }
    }
}
