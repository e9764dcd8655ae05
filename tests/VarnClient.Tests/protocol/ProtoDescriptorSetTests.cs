/*
 * Runs a Lua script that loads the client's descriptor set, then compares what it encodes from
 * table literals with what the generated C# classes serialize. The sample messages therefore exist
 * twice, as Lua table text and as C# objects, and the two forms have to change together. xUnit
 * builds the class anew for each test case, so every case starts its own script host and disposes
 * of it afterwards.
 */
using Google.Protobuf;
using PbCommon;
using PbUser;

namespace VarnClient.Tests.Protocol;

/// <summary>The scripts' protocol modules load the client's descriptor set and agree byte for byte with the runtime library.</summary>
public sealed class ProtoDescriptorSetTests : IDisposable
{
    /// <summary>
    /// Phones flattens the decoded message into plain return values, so the C# side can compare one
    /// array instead of walking a Lua table.
    /// </summary>
    private const string Script = """
        Main = {}
        pb = require "pb2"
        pbc = require "protobuf.c"
        assert(pb.load(ProtoDescriptorSet.Bytes))
        function Phones(bytes)
          local p = pb.decode('pb_common.Person', bytes)
          return #p.phones, p.phones[1].number, p.phones[1].type, p.phones[2].number, p.phones[2].type
        end
        """;

    private readonly ScriptHost _host = new ScriptHost(Script).Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The explicit Success result is paired with an empty ResLogin because a default value is not
    /// written to the wire. The money value is 2^53 + 1, the first whole number a double cannot
    /// hold, so a detour through floating point would change the bytes.
    /// </summary>
    public static TheoryData<string, string, IMessage> Messages => new()
    {
        { "pb_user.ReqLogin", "{ name = 'ada', pass = 'p@ss' }", new ReqLogin { Name = "ada", Pass = "p@ss" } },
        { "pb_user.ReqLogin", "{ name = 'ada' }", new ReqLogin { Name = "ada" } },
        { "pb_user.ResLogin", "{ result = 'Failed' }", new ResLogin { Result = ResultCode.Failed } },
        { "pb_user.ResLogin", "{ result = 'Success' }", new ResLogin() },
        {
            "pb_user.ResLogin", "{ result = 'Success', userinfo = { userid = 'u1', name = '勇者', money = 9007199254740993 } }",
            new ResLogin { Userinfo = new UserInfo { Userid = "u1", Name = "勇者", Money = 9007199254740993 } }
        },
        { "pb_common.Person", PersonTable, Person() },
        { "pb_common.AddressBook", $"{{ people = {{ {PersonTable}, {{ name = 'Bo', id = -3 }} }} }}", AddressBook() },
    };

    private const string PersonTable =
        "{ name = 'Ada', id = 7, email = 'ada@example.org', phones = { { number = '111', type = 'WORK' }, { number = '222' } } }";

    [Theory]
    [MemberData(nameof(Messages))]
    public void Pb2EncodesTheSameBytesAsTheRuntimeLibrary(string type, string table, IMessage message)
    {
        var bytes = _host.Run($"return pb.encode('{type}', {table})")[0];

        // The result may reach C# as a string or as a byte array; a string is turned back through
        // UTF-8, and any other type fails the test.
        Assert.Equal(message.ToByteArray(), bytes is string text ? System.Text.Encoding.UTF8.GetBytes(text) : Assert.IsType<byte[]>(bytes));
    }

    [Fact]
    public void ThePhonesOfAPersonDecodeInTheirOrder()
    {
        // The second phone's type is the default, which the wire leaves out.
        Assert.Equal(new object?[] { 2L, "111", "WORK", "222", null }, _host.Lua.CallFunction("Phones", Person().ToByteArray()));
    }

    /// <summary>
    /// The set is loaded through pb alone, so pbc can only encode if both names share the schemas.
    /// The expected bytes are the tag 8 (field 1 shifted left by three, varint type 0) and the
    /// value 1 for Failed.
    /// </summary>
    [Fact]
    public void BothModuleNamesShareTheLoadedSchemas() =>
        Assert.Equal(new object?[] { true }, _host.Run("return pbc.encode('pb_user.ResLogin', { result = 'Failed' }) == '\\8\\1'"));

    [Fact]
    public void TheSetHoldsTheCommonFileBeforeTheFileThatImportsIt()
    {
        var set = Google.Protobuf.Reflection.FileDescriptorSet.Parser.ParseFrom(VarnClient.Network.ProtoDescriptorSet.Bytes);

        Assert.Equal(["common.proto", "pbuser.proto"], set.File.Select(f => f.Name));
    }

    private static Person Person()
    {
        var person = new Person { Name = "Ada", Id = 7, Email = "ada@example.org" };
        // The enum value is an expression, where a bare Person would mean the method of that name,
        // so it needs its namespace; after new only types are looked up.
        person.Phones.Add(new Person.Types.PhoneNumber { Number = "111", Type = PbCommon.Person.Types.PhoneType.Work });
        person.Phones.Add(new Person.Types.PhoneNumber { Number = "222" });
        return person;
    }

    private static AddressBook AddressBook()
    {
        var book = new AddressBook();
        book.People.Add(Person());
        book.People.Add(new Person { Name = "Bo", Id = -3 });
        return book;
    }
}
