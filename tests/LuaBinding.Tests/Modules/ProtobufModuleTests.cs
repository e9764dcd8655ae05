/*
 * Checks the Lua protobuf module against Google.Protobuf, which serves as the independent judge of
 * the wire format. The constructor prepares a fresh Lua state with a global pb table and a global
 * Load function; each test then loads a serialized descriptor set before it encodes or decodes by
 * type name. Two schemas are used: descriptor.proto itself, taken from the runtime library, and a
 * small proto3 sample built in memory that covers the scalar kinds, an enum, a map and a recursive
 * message. Bytes travel between C# and Lua through Load, Evaluate and functions called by name,
 * and script failures surface as LuaScriptException.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using FileOptions = Google.Protobuf.Reflection.FileOptions;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Morrowfenwick.LuaBinding.Tests.Modules;

public sealed class ProtobufModuleTests : IDisposable
{
    /// <summary>
    /// The Lua twin of ExpectedFileDescriptorProto; the two must change together, field by field.
    /// The key 'end' is bracketed because it is a reserved word in Lua, and positive_int_value = -1
    /// carries the bits of ulong.MaxValue, since Lua integers are signed 64-bit. The raw string
    /// leaves '\0\1\2' for Lua to unescape into three bytes.
    /// </summary>
    private const string DescriptorTable = """
        {
          name = 'hero.proto', package = 'game', dependency = { 'base.proto' },
          message_type = {
            { name = 'Hero',
              field = {
                { name = 'id', number = 1, type = 'TYPE_INT32', label = 'LABEL_OPTIONAL' },
                { name = 'tags', number = 2, type = 'TYPE_STRING', label = 'LABEL_REPEATED', json_name = 'tags' },
              },
              enum_type = { { name = 'Kind', value = { { name = 'A', number = 0 }, { name = 'B', number = -1 } } } },
              options = { deprecated = true, map_entry = false },
              reserved_range = { { start = 5, ['end'] = 9 } },
              reserved_name = { 'old' } },
          },
          options = {
            java_package = 'org.game', optimize_for = 'CODE_SIZE', cc_enable_arenas = true,
            uninterpreted_option = { {
              name = { { name_part = 'x', is_extension = false } },
              positive_int_value = -1, negative_int_value = -5, double_value = 2.5, string_value = '\0\1\2' } },
          },
          source_code_info = { location = { { path = { 4, 0, 2, 1 }, span = { 3, 5, 20 } } } },
        }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no schema or global leaks
    /// from one case into another.
    /// </summary>
    private readonly ScriptFolder _scripts = new();

    /// <summary>
    /// Leaves pb and Load as Lua globals, because later chunks and CallFunction can reach only
    /// globals, not the locals of this chunk.
    /// </summary>
    public ProtobufModuleTests()
    {
        _scripts.State.RegisterAllModules();
        _scripts.Run("pb = require 'pb2' function Load(set) return pb.load(set) end");
    }

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Compares whole byte arrays, so it also pins the field order and the writing of explicit
    /// defaults: descriptor.proto tracks presence, and number = 0, map_entry = false and
    /// is_extension = false must all appear in the output.
    /// </summary>
    [Fact]
    public void EncodesToTheSameBytesAsTheRuntimeLibrary()
    {
        Load(DescriptorFileSet());

        var bytes = Evaluate($"return pb.encode('google.protobuf.FileDescriptorProto', {DescriptorTable})");

        Assert.Equal(ExpectedFileDescriptorProto().ToByteArray(), bytes);
    }

    /// <summary>
    /// Goes the other way: the library produces the bytes, Lua decodes them, and a second encoding
    /// must parse back to an equal message.
    /// </summary>
    [Fact]
    public void DecodesTheRuntimeLibrarysBytesBack()
    {
        Load(DescriptorFileSet());
        var expected = ExpectedFileDescriptorProto();
        // The type name has a leading dot here and none in Reencode, so both spellings have to
        // resolve to the same message.
        _scripts.Run("function Decode(bytes) return pb.decode('.google.protobuf.FileDescriptorProto', bytes) end");
        _scripts.Run("function Reencode(bytes) return pb.encode('google.protobuf.FileDescriptorProto', Decode(bytes)) end");
        // Picks out the values whose Lua form differs from the wire form: enums come back as
        // names, an unsigned 64-bit number as a signed one and bytes as a string.
        _scripts.Run("""
            function Probe(bytes)
              local t = Decode(bytes)
              local o = t.options.uninterpreted_option[1]
              return t.name, t.message_type[1].field[2].label, t.message_type[1].enum_type[1].value[2].number,
                t.options.optimize_for, o.positive_int_value, o.string_value, #t.source_code_info.location[1].path
            end
            """);

        var probe = _scripts.State.CallFunction("Probe", expected.ToByteArray());
        var reencode = _scripts.State.GetFunction("Reencode")!;

        // The first -1 is enum value B; the second is ulong.MaxValue read as a signed 64-bit
        // integer. The path { 4, 0, 2, 1 } gives the length 4.
        Assert.Equal(new object?[] { "hero.proto", "LABEL_REPEATED", -1L, "CODE_SIZE", -1L, "\0\u0001\u0002", 4L }, probe);
        // Compares parsed messages rather than bytes, so a difference here means lost or changed
        // content, not another layout.
        Assert.Equal(expected, FileDescriptorProto.Parser.ParseFrom(reencode.Evaluate<byte[], byte[]>(expected.ToByteArray())));
        reencode.Release();
    }

    /// <summary>
    /// Sends one value of each scalar type, plus an enum, a nested message, a map and repeated
    /// fields, through encode and decode in a single script.
    /// </summary>
    [Fact]
    public void RoundTripsEveryScalarKindMapsAndNestedMessages()
    {
        Load(SampleFileSet());

        // Several values are chosen to expose a wrong width or sign: 4000000000 exceeds
        // int.MaxValue, -(1 << 40) does not fit 32 bits, and u64 = -1 sets all 64 bits. The floats
        // 1.5 and -2.25 are exact in binary, so they can be compared without a tolerance.
        var results = _scripts.Run("""
            local t = pb.decode('test.Sample', pb.encode('test.Sample', {
              i32 = -7, s32 = -8, u32 = 4000000000, f32 = 9, sf32 = -10, i64 = -(1 << 40), s64 = -12,
              u64 = -1, f64 = 13, sf64 = -14, fl = 1.5, db = -2.25, b = true, str = '名字', by = '\0\255',
              color = 'BLUE', child = { i32 = 1, child = { str = 'deep' } }, nums = { 1, -2, 300 },
              scores = { ann = 3, bob = 4 }, names = { 'x', 'y' } }))
            return t.i32, t.s32, t.u32, t.f32, t.sf32, t.i64, t.s64, t.u64, t.f64, t.sf64, t.fl, t.db, t.b, t.str,
              t.by, t.color, t.child.i32, t.child.child.str, #t.nums, t.nums[3], t.scores.ann, t.scores.bob, t.names[2]
            """);

        // Lua integers arrive as long whatever their protobuf type. The bytes 0 and 255 are not
        // valid UTF-8 and are expected as a byte array, while the str field arrives as a string.
        Assert.Equal(
            new object?[]
            {
                -7L, -8L, 4000000000L, 9L, -10L, -(1L << 40), -12L, -1L, 13L, -14L, 1.5, -2.25, true, "名字",
                new byte[] { 0, 255 }, "BLUE", 1L, "deep", 3L, 300L, 3L, 4L, "y",
            },
            results);
    }

    /// <summary>
    /// Builds the expected message by hand. Tag 2 is 10 and zigzag turns -1 into 01; tag 18 is 92
    /// 01, then comes length 03, with 1 as 01 and 300 as AC 02. The whole is 10 01 92 01 03 01 AC
    /// 02.
    /// </summary>
    [Fact]
    public void WritesImplicitDefaultsAsNothingAndPacksRepeatedScalars()
    {
        Load(SampleFileSet());
        var expected = new MemoryStream();
        var output = new CodedOutputStream(expected);
        output.WriteTag(2, WireFormat.WireType.Varint);
        output.WriteSInt32(-1);
        output.WriteTag(18, WireFormat.WireType.LengthDelimited);
        // Counts bytes, not elements: 1 takes one byte as a varint and 300 takes two.
        output.WriteLength(3);
        output.WriteInt32(1);
        output.WriteInt32(300);
        // CodedOutputStream buffers its writes, so the memory stream is incomplete until this
        // call.
        output.Flush();

        // The fields i32, str, b and color hold their proto3 defaults (RED is number 0), so only
        // s32 and nums may reach the output.
        var bytes = Evaluate("return pb.encode('test.Sample', { i32 = 0, str = '', b = false, color = 'RED', s32 = -1, nums = { 1, 300 } })");

        Assert.Equal(expected.ToArray(), bytes);
    }

    /// <summary>
    /// Places a known field between unknown ones, so the decoder must skip exactly the right number
    /// of bytes to find "kept".
    /// </summary>
    [Fact]
    public void UnknownFieldsAreSkipped()
    {
        Load(SampleFileSet());
        var data = new MemoryStream();
        var output = new CodedOutputStream(data);
        output.WriteTag(99, WireFormat.WireType.LengthDelimited);
        output.WriteString("from a newer schema");
        output.WriteTag(14, WireFormat.WireType.LengthDelimited);
        output.WriteString("kept");
        // Field 1 is i32, which the schema encodes as a varint; with a fixed 32-bit wire type it
        // must be skipped like an unknown number, so i32 stays nil.
        output.WriteTag(1, WireFormat.WireType.Fixed32);
        output.WriteFixed32(5);
        output.WriteTag(100, WireFormat.WireType.Varint);
        // A negative varint takes the full ten bytes, the longest form a skip has to handle.
        output.WriteInt64(-1);
        output.Flush();
        // The inner next gives the first key and the outer one asks for the key after it; nil
        // there proves that str is the sole entry and that neither unknown fields nor defaults
        // were stored.
        _scripts.Run("function Fields(bytes) local t = pb.decode('test.Sample', bytes) return t.str, t.i32, next(t, next(t)) end");

        Assert.Equal(new object?[] { "kept", null, null }, _scripts.State.CallFunction("Fields", data.ToArray()));
    }

    /// <summary>
    /// Each case pairs a script with the part of the message that names the culprit. The table that
    /// is its own child would recurse forever without the depth limit of 64. In the last case, byte
    /// 10 is the tag of field 1 with a length, and byte 200 has its continuation bit set with
    /// nothing after it, so the length is cut off.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('test.Sample', { i32 = 'x' })", "'test.Sample.i32': integer expected, got string")]
    [InlineData("pb.encode('test.Sample', { i32 = 1.5 })", "'test.Sample.i32': integer expected, got number 1.5")]
    [InlineData("pb.encode('test.Sample', { u32 = -1 })", "'test.Sample.u32': unsigned 32-bit integer expected")]
    [InlineData("pb.encode('test.Sample', { color = 'PINK' })", "'PINK' is not a value of test.Color")]
    [InlineData("pb.encode('test.Sample', { nums = 3 })", "'test.Sample.nums': table expected, got number")]
    [InlineData("local t = {} t.child = t pb.encode('test.Sample', t)", "messages nest deeper than 64")]
    [InlineData("pb.encode('test.Missing', {})", "message type 'test.Missing' is not loaded")]
    [InlineData("pb.decode('test.Sample', '\\10\\200')", "bad argument #2 to 'pb.decode' (invalid data for 'test.Sample'")]
    public void BadTablesAndDataAreScriptErrorsNamingTheField(string script, string expected)
    {
        Load(SampleFileSet());

        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run(script));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both refusals come after a good load, so the final encode and decode show that a failed load
    /// leaves the earlier schema in place.
    /// </summary>
    [Fact]
    public void ABadDescriptorSetIsRefusedAndLosesNothingLoaded()
    {
        Load(SampleFileSet());
        // This set is well formed; it fails only because its import is in neither the set nor the
        // state, which separates it from the garbage case.
        var orphan = new FileDescriptorSet { File = { new FileDescriptorProto { Name = "orphan.proto", Dependency = { "nowhere.proto" } } } };

        // 0A opens field 1 with a length, and FF 01 is the varint 255, but no bytes follow.
        var garbage = Assert.Throws<LuaScriptException>(() => Load([0x0A, 0xFF, 0x01]));
        var missing = Assert.Throws<LuaScriptException>(() => Load(orphan.ToByteArray()));

        Assert.Contains("not a serialized FileDescriptorSet", garbage.Message, StringComparison.Ordinal);
        Assert.Contains("imports 'nowhere.proto'", missing.Message, StringComparison.Ordinal);
        Assert.Equal(new object?[] { 5L }, _scripts.Run("return pb.decode('test.Sample', pb.encode('test.Sample', { i32 = 5 })).i32"));
    }

    /// <summary>
    /// Lua compares tables by identity, so true means that both names yield the very same table,
    /// not two copies.
    /// </summary>
    [Fact]
    public void BothModuleNamesAreOneModule()
    {
        Assert.Equal(new object?[] { true }, _scripts.Run("return require('pb2') == require('protobuf.c')"));
    }

    /// <summary>
    /// Feeds the decoder 500 inputs, half of them random and half damaged copies of a valid
    /// message. Each one must end in a table or in an error that blames the data argument; any
    /// other exception fails the test.
    /// </summary>
    [Fact]
    public void DecodingRandomBytesGivesATableOrAClearErrorAndTheStateStaysUsable()
    {
        Load(SampleFileSet());
        _scripts.Run("function Decode(bytes) return type(pb.decode('test.Sample', bytes)) end");
        // The fixed seed repeats the same inputs on each run, so a failing round can be
        // reproduced.
        var random = new Random(20240601);
        // Holds a varint, a string, a nested message, packed numbers and a map entry, so that
        // damage can land in each of these decoding paths.
        var valid = Evaluate("return pb.encode('test.Sample', { i32 = 3, str = 'abc', child = { nums = { 1, 2 } }, scores = { k = 1 } })");

        for (var round = 0; round < 500; round++)
        {
            var bytes = round % 2 == 0 ? RandomBytes(random) : Mutate(valid, random);
            try
            {
                // A failed assertion is not a LuaScriptException, so the catch below does not
                // swallow it.
                Assert.Equal(new object?[] { "table" }, _scripts.State.CallFunction("Decode", bytes));
            }
            catch (LuaScriptException error)
            {
                Assert.Contains("bad argument #2 to 'pb.decode'", error.Message, StringComparison.Ordinal);
            }
        }

        // Runs after all the failures, to show that the errors left the state able to run code.
        Assert.Equal(new object?[] { 2L }, _scripts.Run("return 1 + 1"));
    }

    /// <summary>
    /// Gives 0 to 39 bytes, as the upper bound is exclusive; the empty array is a valid input too.
    /// </summary>
    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 40)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Cuts the message to a random prefix, possibly empty or whole, and overwrites one byte of it.
    /// The slice is a new array, so the valid message stays intact for later rounds.
    /// </summary>
    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = valid[..random.Next(0, valid.Length + 1)];
        // An empty prefix has no byte to overwrite, and indexing it would throw.
        if (bytes.Length > 0)
        {
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        }

        return bytes;
    }

    /// <summary>
    /// An error raised by pb.load passes through as a LuaScriptException, which the tests of
    /// refused sets rely on.
    /// </summary>
    private void Load(byte[] set) => _scripts.State.CallFunction("Load", set);

    /// <summary>
    /// Wraps the script in a global function so that its result can be read as byte[]; the untyped
    /// results of Run may hold a string instead. The script must contain its own return, and each
    /// call replaces the previous function.
    /// </summary>
    private byte[] Evaluate(string script)
    {
        _scripts.Run($"function Evaluated() {script} end");
        var function = _scripts.State.GetFunction("Evaluated")!;
        var bytes = function.Evaluate<byte[]>();
        // The C# side holds a reference to the Lua function and has to give it back once the bytes
        // are copied out.
        function.Release();
        return bytes;
    }

    /// <summary>
    /// Wraps the library's own serialized descriptor.proto in a set, so pb learns the
    /// FileDescriptorProto type from the same schema the library uses.
    /// </summary>
    private static byte[] DescriptorFileSet() =>
        new FileDescriptorSet { File = { FileDescriptorProto.Parser.ParseFrom(DescriptorReflection.Descriptor.SerializedData) } }.ToByteArray();

    /// <summary>
    /// The C# twin of DescriptorTable. Fields set to their default, such as Number = 0 and MapEntry
    /// = false, still count as present and are serialized, so none of them can be dropped as
    /// redundant.
    /// </summary>
    private static FileDescriptorProto ExpectedFileDescriptorProto() => new()
    {
        Name = "hero.proto",
        Package = "game",
        Dependency = { "base.proto" },
        MessageType =
        {
            new DescriptorProto
            {
                Name = "Hero",
                Field =
                {
                    new FieldDescriptorProto { Name = "id", Number = 1, Type = Type.Int32, Label = Label.Optional },
                    new FieldDescriptorProto { Name = "tags", Number = 2, Type = Type.String, Label = Label.Repeated, JsonName = "tags" },
                },
                EnumType =
                {
                    new EnumDescriptorProto
                    {
                        Name = "Kind",
                        Value = { new EnumValueDescriptorProto { Name = "A", Number = 0 }, new EnumValueDescriptorProto { Name = "B", Number = -1 } },
                    },
                },
                Options = new MessageOptions { Deprecated = true, MapEntry = false },
                ReservedRange = { new DescriptorProto.Types.ReservedRange { Start = 5, End = 9 } },
                ReservedName = { "old" },
            },
        },
        Options = new FileOptions
        {
            JavaPackage = "org.game",
            OptimizeFor = FileOptions.Types.OptimizeMode.CodeSize,
            CcEnableArenas = true,
            UninterpretedOption =
            {
                new UninterpretedOption
                {
                    // The generated property ends in an underscore because a C# member cannot
                    // share the name of its enclosing type.
                    Name = { new UninterpretedOption.Types.NamePart { NamePart_ = "x", IsExtension = false } },
                    PositiveIntValue = ulong.MaxValue,
                    NegativeIntValue = -5,
                    DoubleValue = 2.5,
                    StringValue = ByteString.CopyFrom(0, 1, 2),
                },
            },
        },
        SourceCodeInfo = new SourceCodeInfo { Location = { new SourceCodeInfo.Types.Location { Path = { 4, 0, 2, 1 }, Span = { 3, 5, 20 } } } },
    };

    /// <summary>
    /// Builds the schema of test.Sample in memory. Tests that write raw wire data depend on its
    /// field numbers: 1 for i32, 2 for s32, 14 for str and 18 for nums.
    /// </summary>
    private static byte[] SampleFileSet()
    {
        var sample = new DescriptorProto { Name = "Sample" };
        (string Name, Type Type)[] scalars =
        [
            ("i32", Type.Int32), ("s32", Type.Sint32), ("u32", Type.Uint32), ("f32", Type.Fixed32), ("sf32", Type.Sfixed32),
            ("i64", Type.Int64), ("s64", Type.Sint64), ("u64", Type.Uint64), ("f64", Type.Fixed64), ("sf64", Type.Sfixed64),
            ("fl", Type.Float), ("db", Type.Double), ("b", Type.Bool), ("str", Type.String), ("by", Type.Bytes),
        ];
        // Numbers follow the position in the list, from i32 = 1 to by = 15, so inserting an entry
        // in the middle renumbers those after it and collides with color at 16.
        for (var i = 0; i < scalars.Length; i++)
        {
            sample.Field.Add(new FieldDescriptorProto { Name = scalars[i].Name, Number = i + 1, Type = scalars[i].Type, Label = Label.Optional });
        }

        sample.Field.Add(new FieldDescriptorProto { Name = "color", Number = 16, Type = Type.Enum, TypeName = ".test.Color", Label = Label.Optional });
        // The type refers to itself, which allows both the two-level round trip and the endless
        // nesting case.
        sample.Field.Add(new FieldDescriptorProto { Name = "child", Number = 17, Type = Type.Message, TypeName = ".test.Sample", Label = Label.Optional });
        sample.Field.Add(new FieldDescriptorProto { Name = "nums", Number = 18, Type = Type.Int32, Label = Label.Repeated });
        // On the wire a map is a repeated message with key 1 and value 2; the MapEntry option on
        // the nested type is what marks it as a map rather than a plain list.
        sample.Field.Add(new FieldDescriptorProto { Name = "scores", Number = 19, Type = Type.Message, TypeName = ".test.Sample.ScoresEntry", Label = Label.Repeated });
        sample.Field.Add(new FieldDescriptorProto { Name = "names", Number = 20, Type = Type.String, Label = Label.Repeated });
        sample.NestedType.Add(new DescriptorProto
        {
            Name = "ScoresEntry",
            Options = new MessageOptions { MapEntry = true },
            Field =
            {
                new FieldDescriptorProto { Name = "key", Number = 1, Type = Type.String, Label = Label.Optional },
                new FieldDescriptorProto { Name = "value", Number = 2, Type = Type.Int32, Label = Label.Optional },
            },
        });
        // The proto3 syntax is what makes defaults implicit and repeated numbers packed, as the
        // encoding test expects. The file has no imports, so it loads on its own.
        var file = new FileDescriptorProto
        {
            Name = "sample.proto",
            Package = "test",
            Syntax = "proto3",
            MessageType = { sample },
            EnumType =
            {
                new EnumDescriptorProto
                {
                    // BLUE is 2 although it is second in the list, so confusing a value's number
                    // with its index would show.
                    Name = "Color",
                    Value = { new EnumValueDescriptorProto { Name = "RED", Number = 0 }, new EnumValueDescriptorProto { Name = "BLUE", Number = 2 } },
                },
            },
        };
        return new FileDescriptorSet { File = { file } }.ToByteArray();
    }
}
