/*
 * Pins down how the generated protobuf messages behave on the wire and what their schema declares.
 * The tests cover a round trip, exact bytes for small messages, the skipping of unknown fields,
 * and the names and order in the file descriptors. Each builds its own messages, so they can run
 * in any order.
 */
using Google.Protobuf;
using PbCommon;
using PbUser;

namespace VarnCommon.Tests.Protocol;

public sealed class ProtocolMessageTests
{
    [Fact]
    public void APersonKeepsTheOrderOfItsPhones()
    {
        var person = new Person { Name = "Ada", Id = 7, Email = "ada@example.org" };
        person.Phones.Add(new Person.Types.PhoneNumber { Number = "111", Type = Person.Types.PhoneType.Work });
        person.Phones.Add(new Person.Types.PhoneNumber { Number = "222", Type = Person.Types.PhoneType.Mobile });

        var back = Person.Parser.ParseFrom(person.ToByteArray());

        Assert.Equal(["111", "222"], back.Phones.Select(p => p.Number));
        Assert.Equal([Person.Types.PhoneType.Work, Person.Types.PhoneType.Mobile], back.Phones.Select(p => p.Type));
        // Generated messages compare by value, so this also covers the name, id and email that the
        // lines above leave out.
        Assert.Equal(person, back);
    }

    /// <summary>
    /// The tag 0x08 is field 1 × 8 + wire type 0 (varint), and 0x01 is the value of Failed. Success
    /// is the zero default, which is not written, so the message is empty.
    /// </summary>
    [Theory]
    [InlineData(ResultCode.Failed, new byte[] { 0x08, 0x01 })]
    [InlineData(ResultCode.Success, new byte[0])]
    public void ALoginResultWithoutUserWritesOnlyAResultThatIsNotTheDefault(ResultCode result, byte[] expected) =>
        Assert.Equal(expected, new ResLogin { Result = result }.ToByteArray());

    /// <summary>
    /// The tag 0x0A is field 1 × 8 + wire type 2 (length-delimited); 3 is the length in bytes.
    /// </summary>
    [Fact]
    public void ALoginRequestWithOnlyANameWritesItsTagLengthAndText() =>
        Assert.Equal(new byte[] { 0x0A, 3, (byte)'b', (byte)'o', (byte)'b' }, new ReqLogin { Name = "bob" }.ToByteArray());

    [Fact]
    public void FieldsTheSchemaDoesNotDeclareAreSkipped()
    {
        // Field 9 as a varint, field 10 as a length-delimited run, then the known field 1.
        byte[] body = [0x48, 0x05, 0x52, 0x02, 0xAA, 0xBB, 0x0A, 0x01, (byte)'x'];

        // The low three bits of a tag tell the parser how far to skip: 0x48 is 9 × 8 + 0, so one
        // varint goes; 0x52 is 10 × 8 + 2, so a length of 2 and two bytes go.
        var request = ReqLogin.Parser.ParseFrom(body);

        Assert.Equal("x", request.Name);
        Assert.Equal(string.Empty, request.Pass);
    }

    [Fact]
    public void TheUserFileImportsTheCommonFileInTheDeclaredOrder()
    {
        Assert.Equal("pbuser.proto", PbuserReflection.Descriptor.Name);
        Assert.Equal(["common.proto"], PbuserReflection.Descriptor.Dependencies.Select(d => d.Name));
        Assert.Equal(["UserInfo", "Person", "AddressBook"], CommonReflection.Descriptor.MessageTypes.Select(m => m.Name));
        Assert.Equal(["ResultCode"], CommonReflection.Descriptor.EnumTypes.Select(e => e.Name));
        Assert.Equal(["ReqLogin", "ResLogin"], PbuserReflection.Descriptor.MessageTypes.Select(m => m.Name));
        // The type's full name carries the package of the imported file, which shows that the
        // field uses the shared message.
        Assert.Equal("pb_common.UserInfo", ResLogin.Descriptor.FindFieldByName("userinfo").MessageType.FullName);
    }
}
