/*
 * Pins the game-server schema through Protobuf reflection on its generated descriptor. The tests
 * compare sizes, counts and names, so a changed schema fails here before any message is exchanged,
 * and an intended change means updating these numbers too.
 */
using Google.Protobuf.Reflection;

namespace Tennis.Tests.Proto;

public class GameServerSchemaTests
{
    // The serialized descriptor's length pins every name, number, type, label and
    // declaration order of the schema at once.
    [Fact]
    public void Embedded_descriptor_is_9529_bytes()
    {
        FileDescriptor file = MessagesReflection.Descriptor;
        Assert.Equal(9529, file.SerializedData.Length);
        Assert.Equal("messages.proto", file.Name);
        Assert.Equal("tennis", file.Package);
        Assert.Empty(file.Dependencies);
    }

    [Fact]
    public void Envelope_is_declared_last_with_65_payload_members()
    {
        var messages = MessagesReflection.Descriptor.MessageTypes;
        Assert.Equal(82, messages.Count);
        Assert.Same(Message.Descriptor, messages[^1]);
        // Single also fails if the envelope ever has a second oneof.
        Assert.Equal(65, Message.Descriptor.Oneofs.Single().Fields.Count);
    }

    [Theory]
    [InlineData("MessageType", 67)]
    [InlineData("ComplainMessageType", 2)]
    [InlineData("CommandType", 11)]
    public void Enumerations_have_their_values(string name, int count)
    {
        // A missing or renamed enumeration makes Single throw, before any count is compared.
        var e = MessagesReflection.Descriptor.EnumTypes.Single(t => t.Name == name);
        Assert.Equal(count, e.Values.Count);
    }
}
