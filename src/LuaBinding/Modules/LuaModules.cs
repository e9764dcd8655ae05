/*
 * Lists the module names a state can register and, for those in Native, the library file and entry
 * function behind them. Names follow Lua's convention, so cjson.safe opens through
 * luaopen_cjson_safe.
 */
namespace Morrowfenwick.LuaBinding.Modules;

/// <summary>The C modules a state can register for <c>require</c>.</summary>
public static class LuaModules
{
    public const string Cjson = "cjson";
    public const string CjsonSafe = "cjson.safe";
    public const string Lpeg = "lpeg";
    public const string SocketCore = "socket.core";
    public const string MimeCore = "mime.core";
    public const string Struct = "struct";
    public const string Pb2 = "pb2";
    public const string ProtobufC = "protobuf.c";

    /// <summary>Every module, in the order the client's host registers them.</summary>
    public static IReadOnlyList<string> All { get; } = [Pb2, Struct, Lpeg, Cjson, CjsonSafe, ProtobufC, SocketCore, MimeCore];

    /// <summary>
    /// Covers fewer names than All: Struct, Pb2 and ProtobufC have no entry, so look names up with
    /// TryGetValue. Both cjson names share one library file and differ in the entry function.
    /// </summary>
    internal static IReadOnlyDictionary<string, NativeModule> Native { get; } = new Dictionary<string, NativeModule>
    {
        [Cjson] = new(Cjson, "cjson.so", "luaopen_cjson", "lua-cjson"),
        [CjsonSafe] = new(CjsonSafe, "cjson.so", "luaopen_cjson_safe", "lua-cjson"),
        [Lpeg] = new(Lpeg, "lpeg.so", "luaopen_lpeg", "lua-lpeg"),
        [SocketCore] = new(SocketCore, "socket/core.so", "luaopen_socket_core", "lua-socket"),
        [MimeCore] = new(MimeCore, "mime/core.so", "luaopen_mime_core", "lua-socket"),
    };
}
