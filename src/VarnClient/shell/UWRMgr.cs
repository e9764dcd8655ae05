using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Web;
using VarnClient.Utility;

namespace VarnClient.Manager;

/// <summary>The account service over HTTP: registers a signed-in player's account with the game's account service.</summary>
public sealed class UWRMgr : BaseManager
{
    /// <summary>Names stay readable in the body and the log; only what JSON itself needs is escaped.</summary>
    private static readonly JsonSerializerOptions BodyOptions = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    public override void Initialize()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
    }

    public override void OnDispose()
    {
    }

    /// <summary>
    /// A routine that registers the account: it posts the player's name, union identity and picture to the account
    /// service, logs what comes back, and calls <paramref name="cb"/> whatever the outcome. The answer is not read
    /// beyond the log.
    /// </summary>
    public IEnumerator OnHttpRegister(string open_id, string name, string unionid, string avatar, Action? cb)
    {
        ArgumentNullException.ThrowIfNull(open_id);
        var url = AppConst.Deployment.AccountServiceUrl
            + "/?cmd=register&pt=TapTap&open_id=" + Uri.EscapeDataString(open_id)
            + "&open_id_md5=" + Util.md5(open_id)
            + "&gn=" + AppConst.AppName;
        Log.Info("register url:" + url);
        var json = JsonSerializer.Serialize(new C_Register(name, unionid) { avatar = avatar ?? string.Empty }, BodyOptions);

        // The body is the JSON text form-encoded, as a text body of a web request is sent; the header still says JSON.
        var body = Encoding.UTF8.GetBytes(System.Net.WebUtility.UrlEncode(json));
        var request = WebRequest.Post(url, body, "application/json;charset=utf-8").Send(EngineHost.RequireCurrent());
        yield return request;

        Log.Info("register response code:" + request.ResponseCode);
        Log.Info("register callback: " + json);
        Log.Info("isNetworkError:" + request.IsNetworkError);
        Log.Info("isHttpError:" + request.IsHttpError);
        Log.Info(request.IsDone ? "uwr is done: " + request.Text : "uwr not done:");
        cb?.Invoke();
    }

    /// <summary>The body of a registration: the player's name, union identity and picture address, in this order.</summary>
    public sealed class C_Register
    {
        public C_Register(string? name = null, string? unionid = null)
        {
            this.name = name ?? string.Empty;
            this.unionid = unionid ?? string.Empty;
        }

#pragma warning disable IDE1006, CA1051 // the documented field names, serialized as they are
        [JsonInclude]
        public string name = string.Empty;

        [JsonInclude]
        public string unionid = string.Empty;

        [JsonInclude]
        public string avatar = string.Empty;
#pragma warning restore IDE1006, CA1051
    }
}
