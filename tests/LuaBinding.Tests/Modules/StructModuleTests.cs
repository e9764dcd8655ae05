/*
 * Checks the Lua struct module, which packs values into binary strings by a format and unpacks
 * them again. The constructor registers only that module and defines the global Lua helpers Hex,
 * Pack and RoundTrip, which the tests call by name or from scripts. Packed bytes are compared as
 * hex text, round trips as values followed by the one-based position after the last byte read, and
 * failures by a part of their message.
 */
namespace Morrowfenwick.LuaBinding.Tests.Modules;

public sealed class StructModuleTests : IDisposable
{
    private readonly ScriptFolder _scripts = new();

    public StructModuleTests()
    {
        _scripts.State.RegisterModule("struct");
        // The outer parentheses in Hex drop the replacement count that gsub returns second;
        // without them Pack would return two values.
        _scripts.Run("""
            struct = require 'struct'
            function Hex(s) return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end)) end
            function Pack(fmt, ...) return Hex(struct.pack(fmt, ...)) end
            function RoundTrip(fmt, ...) return struct.unpack(fmt, struct.pack(fmt, ...)) end
            """);
    }

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// The expected text shows byte order, width and sign: 513 is 0x0201, so '&gt;I2' gives 02 01,
    /// and -2 in four little-endian bytes is fe ff ff ff. The last case shows that 3.9 is cut to 3,
    /// not rounded.
    /// </summary>
    [Theory]
    [InlineData("<i4", 1, "01000000")]
    [InlineData(">i4", 1, "00000001")]
    [InlineData("<i4", -2, "feffffff")]
    [InlineData(">I2", 513, "0201")]
    [InlineData("<I3", 0x010203, "030201")]
    [InlineData("b", -1, "ff")]
    [InlineData("B", 255, "ff")]
    [InlineData("<h", -3, "fdff")]
    [InlineData(">H", 65535, "ffff")]
    [InlineData("<l", -5, "fbffffffffffffff")]
    [InlineData(">L", 7, "0000000000000007")]
    [InlineData("<f", 1.5, "0000c03f")]
    [InlineData(">d", 2.25, "4002000000000000")]
    [InlineData("<i4", 3.9, "03000000")]
    public void PacksOneValue(string format, object value, string hex)
    {
        Assert.Equal(hex, _scripts.State.CallFunction("Pack", format, value)![0]);
    }

    /// <summary>
    /// Packs 1 and 2. With '!4' the i4 starts at offset 4, after three zero bytes; '!2' caps the
    /// alignment at 2 and leaves one. A bare '!' aligns the double to 8, no '!' means no padding,
    /// and 'x' adds one zero byte.
    /// </summary>
    [Theory]
    [InlineData("!4 b i4", "0100000002000000")]
    [InlineData("b i4", "0102000000")]
    [InlineData("!2 b i4", "010002000000")]
    [InlineData("!b d", "01000000000000000000000000000040")]
    [InlineData("b x i2", "01000200")]
    public void AlignsAfterTheExclamationMark(string format, string hex)
    {
        Assert.Equal(hex, _scripts.Run($"return Pack('<{format}', 1, 2)")[0]);
    }

    /// <summary>
    /// The sizes 4+2+1+1+2+2+8+8+4+8 add up to 40 bytes, so the next position is 41. The '&gt;'
    /// before I2 stays in force for the options after it.
    /// </summary>
    [Fact]
    public void UnpacksEveryKindAndThePositionAfterThem()
    {
        var results = _scripts.Run("return RoundTrip('<i4 >I2 b B h H l L f d', -2, 513, -1, 255, -3, 65535, -5, 7, 1.5, 2.25)");

        Assert.Equal(new object?[] { -2L, 513L, -1L, 255L, -3L, 65535L, -5L, 7L, 1.5, 2.25, 41L }, results);
    }

    /// <summary>
    /// 's' writes a closing zero and 'c0' takes its length from the number before it, so the 2 is
    /// consumed and not returned. The bytes are 3+3+1+2 = 9, hence position 10. The second check
    /// starts at position 2 and skips the first byte.
    /// </summary>
    [Fact]
    public void PacksAndUnpacksStrings()
    {
        var results = _scripts.Run("return RoundTrip('s c3 B c0', 'ab', 'xyz', 2, 'qq')");

        Assert.Equal(new object?[] { "ab", "xyz", "qq", 10L }, results);
        Assert.Equal(new object?[] { 2L, 3L }, _scripts.Run("return struct.unpack('B', '\\1\\2', 2)"));
    }

    /// <summary>
    /// Returns far more values than the few stack slots Lua guarantees a C function, so the module
    /// has to grow the stack.
    /// </summary>
    [Fact]
    public void UnpacksAsManyValuesAsTheFormatHas()
    {
        var results = _scripts.Run("return struct.unpack(string.rep('>h', 5000), string.rep('\\0\\7', 5000))");

        Assert.Equal(5001, results.Length);
        Assert.All(results[..^1], value => Assert.Equal(7L, value));
        Assert.Equal(10001L, results[^1]);
    }

    /// <summary>
    /// With '!4' the sum is 1, three of padding, 4 and 8, which is 16: the double is aligned to 4,
    /// not 8, and offset 8 already fits.
    /// </summary>
    [Theory]
    [InlineData("return struct.size('<i4 h')", 6L)]
    [InlineData("return struct.size('!4 b i4 d')", 16L)]
    [InlineData("return struct.size('b d')", 9L)]
    [InlineData("return struct.size('c10')", 10L)]
    public void SizesAFormat(string script, long size)
    {
        Assert.Equal(size, _scripts.Run(script)[0]);
    }

    /// <summary>
    /// In the 'B c0' case the byte 9 announces nine characters but only two follow; in the 's' case
    /// the data has no closing zero.
    /// </summary>
    [Theory]
    [InlineData("struct.unpack('<i4', 'abc')", "bad argument #2 to 'struct.unpack' (data string too short)")]
    [InlineData("struct.unpack('s', 'abc')", "bad argument #2 to 'struct.unpack' (unfinished string in data)")]
    [InlineData("struct.unpack('c0', 'abc')", "format 'c0' needs a previous size")]
    [InlineData("struct.unpack('B c0', '\\9ab')", "bad argument #2 to 'struct.unpack' (data string too short)")]
    [InlineData("struct.unpack('B', 'a', 5)", "bad argument #3 to 'struct.unpack' (offset out of range)")]
    [InlineData("struct.pack('q', 1)", "bad argument #1 to 'struct.pack' (invalid format option 'q')")]
    [InlineData("struct.pack('i9', 1)", "integral size 9 is out of the range 1 to 8")]
    [InlineData("struct.pack('!3 i4', 1)", "alignment 3 is not a power of 2")]
    [InlineData("struct.pack('i4', 'x')", "bad argument #2 to 'struct.pack' (number expected, got string)")]
    [InlineData("struct.pack('c4', 'ab')", "bad argument #2 to 'struct.pack' (string too short)")]
    [InlineData("struct.size('s')", "option 's' has no fixed size")]
    public void BadFormatsAndShortDataAreScriptErrors(string script, string expected)
    {
        var error = Assert.Throws<LuaScriptException>(() => _scripts.Run(script));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Cuts a packed string at each possible length, so the data ends once inside every kind of
    /// field and inside the padding before the last one.
    /// </summary>
    [Fact]
    public void UnpackingEveryShorterPrefixFailsCleanly()
    {
        const string Format = "<i4 >I2 b d s c3 !4 h";
        _scripts.Run($"function PackFull() return struct.pack('{Format}', 1, 2, 3, 4.5, 'name', 'abc', 6) end");
        var packFull = _scripts.State.GetFunction("PackFull")!;
        // Read as byte[], because the packed double and integers need not form valid text.
        var full = packFull.Evaluate<byte[]>();
        packFull.Release();

        for (var length = 0; length < full.Length; length++)
        {
            var prefix = full[..length];
            var error = Assert.Throws<LuaScriptException>(() => _scripts.State.CallFunction("struct.unpack", Format, prefix));
            Assert.Contains("bad argument #2 to 'struct.unpack'", error.Message, StringComparison.Ordinal);
        }

        // The whole string gives the seven values and the next position, which proves that the
        // prefixes failed for their length alone.
        Assert.Equal(8, _scripts.State.CallFunction("struct.unpack", Format, full)!.Length);
    }
}
