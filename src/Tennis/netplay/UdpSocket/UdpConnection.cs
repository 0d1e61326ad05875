using Engine;
using Google.Protobuf;
using Protocol;

namespace UdpSocket;

/// <summary>
/// The reliable, ordered link to one peer: messages are numbered and queued, packed into at most one
/// package per send pass, resent every 100 ms until a package carrying them is acknowledged, and
/// delivered strictly in id order.
/// </summary>
public sealed class UdpConnection
{
    /// <summary>Slots of each sequence buffer: at most this many messages are unacknowledged.</summary>
    public const int BufferSize = 1024;

    /// <summary>The messages of one package stay strictly below this many encoded bytes.</summary>
    public const int PackageBudget = 1500;

    /// <summary>A message is sent again once its last send is more than this old.</summary>
    public const ulong ResendMs = 100;

    /// <summary>Message ids accepted ahead of the next one to deliver (one less than the ring, so a slot is never reused early).</summary>
    public const uint ReceiveWindow = 1023;

    /// <summary>Receive passes without a package before the connection counts as silent.</summary>
    public const uint TtlPasses = 64;

    private const int AckBitCount = 32;

    private readonly SequenceBuffer<pkg_recv_queue_entry> _pkg_recv_queue = new(BufferSize);
    private readonly SequenceBuffer<pkg_send_queue_entry> _pkg_send_queue = new(BufferSize);
    private readonly SequenceBuffer<msg_recv_queue_entry> _msg_recv_queue = new(BufferSize);
    private readonly SequenceBuffer<msg_send_queue_entry> _msg_send_queue = new(BufferSize);
    private readonly UdpWrapper _sender;
    private readonly TimeProvider _clock;
    private readonly object _lock = new();
    private readonly List<uint> _collected = new();

    public readonly UdpConnectionConfig cfg;

    private ulong _timestamp;
    private uint _remote_next_msg_id;
    private uint _oldest_unacked_msg_id;
    private uint _ttl;
    private float _rtt;
    private bool _closed;

    /// <summary>Creates the link and registers the config's receive queue with the wrapper.</summary>
    public UdpConnection(UdpWrapper sender, UdpConnectionConfig cfg, TimeProvider? clock = null)
    {
        _sender = sender;
        this.cfg = cfg;
        _clock = clock ?? TimeProvider.System;
        sender.AddConnection(cfg);
        Reset();
    }

    public UdpConnectionCounters Counters { get; } = new();

    /// <summary>The connection clock: UTC milliseconds since 1970, as of the last receive pass.</summary>
    public ulong Timestamp => _timestamp;

    public uint RemoteNextMessageId => _remote_next_msg_id;

    public uint OldestUnackedMessageId => _oldest_unacked_msg_id;

    /// <summary>The id the next queued message gets.</summary>
    public uint NextMessageId => _msg_send_queue.Sequence;

    /// <summary>The id the next sent package gets.</summary>
    public uint NextPackageId => _pkg_send_queue.Sequence;

    public uint Ttl => _ttl;

    public void Reset()
    {
        _pkg_recv_queue.reset();
        _pkg_send_queue.reset();
        _msg_recv_queue.reset();
        _msg_send_queue.reset();
        _remote_next_msg_id = 0;
        _oldest_unacked_msg_id = 0;
        // Until the first receive pass sets the real clock nothing is due, unless this frame took a second or more.
        _timestamp = (ulong)Math.Max(0, (long)Time.DeltaTime) * 1000;
        _rtt = 0;
        _ttl = TtlPasses;
        _closed = false;
    }

    /// <summary>Numbers and queues a message; false (nothing queued) when 1024 are unacknowledged or it could never fit a package.</summary>
    public bool SendMessage(Message msg)
    {
        uint id = _msg_send_queue.Sequence;
        if (!_msg_send_queue.available(id))
        {
            Counters.MessagesRefused++;
            return false;
        }
        msg.MessageId = id;
        int size = msg.CalculateSize();
        if (size >= PackageBudget)
        {
            // Our own messages are tens of bytes; one this large would block every later message for good.
            Log.Assert("message of " + size + " bytes cannot fit a package");
            Counters.MessagesTooLarge++;
            return false;
        }
        msg_send_queue_entry entry = _msg_send_queue.insert(id)!;
        entry.msg = msg;
        entry.msg_length = (uint)size;
        entry.last_send_time = 0;
        Counters.MessagesQueued++;
        return true;
    }

    /// <summary>The next message in id order, or null while it has not arrived.</summary>
    public Message? RecvMessage()
    {
        msg_recv_queue_entry? entry = _msg_recv_queue.find(_remote_next_msg_id);
        if (entry == null)
        {
            return null;
        }
        Message msg = entry.msg!;
        entry.msg = null;
        _msg_recv_queue.remove(_remote_next_msg_id);
        _remote_next_msg_id++;
        Counters.MessagesDelivered++;
        return msg;
    }

    /// <summary>The send pass: at most one package.</summary>
    public void Send()
    {
        // Most passes have nothing queued (the server peer's always) and leave the lock alone. Messages are queued on
        // the frame's thread, and a receive pass only shrinks what is unacknowledged, so the look misses none.
        if (_msg_send_queue.Sequence == _oldest_unacked_msg_id)
        {
            return;
        }
        lock (_lock)
        {
            SendPackage();
        }
    }

    /// <summary>The receive pass: every package waiting in this connection's queue, in arrival order.</summary>
    public void Recv()
    {
        while (_sender.RecvPakcage(cfg) is { } pack)
        {
            lock (_lock)
            {
                RecvPackage(pack);
            }
        }
    }

    /// <summary>Reads the clock and counts the pass against the silence limit.</summary>
    public void AdvanceTime()
    {
        _timestamp = (ulong)Math.Max(0, _clock.GetUtcNow().ToUnixTimeMilliseconds());
        if (_ttl <= 31)
        {
            Log.Info("TTL = " + _ttl);
        }
        _ttl--;
        if (_ttl == 0)
        {
            Log.Warning("TTL < 0, Stop");
            _closed = true;
        }
    }

    /// <summary>Packs the due messages into one package and sends it; false when there was nothing to send.</summary>
    public bool SendPackage()
    {
        // Nothing queued: no package, since none is ever sent only to carry acknowledgements.
        if (_msg_send_queue.Sequence == _oldest_unacked_msg_id)
        {
            return false;
        }
        _collected.Clear();
        uint total = 0;
        uint queued = _msg_send_queue.Sequence - _oldest_unacked_msg_id;
        for (uint i = 0; i < queued; i++)
        {
            uint id = _oldest_unacked_msg_id + i;
            msg_send_queue_entry? entry = _msg_send_queue.find(id);
            if (entry == null)
            {
                continue;
            }
            if (total + entry.msg_length >= PackageBudget)
            {
                break;
            }
            if (entry.last_send_time + ResendMs < _timestamp)
            {
                _collected.Add(id);
                total += entry.msg_length;
            }
        }
        if (_collected.Count == 0)
        {
            return false;
        }

        uint packageId = _pkg_send_queue.Sequence;
        var pack = new Package { PackageId = packageId };
        SetAckBits(pack);
        foreach (uint id in _collected)
        {
            pack.Messages.Add(_msg_send_queue.find(id)!.msg);
        }

        pkg_send_queue_entry sent = _pkg_send_queue.insert(packageId)!;
        sent.sendtime = _timestamp;
        sent.acked = 0;
        sent.num_msg_ids = (uint)_collected.Count;
        if (sent.msg_ids.Length < _collected.Count)
        {
            sent.msg_ids = new uint[Math.Max(_collected.Count, sent.msg_ids.Length * 2)];
        }
        _collected.CopyTo(sent.msg_ids);

        byte[] bytes = pack.ToByteArray();
        _sender.SendBinary(cfg, bytes);
        // A failed send still counts as sent: the messages go again after the resend interval.
        foreach (uint id in _collected)
        {
            msg_send_queue_entry entry = _msg_send_queue.find(id)!;
            if (entry.last_send_time != 0)
            {
                Counters.MessagesResent++;
            }
            entry.last_send_time = _timestamp;
        }
        Counters.PackagesSent++;
        Counters.MessagesSent += _collected.Count;
        Counters.BytesSent += bytes.Length;
        return true;
    }

    /// <summary>Takes one package from the peer: applies its acknowledgements, stores its messages and records it for acknowledgement.</summary>
    public void RecvPackage(Package pack)
    {
        Counters.PackagesReceived++;
        ApplyAcks(pack.Ack, pack.AckBits);
        bool refusedAny = false;
        foreach (Message msg in pack.Messages)
        {
            uint id = msg.MessageId;
            uint ahead = id - _remote_next_msg_id;
            if ((int)ahead < 0)
            {
                Counters.MessagesStale++;
            }
            else if (ahead >= ReceiveWindow)
            {
                Counters.MessagesOutOfWindow++;
                refusedAny = true;
            }
            else if (_msg_recv_queue.exists(id))
            {
                Counters.MessagesDuplicate++;
            }
            else
            {
                msg_recv_queue_entry entry = _msg_recv_queue.insert(id)!;
                entry.msg = msg;
                entry.received = 0;
                Counters.MessagesReceived++;
            }
        }

        // A package is acknowledged as a whole, so one whose message fell outside the window is not recorded:
        // acknowledging it would make the sender drop a message that was never kept. The sender resends it.
        uint packageId = pack.PackageId;
        if (_pkg_recv_queue.exists(packageId))
        {
            Counters.PackagesDuplicate++;
        }
        else if (refusedAny)
        {
            Counters.PackagesUnacknowledged++;
        }
        else if (_pkg_recv_queue.insert(packageId) == null)
        {
            Counters.PackagesStale++;
        }
        _ttl = TtlPasses;
    }

    private void ApplyAcks(uint ack, uint bits)
    {
        for (int k = 0; k < AckBitCount; k++)
        {
            if ((bits & (1u << k)) == 0)
            {
                continue;
            }
            pkg_send_queue_entry? sent = _pkg_send_queue.find(ack - (uint)k);
            if (sent == null || sent.acked != 0)
            {
                continue;
            }
            for (int j = 0; j < sent.num_msg_ids; j++)
            {
                uint id = sent.msg_ids[j];
                if (_msg_send_queue.exists(id))
                {
                    _msg_send_queue.find(id)!.msg = null;
                    _msg_send_queue.remove(id);
                    Counters.MessagesAcked++;
                    while (_oldest_unacked_msg_id != _msg_send_queue.Sequence && !_msg_send_queue.exists(_oldest_unacked_msg_id))
                    {
                        _oldest_unacked_msg_id++;
                    }
                }
            }
            sent.acked = 1;
            Counters.PackagesAcked++;
            long elapsed = (long)_timestamp - (long)sent.sendtime;
            _rtt += (elapsed - _rtt) * 0.05f;
        }
    }

    public bool IsClosed() => _closed;

    public float GetRtt() => _rtt;

    /// <summary>The acknowledgement fields the next package would carry.</summary>
    public (uint Ack, uint AckBits) PeekAckBits()
    {
        var probe = new Package();
        SetAckBits(probe);
        return (probe.Ack, probe.AckBits);
    }

    private void SetAckBits(Package pack)
    {
        uint received = _pkg_recv_queue.Sequence;
        if (received == 0)
        {
            pack.Ack = 0;
            pack.AckBits = 0;
            return;
        }
        uint ack = received - 1;
        uint bits = 0;
        for (uint k = 0; k < AckBitCount && k <= ack; k++)
        {
            if (_pkg_recv_queue.exists(ack - k))
            {
                bits |= 1u << (int)k;
            }
        }
        pack.Ack = ack;
        pack.AckBits = bits;
    }
}
