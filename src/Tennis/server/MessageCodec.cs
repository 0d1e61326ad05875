using System.Collections;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Tennis;

/// <summary>
/// Encoding, parsing and log text of the generated records of both wire schemas
/// (game-server envelopes and lockstep-link packages).
/// </summary>
public static class MessageCodec
{
    // Written in place of a credential's value, so a log still shows that it was set.
    public const string RedactedValue = "***";

    // Credential fields by schema name, whichever record holds them. device_id is the
    // only thing the game server identifies a player by, so it is treated as one too.
    // message and email are a complaint's personal text and address: kept out of logs as well.
    private static readonly HashSet<string> CredentialFields = new(StringComparer.Ordinal)
    {
        "token",
        "facebook_token",
        "receipt",
        "signature",
        "device_id",
        "message",
        "email",
    };

    /// <summary>The record's wire encoding.</summary>
    public static byte[] Encode(IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return message.ToByteArray();
    }

    /// <summary>
    /// Parses one whole record. Fields the schema does not define are skipped and not kept;
    /// input that is not a well-formed encoding yields an error, never an exception.
    /// </summary>
    public static MessageCodecResult<T> Parse<T>(ReadOnlySpan<byte> data) where T : class, IMessage<T>, new()
    {
        try
        {
            // The discarding parser lets tags of the invalid wire types 6 and 7 through, so
            // the retaining parser checks the input first; both accept the same known fields.
            ParserOf<T>.Checking.ParseFrom(data);
            return MessageCodecResult<T>.Ok(ParserOf<T>.Discarding.ParseFrom(data));
        }
        catch (InvalidProtocolBufferException e)
        {
            return MessageCodecResult<T>.Fail(e.Message);
        }
        catch (DecoderFallbackException e)
        {
            // A text field whose bytes are not UTF-8.
            return MessageCodecResult<T>.Fail(e.Message);
        }
    }

    /// <summary>
    /// The record's JSON text form for log lines, with every credential's value replaced by
    /// <see cref="RedactedValue"/>; the generated ToString would print them in the clear.
    /// </summary>
    public static string ToLogText(IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        IMessage copy = message.Descriptor.Parser.ParseFrom(message.ToByteString());
        Redact(copy);
        return JsonFormatter.ToDiagnosticString(copy);
    }

    private static void Redact(IMessage message)
    {
        foreach (FieldDescriptor field in message.Descriptor.Fields.InFieldNumberOrder())
        {
            if (field.FieldType == FieldType.Message)
            {
                object? value = field.Accessor.GetValue(message);
                if (field.IsRepeated)
                {
                    foreach (IMessage element in (IList)value!)
                        Redact(element);
                }
                else if (value is IMessage nested)
                {
                    Redact(nested);
                }
            }
            else if (field.FieldType == FieldType.String && CredentialFields.Contains(field.Name))
            {
                if (field.IsRepeated)
                {
                    var list = (IList)field.Accessor.GetValue(message);
                    for (int i = 0; i < list.Count; i++)
                        list[i] = RedactedValue;
                }
                else if (((string)field.Accessor.GetValue(message)).Length > 0)
                {
                    field.Accessor.SetValue(message, RedactedValue);
                }
            }
        }
    }

    // The parsers of one record type, built once by the type initialiser, which the runtime
    // runs exactly once even when two threads reach it together.
    private static class ParserOf<T> where T : class, IMessage<T>, new()
    {
        public static readonly MessageParser<T> Checking = new(() => new T());
        public static readonly MessageParser<T> Discarding = Checking.WithDiscardUnknownFields(true);
    }
}
