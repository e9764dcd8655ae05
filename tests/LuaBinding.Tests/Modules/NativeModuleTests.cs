namespace Morrowfenwick.LuaBinding.Tests.Modules;

public sealed class NativeModuleTests : IDisposable
{
    private readonly ScriptFolder _scripts = new();

    public NativeModuleTests()
    {
        _scripts.State.RegisterAllModules();
    }

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void JsonRoundTripsThroughTheSystemModule()
    {
        var results = _scripts.Run("""
            local cjson = require 'cjson'
            local back = cjson.decode(cjson.encode({ name = '名字', list = { 1, 2, 3 }, ok = true }))
            return back.name, #back.list, back.ok, cjson.encode({ 5 })
            """);

        Assert.Equal(new object?[] { "名字", 3L, true, "[5]" }, results);
    }

    [Fact]
    public void SafeJsonReturnsAnErrorInsteadOfRaising()
    {
        var results = _scripts.Run("return require('cjson.safe').decode('{broken')");

        Assert.Null(results[0]);
        Assert.IsType<string>(results[1]);
    }

    [Fact]
    public void PatternsMatchThroughTheSystemModule()
    {
        var results = _scripts.Run("""
            local lpeg = require 'lpeg'
            local number = lpeg.C(lpeg.R('09') ^ 1)
            local list = lpeg.Ct(number * (',' * number) ^ 0) * -1
            local t = list:match('10,20,30')
            return #t, t[3], list:match('10,x')
            """);

        Assert.Equal(new object?[] { 3L, "30", null }, results);
    }

    [Fact]
    public void SocketsTalkOverLoopback()
    {
        var results = _scripts.Run("""
            local socket = require 'socket.core'
            local now = socket.gettime()
            local server = assert(socket.tcp())
            assert(server:bind('127.0.0.1', 0))
            assert(server:listen(1))
            local ip, port = server:getsockname()
            local client = assert(socket.tcp())
            assert(client:connect(ip, tonumber(port)))
            local peer = assert(server:accept())
            client:send('hello\n')
            local line = peer:receive('*l')
            client:close() peer:close() server:close()
            return type(now), now > 0, line
            """);

        Assert.Equal(new object?[] { "number", true, "hello" }, results);
    }

    [Fact]
    public void MimeEncodesThroughTheSystemModule()
    {
        Assert.Equal("aGVsbG8=", _scripts.Run("return (require('mime.core').b64('hello'))")[0]);
    }
}
