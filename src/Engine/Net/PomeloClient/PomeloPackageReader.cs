namespace Engine.Net.PomeloClient;

/// <summary>Cuts a byte stream into packages; frames may arrive split over any number of reads.</summary>
public sealed class PomeloPackageReader
{
    private readonly byte[] _header = new byte[PomeloPackage.HeaderLength];
    private readonly int _maxBodyLength;
    private int _headerFill;
    private byte[]? _body;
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
                _body = length == 0 ? Array.Empty<byte>() : new byte[length];
                _bodyFill = 0;
            }
            int n = Math.Min(_body.Length - _bodyFill, data.Length);
            data[..n].CopyTo(_body.AsSpan(_bodyFill));
            _bodyFill += n;
            data = data[n..];
            // An empty body completes with its header, even when the read ends right there.
            if (_bodyFill == _body.Length)
            {
                completed.Add(new PomeloPackage(_type, _body));
                _body = null;
                _headerFill = 0;
            }
        }
    }
}
