using Google.Protobuf;

namespace Tennis;

/// <summary>Outcome of <see cref="MessageCodec.Parse{T}"/>: the record, or why the bytes were refused.</summary>
public readonly struct MessageCodecResult<T> where T : class, IMessage<T>
{
    private MessageCodecResult(T? value, string? error)
    {
        Value = value;
        Error = error;
    }

    /// <summary>The parsed record; null when the parse failed.</summary>
    public T? Value { get; }

    /// <summary>Why the input was refused; null on success.</summary>
    public string? Error { get; }

    /// <summary>True when the input was a well-formed encoding.</summary>
    public bool IsOk => Value is not null;

    internal static MessageCodecResult<T> Ok(T value) => new(value, null);

    internal static MessageCodecResult<T> Fail(string error) => new(null, error);
}
