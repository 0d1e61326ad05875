namespace Engine.Net.PomeloClient;

/// <summary>Cuts a byte stream into packages; frames may arrive split over any number of reads.</summary>
public sealed class PomeloPackageReader
{
    // The body buffer starts this small and doubles as bytes arrive: the header only declares a length, and a
    // peer that declares 16 MiB and sends nothing more must not cost 16 MiB.
    private const int FirstBodyChunk = 4096;

    private readonly byte[] _header = new byte[PomeloPackage.HeaderLength];
    private readonly int _maxBodyLength;
    private int _headerFill;
    private byte[]? _body;
    private int _bodyLength;
    private int _bodyFill;
    private PomeloPackageType _type;

    /// <summary>Creates a reader that refuses bodies longer than the given limit.</summary>
    public PomeloPackageReader(int maxBodyLength = PomeloPackage.MaxBodyLength)
    {
        if (maxBodyLength < 0 || maxBodyLength > PomeloPackage.MaxBodyLength)
        {
            throw new ArgumentOutOfRangeException(nameof(maxBodyLength));
        }
        _maxBodyLength = maxBodyLength;
    }

    /// <summary>True while part of a package (a header byte or more) has been read and the rest has not.</summary>
    public bool HasPartialPackage => _headerFill > 0;

    /// <summary>Bytes held for the body being read; grows with what has arrived, not with the declared length.</summary>
    public int BufferedCapacity => _body?.Length ?? 0;

    /// <summary>Consumes bytes and appends every package they complete; throws on a header that breaks the protocol.</summary>
    public void Feed(ReadOnlySpan<byte> data, List<PomeloPackage> completed)
    {
        while (data.Length > 0)
        {
            if (_body == null)
            {
                int take = Math.Min(PomeloPackage.HeaderLength - _headerFill, data.Length);
                data[..take].CopyTo(_header.AsSpan(_headerFill));
                _headerFill += take;
                data = data[take..];
                if (_headerFill < PomeloPackage.HeaderLength)
                {
                    return;
                }
                if (!PomeloPackage.IsKnownType(_header[0]))
                {
                    throw new PomeloFormatException("unknown package type " + _header[0]);
                }
                int length = (_header[1] << 16) | (_header[2] << 8) | _header[3];
                if (length > _maxBodyLength)
                {
                    throw new PomeloFormatException("package body of " + length + " bytes exceeds the limit of " + _maxBodyLength);
                }
                _type = (PomeloPackageType)_header[0];
                _bodyLength = length;
                _body = length == 0 ? Array.Empty<byte>() : new byte[Math.Min(length, FirstBodyChunk)];
                _bodyFill = 0;
            }
            int n = Math.Min(_bodyLength - _bodyFill, data.Length);
            if (_bodyFill + n > _body.Length)
            {
                int size = _body.Length;
                while (size < _bodyFill + n)
                {
                    size = (int)Math.Min(_bodyLength, 2L * size);
                }
                Array.Resize(ref _body, size);
            }
            data[..n].CopyTo(_body.AsSpan(_bodyFill));
            _bodyFill += n;
            data = data[n..];
            // An empty body completes with its header, even when the read ends right there.
            if (_bodyFill == _bodyLength)
            {
                completed.Add(new PomeloPackage(_type, _body));
                _body = null;
                _headerFill = 0;
            }
        }
    }
}
