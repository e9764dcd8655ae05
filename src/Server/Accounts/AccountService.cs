/*
 * Answers registrations over HTTP with a small Kestrel host. StartAsync opens the store, maps the
 * routes and starts listening; from then on HandleAsync takes each POST to the root. A request
 * passes the content type check, the reading of its body, RegistrationRequest.TryRead and
 * RegistrationStore.Register in that order, and a refusal ends it through Refuse. Requests can run
 * at the same time and share the store, the log and the clock, so the log delegate must bear
 * concurrent calls, while the store takes its own lock.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Morrowfenwick.Server.Accounts;

/// <summary>
/// The game's account service over HTTP: <c>POST /?cmd=register&amp;pt=…&amp;open_id=…&amp;open_id_md5=…&amp;gn=…</c> with
/// the player's name, union identity and picture as a JSON body registers the platform identity with the game and
/// answers in JSON. A request it cannot take is answered 400 with a JSON error that says why.
/// </summary>
public sealed class AccountService : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RegistrationStore _store;
    private readonly Action<string> _log;
    /// <summary>
    /// Gives the time a registration is stamped with; a caller can pass its own to control those
    /// stamps.
    /// </summary>
    private readonly TimeProvider _clock;
    /// <summary>
    /// The address as configured, which may be a wildcard; Host turns it into one that clients can
    /// connect to.
    /// </summary>
    private readonly IPAddress _address;

    private AccountService(WebApplication app, IPAddress address, RegistrationStore store, Action<string> log, TimeProvider clock)
    {
        _app = app;
        _address = address;
        _store = store;
        _log = log;
        _clock = clock;
    }

    /// <summary>The port it listens on, which a setting of 0 leaves to the system.</summary>
    public int Port { get; private set; }

    /// <summary>The root address clients use, such as "http://127.0.0.1:8001", without a closing "/".</summary>
    public string Url => new UriBuilder(Uri.UriSchemeHttp, Host(_address), Port).Uri.ToString().TrimEnd('/');

    public RegistrationStore Store => _store;

    /// <summary>Starts listening; the service answers until disposed.</summary>
    public static async Task<AccountService> StartAsync(AccountServiceSettings settings, Action<string> log, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Port 0 lets the system pick the port during start, so the setting cannot serve as
            // the service's port.
            kestrel.Listen(settings.Address, settings.Port);
            // Kestrel enforces this while the body is read: passing the limit raises a
            // BadHttpRequestException with status 413, which HandleAsync turns into a refusal.
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            kestrel.AddServerHeader = false;
        });
        var app = builder.Build();
        // The instance has to exist before the route, because the handler is one of its methods.
        // Its Port stays 0 until the server has started.
        var service = new AccountService(app, settings.Address, new RegistrationStore(settings.DatabasePath), log, clock ?? TimeProvider.System);
        app.MapPost("/", service.HandleAsync);
        app.MapFallback(static context => Answer(context, StatusCodes.Status404NotFound, new { code = 404, error = "there is no such address; registrations are POST /?cmd=register" }));
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        service.Port = new Uri(address).Port;
        log($"The account service listens on {service.Url}, registrations in '{Path.GetFullPath(settings.DatabasePath)}'.");
        return service;
    }

    public async ValueTask DisposeAsync()
    {
        // The host stops first, so that requests still running get the chance to finish with an
        // open store. Disposing the store earlier would close the connection under them.
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _store.Dispose();
    }

    /// <summary>The host clients reach: the address listened on, or loopback for one that listens on every address.</summary>
    private static string Host(IPAddress address)
    {
        // A wildcard address can be listened on but is no destination for a client, so both
        // wildcards become the loopback of their family.
        if (address.Equals(IPAddress.Any))
        {
            return IPAddress.Loopback.ToString();
        }

        if (address.Equals(IPAddress.IPv6Any))
        {
            return "[::1]";
        }

        // An IPv6 address needs brackets in a URL, or its colons would run into the one before the
        // port.
        return address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
    }

    private async Task HandleAsync(HttpContext context)
    {
        // Only the media type is compared, so "application/json; charset=utf-8" passes. A missing
        // header does not parse and is refused as well.
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var type)
            || !string.Equals(type.MediaType, "application/json", StringComparison.OrdinalIgnoreCase))
        {
            await Refuse(context, "the body must be sent as application/json").ConfigureAwait(false);
            return;
        }

        byte[] body;
        try
        {
            using var buffer = new MemoryStream();
            await context.Request.Body.CopyToAsync(buffer, context.RequestAborted).ConfigureAwait(false);
            body = buffer.ToArray();
        }
        catch (BadHttpRequestException e)
        {
            // The 413 changes only the wording; the client still gets status 400, as Refuse sends
            // no other.
            await Refuse(context, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "the body is too large" : "the body could not be read").ConfigureAwait(false);
            return;
        }

        // Values stay in lists so that TryRead can see a repeated key and refuse it. The ordinal
        // comparer makes keys case-sensitive: a query with only "PT" lacks "pt".
        var query = context.Request.Query.ToDictionary(static q => q.Key, static q => (IReadOnlyList<string>)[.. q.Value.Select(static v => v ?? string.Empty)], StringComparer.Ordinal);
        if (!RegistrationRequest.TryRead(query, body, out var registration, out var error))
        {
            await Refuse(context, error!).ConfigureAwait(false);
            return;
        }

        // Register returns after its transaction has committed, so a client that reads code 0
        // knows the registration is kept.
        var created = _store.Register(registration!, _clock.GetUtcNow());
        _log($"{(created ? "Registered" : "Updated")} {registration!.Platform} identity for {registration.Game}.");
        await Answer(context, StatusCodes.Status200OK, new { code = 0, msg = created ? "registered" : "updated", open_id = registration.OpenId }).ConfigureAwait(false);
    }

    private Task Refuse(HttpContext context, string reason)
    {
        _log("Refused a registration: " + reason);
        return Answer(context, StatusCodes.Status400BadRequest, new { code = 400, error = reason });
    }

    private static Task Answer(HttpContext context, int status, object answer)
    {
        // Status and content type must be set before the write, which starts the response and
        // fixes its headers.
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(JsonSerializer.Serialize(answer), context.RequestAborted);
    }
}
